/*
 * Checks that writing an unlockable's flag also writes the stored setting named after its skill.
 */
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Tests.Unlockables;

public sealed class UnlockableFlagTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Setting_the_flag_stores_it_under_the_skill_name()
    {
        var unlockable = new Unlockable { skillName = "Flurry" };
        unlockable.IsUnlocked = true;
        Assert.Equal(1, StoredSettings.GetInt("Flurry"));
        unlockable.IsUnlocked = false;
        Assert.False(unlockable.IsUnlocked);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, StoredSettings.GetInt("Flurry", -1));
    }
}

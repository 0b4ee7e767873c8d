/*
 * Shows that a static HostLocal follows the current host: its value is gone once that host is
 * disposed, and the next host starts with none.
 */
using Jabbo.Engine;

namespace Jabbo.Engine.Tests.Core;

public sealed class HostLocalTests
{
    private static readonly HostLocal<string> Shared = new();

    [Fact]
    public void Each_host_sees_only_its_own_value()
    {
        var first = new GameHost(seed: 1);
        Shared.Value = "first";
        Shared.Update(v => v + "!");
        Assert.Equal("first!", Shared.Value);
        first.Dispose();
        Assert.Null(Shared.Value);

        using var second = new GameHost(seed: 2);
        Assert.Null(Shared.Value);
        Shared.Value = "second";
        Assert.Equal("second", Shared.Value);
    }
}

/*
 * Checks the skills list against a running fight: which entries show as skills unlock, and which
 * touches open or close its panel. Each test calls Open first, which starts the shared
 * UnlockFixture and wires a new list to plain game objects. It then acts through Tap or the
 * fixture's manager and reads the objects' active states.
 */
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Tests.Unlockables;

public sealed class SkillsListTests : IDisposable
{
    private readonly UnlockFixture _f = new();
    private SkillsListUI _list = null!;
    /// <summary>
    /// The order matches the fixture's Flurry, Idle, Regen, so index 2 is the entry for Regen.
    /// </summary>
    private readonly GameObject[] _entries = [new("flurry entry"), new("idle entry"), new("regen entry")];
    private readonly GameObject _panel = new("skills panel"), _placeholder = new("no skills");

    public void Dispose() => _f.Dispose();

    private void Open(int enemyLevel)
    {
        _f.Start(enemyLevel);
        _panel.SetActive(false);
        _list = new GameObject("skills list").AddComponent<SkillsListUI>();
        _list.m_skillsList = _entries;
        _list.m_skillListPanel = _panel;
        _list.m_noSkillsUnlock = _placeholder;
        _f.Arc.Host.Step(1f / 60);
    }

    /// <summary>
    /// Fingers are polled during the step, so the toggle is called while they are still down. Two
    /// frames without fingers follow, so a second Tap starts from an empty screen.
    /// </summary>
    private void Tap(int fingers)
    {
        _f.Touch.Down = fingers;
        _f.Arc.Host.Step(1f / 60);
        _list.ToggleSkillList();
        _f.Touch.Down = 0;
        _f.Arc.Host.RunFor(2f / 60);
    }

    [Fact]
    public void With_nothing_unlocked_only_the_placeholder_shows_and_the_first_unlock_replaces_it_while_open()
    {
        Open(enemyLevel: 1);
        Assert.True(_placeholder.ActiveSelf);
        Assert.All(_entries, e => Assert.False(e.ActiveSelf));
        Tap(1);
        Assert.True(_panel.ActiveSelf);

        _f.Manager.Unlock(_f.Regen);
        Assert.False(_placeholder.ActiveSelf);
        Assert.True(_entries[2].ActiveSelf);
        Assert.False(_entries[0].ActiveSelf);
        Assert.True(_panel.ActiveSelf);
        Assert.True(_list.m_anySkillUnlocked);
    }

    [Fact]
    public void The_list_opens_with_the_unlocked_entries()
    {
        // Set before Open, because the manager takes the stored flags when it is created.
        _f.Idle.IsUnlocked = true;
        Open(enemyLevel: 1);
        Assert.False(_placeholder.ActiveSelf);
        Assert.Equal([false, true, false], _entries.Select(e => e.ActiveSelf));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Only_a_one_finger_tap_toggles_the_list(int fingers, bool opens)
    {
        Open(enemyLevel: 1);
        Tap(fingers);
        Assert.Equal(opens, _panel.ActiveSelf);
        Assert.Equal(opens, _list.m_listShowing);
    }

    [Fact]
    public void A_second_tap_closes_it_and_hiding_always_closes_it()
    {
        Open(enemyLevel: 1);
        Tap(1);
        Tap(1);
        Assert.False(_panel.ActiveSelf);
        Tap(1);
        _list.HideSkillList();
        Assert.False(_panel.ActiveSelf);
        Assert.False(_list.m_listShowing);
    }
}

/*
 * Checks how the area list moves through its areas and what index it stores, using three areas a,
 * b and c at indexes 0 to 2. Each test gets a new host and list from xunit, so it starts with no
 * area stored.
 */
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Tests.Areas;

public sealed class AreaListTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly AreaProgressionConfig _list = new()
    {
        m_areas = [new() { m_areaID = "a" }, new() { m_areaID = "b" }, new() { m_areaID = "c" }],
    };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default of -1 is no valid index, so it tells "nothing stored" apart from the first area.
    /// </summary>
    private static int Stored => StoredSettings.GetInt(AreaProgressionConfig.AreaSaveID, -1);

    [Fact]
    public void The_next_area_is_stored_until_the_last_which_repeats()
    {
        Assert.Equal("b", _list.StartNextArea()!.m_areaID);
        Assert.Equal("c", _list.StartNextArea()!.m_areaID);
        Assert.True(_list.AtFinalArea);
        Assert.Equal("c", _list.StartNextArea()!.m_areaID);
        Assert.Equal(2, Stored);
    }

    /// <summary>
    /// An unknown id returns 0, the same as the first area would, but leaves the store untouched.
    /// </summary>
    [Theory]
    [InlineData("b", 1, 1)]
    [InlineData("c", 2, 2)]
    [InlineData("nowhere", 0, -1)]
    public void A_reset_by_id_stores_that_areas_index_or_nothing(string id, int returned, int stored)
    {
        Assert.Equal(returned, _list.Reset(id));
        Assert.Equal(stored, Stored);
    }

    [Fact]
    public void Applying_an_area_whose_id_repeats_stores_the_last_match()
    {
        _list.m_areas.Add(new AreaConfig { m_areaID = "a" });
        var manager = new GameObject("areas").AddComponent<AreaManager>();
        manager.m_progressionConfig = _list;
        // The list is now a, b, c, a: the area applied is at index 0, but the search by id ends on
        // index 3.
        manager.ApplyArea(_list.m_areas[0]);
        Assert.Equal(3, Stored);
    }

    [Fact]
    public void An_empty_list_is_logged_and_gives_no_area()
    {
        var logs = new List<string>();
        _host.Logged += (_, m) => logs.Add(m);
        Log.ConsoleEnabled = false;
        Assert.Null(new AreaProgressionConfig { name = "empty" }.GetSavedArea());
        Assert.Contains(logs, m => m.Contains("empty"));
    }
}

/*
 * Plays short scripts of scale requests and releases against the host's clock and compares the
 * scale that results. Key turns the names in a script into fixed objects, so a release reaches the
 * same key that made the request.
 */
namespace Jabbo.Engine.Tests.Core;

/// <summary>The clock as the one owner of the time scale: requests under keys, the slowest in force.</summary>
public sealed class TimeScaleTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly object _pause = new(), _slowMotion = new(), _finish = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A second request under one key replaces the first, so "slow 0.5, slow 0.8" gives 0.8. Under
    /// different keys the lower wins, so "slow 0.5, finish 0.75" stays at 0.5.
    /// </summary>
    public static TheoryData<string, float> Steps => new()
    {
        { "", 1f },
        { "slow 0.5", 0.5f },
        { "slow 0.5, pause", 0f },
        { "slow 0.5, pause, release slow", 0f },
        { "slow 0.5, pause, release pause", 0.5f },
        { "slow 0.5, finish 0.25, release slow", 0.25f },
        { "slow 0.5, finish 0.75", 0.5f },
        { "slow 0.5, slow 0.8", 0.8f },
        { "pause, release pause, release pause", 1f },
        { "host 2", 2f },
        { "host 2, slow 0.5", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_slowest_request_in_force_holds_and_a_release_never_undoes_another(string steps, float expected)
    {
        foreach (var step in steps.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            var words = step.Split(' ');
            // A "pause" step has no number after it, so its scale is fixed at 0 and words[1] is
            // not read.
            if (words[0] == "host") _host.Time.TimeScale = float.Parse(words[1]);
            else if (words[0] == "release") _host.Time.ReleaseScale(Key(words[1]));
            else _host.Time.RequestScale(Key(words[0]), words[0] == "pause" ? 0f : float.Parse(words[1]));
        }
        Assert.Equal(expected, _host.Time.TimeScale);
    }

    [Fact]
    public void A_negative_or_missing_scale_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Time.RequestScale(_slowMotion, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Time.RequestScale(_slowMotion, float.NaN));
        Assert.Equal(1f, _host.Time.TimeScale);
    }

    /// <summary>
    /// Names other than pause and slow map to _finish, so a new key needs an arm here.
    /// </summary>
    private object Key(string name) => name switch { "pause" => _pause, "slow" => _slowMotion, _ => _finish };
}

using System.Numerics;

namespace Jabbo.Engine.Input;

/// <summary>
/// Plays an input script against real time. A tap or a key lasts one frame: down on the frame its time is
/// reached, up on the next. A repeating event fires at most once a frame, so a short interval cannot flood it.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<ScriptEvent> _pending;
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly HashSet<Key> _keys = new();
    private readonly List<int> _releaseNextFrame = new();
    private readonly List<Key> _keyUpNextFrame = new();

    public ScriptedInput(IEnumerable<ScriptEvent> events) => _pending = events.OrderBy(e => e.Time).ToList();

    public bool Finished => _pending.Count == 0 && _releaseNextFrame.Count == 0 && _keyUpNextFrame.Count == 0;

    public void Poll(InputFrame frame)
    {
        var upNow = new HashSet<(int Finger, Key Key)>();
        foreach (var f in _releaseNextFrame)
        {
            _fingers.Remove(f);
            upNow.Add((f, Key.None));
        }
        foreach (var k in _keyUpNextFrame)
        {
            _keys.Remove(k);
            upNow.Add((-1, k));
        }
        _releaseNextFrame.Clear();
        _keyUpNextFrame.Clear();

        var now = frame.RealTime;
        for (var i = 0; i < _pending.Count && _pending[i].Time <= now;)
        {
            var e = _pending[i];
            // A finger or key that lifted this frame stays up for it, so back-to-back taps stay apart.
            if (e.Action == ScriptAction.Tap && upNow.Contains((e.Finger, Key.None)) || e.Action == ScriptAction.Key && upNow.Contains((-1, e.Key)))
            {
                i++;
                continue;
            }
            _pending.RemoveAt(i);
            Apply(e, frame);
            if (e.Every is { } every) Repeat(e, every, now);
        }

        foreach (var (id, position) in _fingers) frame.Contact(id, position);
        foreach (var key in _keys) frame.KeyDown(key);
    }

    /// <summary>Schedules the first repeat after now, so a repeating event fires once a frame at most.</summary>
    private void Repeat(ScriptEvent e, float every, float now)
    {
        var steps = MathF.Floor((now - e.Time) / every) + 1;
        var next = e with { Time = e.Time + steps * every };
        // Far from zero a float step can round away to nothing; the next repeat must still lie after now.
        if (next.Time <= now) next = next with { Time = MathF.BitIncrement(now) };
        if (next.Time > e.Until) return;
        var index = _pending.FindIndex(p => p.Time > next.Time);
        _pending.Insert(index < 0 ? _pending.Count : index, next);
    }

    private void Apply(ScriptEvent e, InputFrame frame)
    {
        switch (e.Action)
        {
            case ScriptAction.Tap:
                _fingers[e.Finger] = e.Position;
                _releaseNextFrame.Add(e.Finger);
                break;
            case ScriptAction.Press:
                _fingers[e.Finger] = e.Position;
                break;
            case ScriptAction.Release:
                _fingers.Remove(e.Finger);
                break;
            case ScriptAction.Key:
                _keys.Add(e.Key);
                _keyUpNextFrame.Add(e.Key);
                break;
            case ScriptAction.KeyDown:
                _keys.Add(e.Key);
                break;
            case ScriptAction.KeyUp:
                _keys.Remove(e.Key);
                break;
            case ScriptAction.Type:
                frame.Type(e.Text);
                break;
            case ScriptAction.Wheel:
                frame.HoverAt(e.Position);
                frame.AddScroll(new Vector2(0, e.Wheel));
                break;
        }
    }
}

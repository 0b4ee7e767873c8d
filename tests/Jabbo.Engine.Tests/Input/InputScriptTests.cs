/*
 * Follows input from script text to the state a game reads. InputScript.Parse turns lines into
 * events and errors, ScriptedInput replays the events as a source, and the InputSystem installed
 * on the host collects its sources during each Step. The touch tests use ManualInput instead,
 * changing its fingers between steps. A source has to be added before the step that should see it.
 */
using System.Numerics;
using Jabbo.Engine.Input;

namespace Jabbo.Engine.Tests.Input;

public sealed class InputScriptTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public InputScriptTests() => Log.ConsoleEnabled = false;
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_documented_form_parses_with_comments_and_blank_lines()
    {
        var (events, errors) = InputScript.Parse("""
            # warm-up
            0.5 tap 540 1400             press and release
            1.0 press 540 1400 2
            1.4 release 2
            2.0 key SPACE
            2.2 keydown LEFT_SHIFT
            2.9 keyup KEY_LEFT_SHIFT

            3.0 every 0.2 until 60 key SPACE
            4.0 type ann@example.org  and more
            4.5 wheel 540 900 -2.5
            """.Replace("press and release", "# press and release"));

        Assert.Empty(errors);
        // A repeat is one event with the action of its inner command plus Every and Until. Key
        // names work with or without the KEY_ prefix, and the double space in the typed text comes
        // out as one.
        Assert.Equal(new[]
        {
            new ScriptEvent(0.5f, ScriptAction.Tap, 0, new Vector2(540, 1400), Line: 2),
            new ScriptEvent(1.0f, ScriptAction.Press, 2, new Vector2(540, 1400), Line: 3),
            new ScriptEvent(1.4f, ScriptAction.Release, 2, Line: 4),
            new ScriptEvent(2.0f, ScriptAction.Key, Key: Key.Space, Line: 5),
            new ScriptEvent(2.2f, ScriptAction.KeyDown, Key: Key.LeftShift, Line: 6),
            new ScriptEvent(2.9f, ScriptAction.KeyUp, Key: Key.LeftShift, Line: 7),
            new ScriptEvent(3.0f, ScriptAction.Key, Key: Key.Space, Every: 0.2f, Until: 60, Line: 9),
            new ScriptEvent(4.0f, ScriptAction.Type, Line: 10, Text: "ann@example.org and more"),
            new ScriptEvent(4.5f, ScriptAction.Wheel, Position: new Vector2(540, 900), Line: 11, Wheel: -2.5f),
        }, events);
    }

    /// <summary>
    /// The two repeat limits are separate. An interval of 1e-7 is positive but under the minimum,
    /// while 0.001 is allowed yet would make 3.6 million events over an hour.
    /// </summary>
    [Theory]
    [InlineData("soon tap 1 2", "not a time")]
    [InlineData("-1 tap 1 2", "not a time")]
    [InlineData("1 tap 540", "expected 'tap X Y [finger]'")]
    [InlineData("1 tap 540 NaN", "expected 'tap X Y [finger]'")]
    [InlineData("1 press 5 5 12", "not a finger number")]
    [InlineData("1 key WARP", "unknown key 'WARP'")]
    [InlineData("1 every 0 until 5 key SPACE", "positive interval")]
    [InlineData("0 every 1e-7 until 10 tap 540 1400", "below the shortest, 0.001 s")]
    [InlineData("0 every 0.001 until 3600 key SPACE", "makes more than 100000 events")]
    [InlineData("1 swipe 1 2", "unknown event 'swipe'")]
    [InlineData("1", "missing the event")]
    [InlineData("1 type", "expected 'type TEXT'")]
    [InlineData("1 wheel 5 5", "expected 'wheel X Y NOTCHES'")]
    public void Bad_lines_are_reported_with_their_number(string line, string message)
    {
        var (events, errors) = InputScript.Parse("0 tap 1 1\n" + line);

        Assert.Single(events);
        var error = Assert.Single(errors);
        Assert.StartsWith("line 2: ", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Scripted_typing_and_wheel_reach_one_frame_each_with_the_pointer_where_the_script_put_it()
    {
        var (events, _) = InputScript.Parse("0 type ab\n0 wheel 10 20 -1\n0.1 type c");
        InputSystem.Install(_host).AddSource(new ScriptedInput(events));
        var seen = new List<string>();
        // Frame n brings the clock to (n + 1) / 60 s, so events at 0 s land in frame 0 and the one
        // at 0.1 s in frame 5.
        for (var frame = 0; frame < 10; frame++)
        {
            _host.Step(1f / 60);
            var state = InputState.Current;
            // Quiet frames are left out, so text or scroll that lingered into a second frame would
            // show up as an extra entry.
            if (state.TypedText.Length > 0 || state.ScrollDelta != Vector2.Zero) seen.Add($"{frame}:{state.TypedText}:{state.ScrollDelta.Y}");
        }

        Assert.Equal(["0:ab:-1", "5:c:0"], seen);
        // The wheel event also placed the pointer, and it stays there through the later frames
        // that do not move it.
        Assert.Equal(new Vector2(10, 20), InputState.Current.HoverPosition);
    }

    [Fact]
    public void A_scripted_tap_is_down_for_one_frame_and_a_repeat_fires_at_most_once_a_frame()
    {
        // A repeat every 1 ms falls due about 17 times in a frame of 1/60 s, and these have to
        // merge into one press at most.
        var (events, _) = InputScript.Parse("0.05 tap 100 200\n0.1 every 0.001 until 0.2 key J");
        var input = InputSystem.Install(_host);
        input.AddSource(new ScriptedInput(events));
        var phases = new List<string>();
        var keyDowns = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            _host.Step(1f / 60);
            phases.AddRange(Jabbo.Engine.Input.Input.Touches.Select(t => $"{frame}:{t.Phase}"));
            if (Jabbo.Engine.Input.Input.GetKeyDown(Key.J)) keyDowns++;
        }

        // The clock reaches 0.05 s in frame 2 (3 / 60), and the lift is seen one frame later.
        Assert.Equal(new[] { "2:Began", "3:Ended" }, phases);
        // 0.1 s to 0.2 s is six frames; a key needs a frame up between presses, so it goes down every other frame.
        Assert.InRange(keyDowns, 3, 4);
    }

    [Fact]
    public void A_repeat_far_from_the_start_still_moves_on_where_a_float_step_rounds_away()
    {
        // Past 32768 s a float cannot tell 1 ms apart, so the next repeat came out at the same moment, for ever.
        var (events, errors) = InputScript.Parse("40000 every 0.001 until 40001 key J");
        Assert.Empty(errors);
        var input = new ScriptedInput(events);

        // On its own thread, so that a poll that never returns fails the test instead of hanging the run.
        var polling = new Thread(() =>
        {
            // Polls the source directly with hand-made frames, with no host involved. The first
            // frame is already at the moment the repeat starts, and at 40000 s a float still
            // resolves 1/60 s, so frame times do advance.
            for (var frame = 0; frame < 3; frame++) input.Poll(new InputFrame { RealTime = 40000f + frame / 60f });
        }) { IsBackground = true };
        // As a background thread it cannot keep the process alive if it is still looping after the
        // Join times out.
        polling.Start();

        Assert.True(polling.Join(TimeSpan.FromSeconds(10)), "polling never came back");
    }

    [Fact]
    public void Touch_phases_follow_a_finger_down_moving_holding_and_lifting()
    {
        var input = InputSystem.Install(_host);
        var manual = new ManualInput();
        input.AddSource(manual);
        var seen = new List<TouchPhase>();
        void Frame()
        {
            _host.Step(1f / 60);
            seen.AddRange(Jabbo.Engine.Input.Input.Touches.Where(t => t.FingerId == 3).Select(t => t.Phase));
        }

        manual.Fingers[3] = new Vector2(10, 10);
        Frame();
        manual.Fingers[3] = new Vector2(20, 10);
        Frame();
        // The position is the same as in the frame before, which turns Moved into Stationary.
        Frame();
        manual.Fingers.Remove(3);
        Frame();
        // Ended is reported for one frame only, so this extra frame must add nothing to the list.
        Frame();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, seen);
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_counts()
    {
        var input = InputSystem.Install(_host);
        var manual = new ManualInput();
        input.AddSource(manual);
        Jabbo.Engine.Input.Input.MultiTouchEnabled = false;
        manual.Fingers[0] = Vector2.Zero;
        manual.Fingers[1] = Vector2.One;
        _host.Step(1f / 60);

        Assert.Equal(1, Jabbo.Engine.Input.Input.TouchCount);
        Jabbo.Engine.Input.Input.MultiTouchEnabled = true;
        // Finger 1 was held all along, so it counts from the next step without having to be lifted
        // and put down again.
        _host.Step(1f / 60);
        Assert.Equal(2, Jabbo.Engine.Input.Input.TouchCount);
    }
}

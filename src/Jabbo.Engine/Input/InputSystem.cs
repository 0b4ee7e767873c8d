using Jabbo.Engine.UI;

namespace Jabbo.Engine.Input;

/// <summary>
/// The input stage of the frame: polls every source, works out key and finger changes, turns control keys into
/// taps and holds, then sends pointer, wheel and keyboard events to the UI. Runs first in the frame, so hooks see this frame's input.
/// </summary>
public sealed class InputSystem
{
    private readonly List<IInputSource> _sources = new();
    private readonly InputFrame _frame = new();
    private readonly KeyboardControls _keyboard = new();

    private InputSystem() { }

    public EventSystem EventSystem { get; } = new();

    public static InputSystem Install(GameHost host)
    {
        var system = new InputSystem();
        host.SetService(system);
        host.AddStageHandler(FrameStage.Input, system.RunFrame);
        return system;
    }

    public void AddSource(IInputSource source) => _sources.Add(source);

    private void RunFrame(GameHost host)
    {
        _frame.Clear();
        _frame.RealTime = (float)host.Time.UnscaledTime;
        foreach (var source in _sources)
        {
            try { source.Poll(_frame); }
            catch (Exception e) { Log.Exception(e, $"input source {source.GetType().Name}"); }
        }
        var state = InputState.Current;
        state.CommitKeys(_frame);
        _keyboard.Apply(state, _frame, BoundControls.Current, DisplayState.Current);
        state.CommitTouches(_frame.Contacts);
        EventSystem.Process(state);
    }
}

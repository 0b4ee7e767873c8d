/*
 * Follows simulated fingers and keys from the input source to buttons, toggles and bound controls.
 * The constructor installs the input system on the host with a manual source; tests change that
 * source's fingers or keys and step the host so the change is handled. Buttons made by AddButton
 * write their events to one shared log, so the order of events across several buttons can be
 * compared as a whole.
 */
using System.Numerics;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Tests.Input;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class PointerEventTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly ManualInput _input = new();
    private readonly List<string> _log = new();

    public PointerEventTests()
    {
        Log.ConsoleEnabled = false;
        InputSystem.Install(_host).AddSource(_input);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Places the button by its top left corner, in canvas units. The image gives it an area that
    /// pointers can hit, and the three handlers log under the name given here, so names must differ
    /// within a test.
    /// </summary>
    private Button AddButton(RectTransform parent, string name, RectF area)
    {
        var image = Ui.CreateImage(parent, name, Color.White);
        image.RectTransform.Place(Vector2.Zero, area.Position, area.Size);
        var button = image.GameObject.AddComponent<Button>();
        button.Pressed += () => _log.Add(name + ":press");
        button.Released += () => _log.Add(name + ":release");
        button.Clicked += () => _log.Add(name + ":click");
        return button;
    }

    /// <summary>
    /// The press and the release each need their own frame, or the finger would come and go without
    /// being seen.
    /// </summary>
    private void Tap(Vector2 at, int finger = 0)
    {
        _input.Fingers[finger] = at;
        _host.Step(1f / 60);
        _input.Fingers.Remove(finger);
        _host.Step(1f / 60);
    }

    [Fact]
    public void A_tap_presses_releases_and_clicks_only_the_topmost_button()
    {
        var low = Ui.CreateCanvas("low", sortingOrder: 0).RectTransform;
        var high = Ui.CreateCanvas("high", sortingOrder: 5).RectTransform;
        // The top button is created before the one under it, so its win at (100, 100) comes from
        // the canvas sorting order and not from creation order.
        AddButton(high, "top", new RectF(0, 0, 200, 200));
        AddButton(low, "under", new RectF(0, 0, 400, 400));
        AddButton(low, "sibling-a", new RectF(500, 0, 200, 200));
        AddButton(low, "sibling-b", new RectF(500, 0, 200, 200));

        Tap(new Vector2(100, 100));
        // (300, 300) is outside the 200-unit top button but inside the 400-unit one below. At
        // (600, 100) two siblings share the same area, and the later one wins.
        Tap(new Vector2(300, 300));
        Tap(new Vector2(600, 100));

        Assert.Equal(new[]
        {
            "top:press", "top:release", "top:click",
            "under:press", "under:release", "under:click",
            "sibling-b:press", "sibling-b:release", "sibling-b:click",
        }, _log);
    }

    [Fact]
    public void Sliding_off_before_release_releases_without_a_click_and_the_pressed_look_follows_the_finger()
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var button = AddButton(canvas, "b", new RectF(0, 0, 200, 200));
        var graphic = button.GetComponent<Image>()!;

        _input.Fingers[0] = new Vector2(100, 100);
        _host.Step(1f / 60);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, graphic.Tint);

        _input.Fingers[0] = new Vector2(900, 900);
        _host.Step(1f / 60);
        // The finger is still down here, but away from the button, so both the state and the tint
        // have already gone back.
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalTint, graphic.Tint);

        _input.Fingers.Remove(0);
        _host.Step(1f / 60);
        // Lifting the finger elsewhere adds no click.
        Assert.Equal(new[] { "b:press", "b:release" }, _log);
    }

    [Fact]
    public void A_cover_that_catches_pointers_blocks_what_is_under_it_and_one_that_does_not_lets_taps_through()
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        AddButton(canvas, "b", new RectF(0, 0, 200, 200));
        // Fully transparent on purpose: what catches a pointer is the raycast setting, not whether
        // the image can be seen.
        var cover = Ui.CreateImage(canvas, "cover", Color.Clear);
        cover.RectTransform.Stretch();

        Tap(new Vector2(100, 100));
        Assert.Empty(_log);

        cover.RaycastTarget = false;
        Tap(new Vector2(100, 100));
        // Catching is switched back on so that only the group's setting can explain why the next
        // tap gets through.
        cover.RaycastTarget = true;
        cover.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(new Vector2(100, 100));

        Assert.Equal(new[] { "b:press", "b:release", "b:click", "b:press", "b:release", "b:click" }, _log);
    }

    [Fact]
    public void Buttons_that_are_not_interactable_ignore_taps_and_look_disabled()
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var own = AddButton(canvas, "own", new RectF(0, 0, 200, 200));
        own.Interactable = false;
        // Its own Interactable is left alone, so the refusal and the disabled tint have to come
        // from the group.
        var grouped = AddButton(canvas, "grouped", new RectF(300, 0, 200, 200));
        grouped.GameObject.AddComponent<CanvasGroup>().Interactable = false;

        Tap(new Vector2(100, 100));
        Tap(new Vector2(400, 100));

        Assert.Empty(_log);
        Assert.Equal(own.DisabledTint, own.GetComponent<Image>()!.Tint);
        Assert.Equal(grouped.DisabledTint, grouped.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void A_toggle_flips_on_click_with_a_notice_and_can_be_set_without_one()
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var box = Ui.CreateImage(canvas, "box", Color.White);
        box.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var mark = Ui.CreateImage(box.RectTransform, "mark", Color.Green);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        var notices = new List<bool>();
        toggle.ValueChanged += notices.Add;
        // The checkmark starts out enabled as an image and is brought in line with the toggle by
        // the time this frame has run.
        _host.Step(1f / 60);
        Assert.False(mark.Enabled);

        Tap(new Vector2(50, 50));
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);

        // Updates the checkmark right away but raises nothing, so the list ends up with two true
        // values and no false between them.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        Tap(new Vector2(50, 50));

        Assert.Equal(new[] { true, true }, notices);
    }

    [Fact]
    public void Keyboard_strikes_tap_the_attack_area_and_F_taps_it_with_two_fingers()
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var area = AddButton(canvas, "attack", new RectF(0, 1000, 1080, 600));
        // The bindings name the target "attack", and the next line says which rectangle that name
        // stands for, so that keys can become taps inside it.
        Bind();
        BoundControls.Current.SetTapTarget("attack", area.GetComponent<RectTransform>()!);
        var fingersAtPress = new List<int>();
        // Written in full because plain Input would resolve to the Jabbo.Engine.Tests.Input
        // namespace from here.
        area.Pressed += () => fingersAtPress.Add(Jabbo.Engine.Input.Input.TouchCount);
        var downs = area.GameObject.AddComponent<DownRecorder>();

        foreach (var key in new[] { Key.Space, Key.J, Key.F })
        {
            _input.Keys.Add(key);
            _host.Step(1f / 60);
            _input.Keys.Remove(key);
            _host.Step(1f / 60);
            // Leaves an idle frame between keys, so one simulated tap is over before the next
            // begins.
            _host.Step(1f / 60);
        }

        // A button takes one press at a time; a plain pointer handler hears every finger.
        Assert.Equal(new[] { 1, 1, 2 }, fingersAtPress);
        // F brings down two fingers, and the recorder hears each of them with a touch count of 2,
        // while the button reports one press.
        Assert.Equal(new[] { 1, 1, 2, 2 }, downs.TouchCounts);
        // Clicks are not tied one to one to presses: three presses are followed by four clicks
        // here.
        Assert.Equal(4, _log.Count(l => l == "attack:click"));
    }

    /// <summary>A table as a game gives one: strike keys, a two-finger key, guard keys and the full-screen key.</summary>
    private static void Bind() => BoundControls.Current.Bindings = new KeyBindingTable
    {
        name = "keys",
        m_bindings =
        [
            new KeyBinding { m_action = KeyAction.TwoFingerTap, m_target = "attack", m_keys = [Key.F] },
            new KeyBinding { m_action = KeyAction.Tap, m_target = "attack", m_keys = [Key.Space, Key.J] },
            new KeyBinding { m_action = KeyAction.Hold, m_target = "guard", m_keys = [Key.LeftShift, Key.K] },
            new KeyBinding { m_action = KeyAction.FullScreen, m_keys = [Key.F11] },
        ],
    };

    /// <summary>
    /// Sits on the same object as the button and notes the touch count for each finger that goes
    /// down, without the button's rule of one press at a time.
    /// </summary>
    private sealed class DownRecorder : Component, IPointerDownHandler
    {
        public readonly List<int> TouchCounts = new();
        public void OnPointerDown(PointerEventData eventData) => TouchCounts.Add(eventData.TouchCount);
    }

    [Fact]
    public void The_guard_control_is_held_while_left_shift_or_k_is_down_and_F11_flips_full_screen()
    {
        Bind();
        var guard = BoundControls.Current.Hold("guard");
        // The words describe the guard, which goes up when the control is pressed and down when it
        // is released.
        guard.Pressed += () => _log.Add("up");
        guard.Released += () => _log.Add("down");

        _input.Keys.Add(Key.LeftShift);
        _host.Step(1f / 60);
        // The keys change over within one frame. The control stays held because one of its keys is
        // down in every frame, so the log gets one "up" and one "down" rather than two of each.
        _input.Keys.Add(Key.K);
        _input.Keys.Remove(Key.LeftShift);
        _host.Step(1f / 60);
        Assert.True(guard.IsHeld);
        _input.Keys.Clear();
        _host.Step(1f / 60);

        _input.Keys.Add(Key.F11);
        _host.Step(1f / 60);
        Assert.Equal(new[] { "up", "down" }, _log);
        Assert.True(Screen.FullScreen);
    }
}

using System.Numerics;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Settings;

/// <summary>
/// An on/off pill over a toggle: green with the knob right while the setting is active, grey with the knob left
/// otherwise. A switch whose toggle means "silenced" shows the inverse. Drawn from the toggle's state every frame,
/// so a state set without notice shows too.
/// </summary>
public sealed class SettingsSwitch : Component
{
    private const float Inset = 8f;

    public Toggle? Toggle { get; set; }
    public bool ActiveWhenOff { get; set; }
    public Image? Track { get; set; }
    public RectTransform? Knob { get; set; }
    public Label? Caption { get; set; }

    private bool? _shown;

    /// <summary>Builds the pill with its toggle into <paramref name="parent"/> at <paramref name="area"/>.</summary>
    public static Toggle Create(RectTransform parent, string name, RectF area, bool activeWhenOff)
    {
        var track = Ui.CreateImage(parent, name, Palette.SwitchOff);
        track.RectTransform.Place(Vector2.Zero, area.Position, area.Size, pivot: Vector2.Zero);
        var toggle = track.GameObject.AddComponent<Toggle>();
        var caption = Ui.CreateLabel(track.RectTransform, "Caption", "", 34f);
        caption.Bold = true;
        caption.Color = Palette.Text;
        // One line beside the knob, smaller where the player's language says it longer.
        caption.WordWrap = false;
        caption.AutoSize = true;
        caption.MinFontSize = 20f;
        var knobSize = area.Height - 2 * Inset;
        var knob = Ui.CreateRawImage(track.RectTransform, "Knob", Texture.Circle);
        knob.Color = Palette.Text;
        knob.RaycastTarget = false;
        knob.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(knobSize, knobSize), pivot: new Vector2(0, 0.5f));
        track.GameObject.AddComponent(new SettingsSwitch
        {
            Toggle = toggle, ActiveWhenOff = activeWhenOff, Track = track, Knob = knob.RectTransform, Caption = caption,
        });
        return toggle;
    }

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (Toggle == null || Track == null || Knob == null || Caption == null) return;
        var active = Toggle.IsOn != ActiveWhenOff;
        if (_shown == active) return;
        _shown = active;
        Track.Color = active ? Palette.Confirm : Palette.SwitchOff;
        var width = Track.RectTransform.Rect.Width;
        var knobWidth = Knob.SizeDelta.X;
        Knob.AnchoredPosition = new Vector2(active ? width - knobWidth - Inset : Inset, 0);
        Caption.Text = ScreenTexts.Get(active ? "Settings/On" : "Settings/Off");
        var captionRect = Caption.RectTransform;
        captionRect.Stretch(active ? Inset : knobWidth + 2 * Inset, 0, active ? knobWidth + 2 * Inset : Inset, 0);
    }
}

using System.Numerics;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression.Startup;

namespace Jabbo.Scenes.Settings;

/// <summary>The credits: every font, library and tool the game is made with, from the shell configuration.</summary>
internal static class SettingsCredits
{
    public sealed record Parts(GameObject Panel, Button Close);

    public static Parts Build(RectTransform parent, IReadOnlyList<ShellConfig.Credit> credits)
    {
        var panel = Ui.CreateRect(parent, "CreditsPanel").Stretch();
        Ui.CreateImage(panel, "Dim", Palette.Dim).RectTransform.Stretch();
        var card = SettingsWidgets.Card(panel, "Card", SettingsLayout.CreditsCard);
        SettingsWidgets.Text(card, "Title", SettingsLayout.CreditsTitle, ScreenTexts.Get("Settings/Credits"), 68f, Palette.Gold, TextAlignment.Center);

        var rows = Scroller(card);
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 26f;
        foreach (var credit in credits)
        {
            var role = credit.LocalizedRole;
            // A role in a right-to-left language reads from the right, its Latin names in their place within it.
            var rightToLeft = ScreenTexts.ReadsRightToLeft(role);
            // Left-to-right marks keep a name's leading or trailing punctuation with it (".NET", not "NET.").
            var name = rightToLeft ? $"\u200E{credit.m_name}\u200E" : credit.m_name;
            var entry = Ui.CreateLabel(rows, credit.m_name,
                $"<b>{name}</b>\n<size=30>{role}</size>\n<size=26><color=#968aa0>{credit.m_licence}</color></size>", 38f,
                rightToLeft ? TextAlignment.TopRight : TextAlignment.TopLeft);
            entry.RightToLeft = rightToLeft;
            entry.RichText = true;
            entry.Color = Palette.Text;
            entry.RectTransform.SizeDelta = new Vector2(SettingsLayout.CreditsList.Width, 1f);
            entry.RectTransform.SizeDelta = new Vector2(SettingsLayout.CreditsList.Width, entry.PreferredHeight);
        }
        layout.Arrange();
        rows.SizeDelta = new Vector2(SettingsLayout.CreditsList.Width, layout.ContentHeight);

        var close = SettingsWidgets.Button(card, "Close", SettingsLayout.CreditsClose, ScreenTexts.Get("Settings/Close"), Palette.Button);
        panel.GameObject.SetActive(false);
        return new Parts(panel.GameObject, close);
    }

    /// <summary>The list's area, clipped to it and scrolled by drag or wheel; returns the stack the rows go in.</summary>
    private static RectTransform Scroller(RectTransform card)
    {
        var view = SettingsWidgets.Place(Ui.CreateRect(card, "List"), SettingsLayout.CreditsList);
        view.GameObject.AddComponent<RectMask>();
        // Clear, but hit by taps: a drag that starts between two rows still scrolls.
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var rows = SettingsWidgets.Place(Ui.CreateRect(view, "Rows"), new RectF(0, 0, SettingsLayout.CreditsList.Width, 0));
        scroll.Content = rows;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        return rows;
    }
}

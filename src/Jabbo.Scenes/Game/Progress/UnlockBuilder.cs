/*
 * Builds two views of the same unlockables: an announcement card for each and a skills list with
 * one row for each. Manager stores a template in every unlockable's popUpObject and returns the
 * running manager, which ProgressContent then searches by skill name. SkillsList builds its rows
 * up front and hands them to SkillsListUI, whose methods the buttons call. Both take titles, texts
 * and icons from SkillTexts, where a name without an entry shows as itself with a star icon and no
 * description.
 */
using Jabbo.Audio;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>The unlockable manager with an announcement popup per unlockable, and the skills list with its button.</summary>
internal static class UnlockBuilder
{
    /// <summary>
    /// Changes the unlockables it is given: popUpObject is overwritten on each. The manager
    /// receives the caller's own list, and a null unlockSound goes on to each chime as it is.
    /// </summary>
    public static UnlockableManagager Manager(List<Unlockable> unlockables, RectTransform overlay, SoundCue? unlockSound)
    {
        var popups = GameUi.Rect(overlay, "Unlock Popups", RectTransform.CanvasRect);
        foreach (var unlockable in unlockables) unlockable.popUpObject = Popup(unlockable, unlockSound);

        var holder = new GameObject("Unlockables");
        // Kept inactive so the manager does not wake before its list and display parent are set.
        holder.SetActive(false);
        var manager = holder.AddComponent<UnlockableManagager>();
        manager.m_unlockables = unlockables;
        manager.m_unlockableDisplayParent = popups.Transform;
        holder.SetActive(true);
        return manager;
    }

    /// <summary>An announcement template, kept inactive off the canvas; the manager places copies on it.</summary>
    private static GameObject Popup(Unlockable unlockable, SoundCue? unlockSound)
    {
        var skill = SkillTexts.Of(unlockable.skillName);
        var root = new GameObject(unlockable.skillName + " Announcement");
        // Stays off to the end of the method, so the display and chime added below do not wake on
        // the template.
        root.SetActive(false);
        var rect = root.AddComponent<RectTransform>().Stretch();
        var panel = GameUi.Rect(rect, "Panel", RectTransform.CanvasRect);
        ProgressUi.ModalDim(panel, "Dim");
        var card = ProgressUi.Card(panel, "Card", ProgressLayout.Card);
        var w = ProgressLayout.Card.Width;
        GameUi.Image(card, "Burst", new RectF(w / 2 - 150, -130, 300, 300), Palette.Gold.WithAlpha(0.35f), GameUi.Art("art/ui/flash.png"));
        GameUi.Image(card, "Icon", new RectF(w / 2 - 90, -60, 180, 180), Color.White, GameUi.Art(skill.Icon));
        GameUi.Text(card, "Heading", new RectF(0, 140, w, 60), ScreenTexts.Get("Game/NewSkill"), 40, Palette.Gold, TextAlignment.Center);
        GameUi.Text(card, "Title", new RectF(0, 200, w, 100), skill.Title.ToUpperInvariant(), 84, Color.White, TextAlignment.Center);
        var description = ProgressUi.Wrapped(card, "Description", new RectF(60, 310, w - 120, 120), skill.Description, 36, Palette.Text);
        // Canvas position to card position, (130, 530); the 130-high button then ends at 660,
        // inside the 680-high card and below the description, which ends at 430.
        var local = ProgressLayout.CardButton with { X = ProgressLayout.CardButton.X - ProgressLayout.Card.X, Y = ProgressLayout.CardButton.Y - ProgressLayout.Card.Y };
        var resume = ProgressUi.Button(card, "Resume", local, ScreenTexts.Get("Game/Continue"), Palette.Confirm);
        resume.DisabledTint = new Color(0.55f, 0.55f, 0.55f, 0.8f);

        var display = root.AddComponent<SkillUnlockDisplay>();
        display.m_skillPanel = panel.GameObject;
        display.m_resumeButton = resume;
        display.skillDescription = description;
        display.m_unlockable = unlockable;
        var sound = root.AddComponent<UnlockChime>();
        sound.m_display = display;
        sound.m_sound = unlockSound;
        return root;
    }

    /// <summary>The skills button and the list it opens: one row per unlockable, or a placeholder while none is.</summary>
    public static SkillsListUI SkillsList(RectTransform hud, RectTransform overlay, List<Unlockable> unlockables)
    {
        // This object stays active and carries SkillsListUI; just the panel under it starts
        // hidden, so the component is awake to open it.
        var list = GameUi.Rect(overlay, "Skills List", RectTransform.CanvasRect);
        var panel = GameUi.Rect(list, "Skills Panel", RectTransform.CanvasRect);
        // A tap beside the card closes the list.
        var backdrop = ProgressUi.ModalDim(panel, "Backdrop", Palette.Dim.WithAlpha(0.35f)).GameObject.AddComponent<Button>();
        var card = ProgressUi.Card(panel, "Card", ProgressLayout.SkillsCard);
        var w = ProgressLayout.SkillsCard.Width;
        GameUi.Text(card, "Title", new RectF(0, 30, w, 90), ScreenTexts.Get("Game/Skills"), 72, Palette.Gold, TextAlignment.Center);
        var rows = new GameObject[unlockables.Count];
        for (var i = 0; i < unlockables.Count; i++)
        {
            var skill = SkillTexts.Of(unlockables[i].skillName);
            // Rows are 180 high and 200 apart: i = 0 starts at 150 and i = 3 at 750, ending at
            // 930. The card is 1000 high, so four rows fit; a fifth would end at 1130, past its
            // edge.
            var row = GameUi.Image(card, skill.Title, new RectF(40, 150 + i * 200, w - 80, 180), Palette.Ink.WithAlpha(0.6f)).RectTransform;
            GameUi.Image(row, "Icon", new RectF(20, 25, 130, 130), Color.White, GameUi.Art(skill.Icon));
            GameUi.Text(row, "Name", new RectF(170, 16, w - 280, 56), skill.Title, 44, Color.White, TextAlignment.MiddleLeft);
            var text = ProgressUi.Wrapped(row, "Description", new RectF(170, 74, w - 280, 96), skill.Description, 26, Palette.Text);
            text.Alignment = TextAlignment.TopLeft;
            rows[i] = row.GameObject;
        }
        var placeholder = ProgressUi.Wrapped(card, "No Skills", new RectF(60, 380, w - 120, 200),
            ScreenTexts.Get("Game/NoSkills"), 44, Palette.Text);
        panel.GameObject.SetActive(false);

        var skills = list.GameObject.AddComponent<SkillsListUI>();
        // Row i belongs to unlockables[i], so the array must keep the order of the list passed in.
        skills.m_skillsList = rows;
        skills.m_skillListPanel = panel.GameObject;
        skills.m_noSkillsUnlock = placeholder.GameObject;
        // The card takes taps itself, so a tap has to land outside it to reach this handler.
        backdrop.Clicked += skills.HideSkillList;
        // A reader from the right finds the close at the left, as in the inbox.
        var closeArea = ScreenTexts.RightToLeft ? ProgressLayout.SkillsClose.MirroredIn(w) : ProgressLayout.SkillsClose;
        // Mirroring in the 860-wide card moves the 90-wide button from x 750 to 860 - 750 - 90 =
        // 20, the same margin at the other edge.
        ProgressUi.Button(card, "Skills Close Button", closeArea, "\u2715", Palette.Button, 52).Clicked += skills.HideSkillList;

        var button = ProgressUi.Button(hud, "Skills Button", ProgressLayout.SkillsButton, "", Palette.Card);
        GameUi.Image(button.GetComponent<Image>()!.RectTransform, "Icon", new RectF(25, 12, 100, 100), Color.White, GameUi.Art("art/ui/star.png"));
        GameUi.Text(button.GetComponent<Image>()!.RectTransform, "Caption", new RectF(-10, 108, 170, 40), ScreenTexts.Get("Game/Skills"), 30, Color.White, TextAlignment.Center);
        button.Clicked += skills.ToggleSkillList;
        return skills;
    }
}

/*
 * Measures the built account screens as laid-out boxes on the canvas and compares them with each
 * other and with the layout constants of the fight screen. Open builds the overlay in one
 * language, and Box turns a control into a rectangle. The tests then check fitting text, mirroring
 * for Arabic, room for form errors, overlap with the fight screen and drawing order. After a
 * change to text or visibility, a test calls Step before it reads the layout.
 */
using Jabbo.Account.Core;
using Jabbo.Account.Links;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Scenes.Game;
using Jabbo.Scenes.Game.Progress;
using Jabbo.Scenes.Inbox;
using Jabbo.Scenes.Settings;

namespace Jabbo.Tests.AccountScreens;

/// <summary>Where the account screens put things, in each shipped language, and how they sit on the game's screen.</summary>
public sealed class AccountLayoutTests
{
    /// <summary>
    /// Builds and starts the overlay in the given language. The caller owns the result and must
    /// dispose it.
    /// </summary>
    private static OverlayFixture Open(string language)
    {
        var overlay = new OverlayFixture();
        // The order is deliberate: the language is chosen after the fixture exists but before
        // Start, so that the screens come up in it.
        LocalizationTable.Current!.CurrentLanguage = language;
        overlay.Start();
        overlay.Menu.ResetScreens();
        return overlay;
    }

    /// <summary>A control's box in canvas units.</summary>
    private static RectF Box(Component control)
    {
        var q = RectTransform.Of(control.GameObject).CanvasCorners;
        // Width and height are taken from opposite corners, which gives the true box only for a
        // control that is not rotated.
        return new RectF(q.TopLeft.X, q.TopLeft.Y, q.BottomRight.X - q.TopLeft.X, q.BottomRight.Y - q.TopLeft.Y);
    }

    private static RectF Box(GameObject target) => Box(RectTransform.Of(target));

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("ar")]
    public void Buttons_links_titles_and_placeholders_stay_on_one_line_inside_their_box(string language)
    {
        using var overlay = Open(language);
        // The search begins at the menu's parent and includes inactive objects, so screens that
        // are not open are measured too. Labels that may wrap and empty ones are left out.
        var oneLine = overlay.Menu.Transform.Parent!.GameObject.GetComponentsInChildren<Label>(includeInactive: true)
            .Where(l => !l.WordWrap && l.Text.Length > 0).ToList();

        // Three known texts show that the search reached the gate and feedback screens and that
        // placeholders are included; otherwise the loop could pass on too few labels.
        Assert.Contains(oneLine, l => l.Text == ScreenTexts.Get("Gate/Title"));
        Assert.Contains(oneLine, l => l.Text.Contains(ScreenTexts.Get("Feedback/Dislike"), StringComparison.Ordinal));
        Assert.Contains(oneLine, l => l.Text == ScreenTexts.Get("Feedback/Placeholder"));
        foreach (var label in oneLine)
        {
            var layout = label.Layout;
            Assert.False(layout.Overflow || layout.LineCount > 1, $"'{label.Text}' ({label.Name}) does not fit its box in {language}");
        }
    }

    [Theory]
    [InlineData("en", false)]
    [InlineData("fr", false)]
    [InlineData("ar", true)]
    public void Forms_and_link_rows_keep_to_the_reading_side_of_the_language(string language, bool rightToLeft)
    {
        using var overlay = Open(language);
        var signUp = overlay.Screen<signUpScreen>();
        var reset = overlay.Screen<screenReset>();
        var side = rightToLeft ? HorizontalAlignment.Right : HorizontalAlignment.Left;
        // The placeholder and the typed text are separate labels, so both must be aligned, or the
        // text would jump sides at the first letter.
        foreach (var field in new[] { signUp.loginText!, signUp.loginTextConfirm!, signUp.passwordText!, reset.loginText!, overlay.Menu.loginScreenScript!.loginText! })
            Assert.Equal((side, side), (field.Placeholder!.Alignment.Horizontal, field.TextComponent!.Alignment.Horizontal));

        // Compares centres, so boxes of different widths or overlapping ones still have an order.
        // In English the clearing cross is right of its field, LeftOf gives false and equals
        // rightToLeft; in Arabic both are true.
        bool LeftOf(RectF a, RectF b) => a.X + a.Width / 2 < b.X + b.Width / 2;
        Assert.Equal(rightToLeft, LeftOf(Box(signUp.loginTextCross!), Box(signUp.loginText!)));
        Assert.Equal(rightToLeft, LeftOf(Box(reset.loginTextTick!), Box(reset.loginText!)));
        Assert.Equal(rightToLeft, LeftOf(Box(signUp.passwordEye!), Box(signUp.passwordText!)));
        Assert.Equal(rightToLeft, LeftOf(Box(signUp.Transform.Find("termsLink")!.GameObject), Box(signUp.Transform.Find("privacyLink")!.GameObject)));
        var prompt = overlay.Screen<screenTrySignUp>();
        Assert.Equal(rightToLeft, LeftOf(Box(prompt.agreementButton!), Box(prompt.supportButton!)));
        var profile = overlay.Screen<screenProfile>();
        Assert.Equal(rightToLeft, LeftOf(Box(profile.agreementButton!), Box(profile.privacyButton!)));
        // The back button changes sides as well: its left edge lies beyond 540 only in the
        // right-to-left layout.
        Assert.Equal(rightToLeft, Box(signUp.backButton!).X > 540);
    }

    [Theory]
    [InlineData("ann@example.org", HorizontalAlignment.Right)]
    [InlineData("a.very.long.address.of.a.fighter.who.likes.typing@boxing-club.example.org", HorizontalAlignment.Left)]
    [InlineData("", HorizontalAlignment.Right)]
    public void An_arabic_address_keeps_to_the_right_until_it_is_longer_than_its_field(string typed, HorizontalAlignment side)
    {
        using var overlay = Open("ar");
        overlay.Service.ShowSignUp();
        overlay.Step();
        var field = overlay.Screen<signUpScreen>().loginText!;
        // Starting from an overlong address puts the field in its left-aligned state. The short
        // and empty cases then prove that it returns to the right, and not merely that it began
        // there.
        field.Text = "a.very.long.address.of.a.fighter.who.likes.typing@boxing-club.example.org";
        overlay.Step();

        field.Text = typed;
        overlay.Step();

        Assert.Equal(side, field.TextComponent!.Alignment.Horizontal);
    }

    [Fact]
    public void Form_errors_sit_under_their_field_clear_of_the_next_control()
    {
        using var overlay = Open("en");
        var login = overlay.Menu.loginScreenScript!;
        var signUp = overlay.Screen<signUpScreen>();
        var reset = overlay.Screen<screenReset>();
        // Each row names a field, its error label and the control that follows. The sign-up screen
        // has two rows because its address and confirmation each have an error label.
        foreach (var (field, error, next) in new (Component, Component, Component)[]
                 {
                     (login.loginText!, login.errorEmailText!, login.loginButton!),
                     (signUp.loginText!, signUp.errorEmailText!, signUp.loginTextConfirm!),
                     (signUp.loginTextConfirm!, signUp.errorConfirmText!, signUp.passwordText!),
                     (reset.loginText!, reset.errorText!, reset.clickReset!),
                 })
        {
            var (f, e, n) = (Box(field), Box(error), Box(next));
            // Y grows downwards, so the error must begin below the field's bottom and end above
            // the next control's top; touching edges fail as well.
            Assert.True(e.Y > f.Bottom && e.Bottom < n.Y, $"{error.Name} ({e}) is not between {field.Name} ({f}) and {next.Name} ({n})");
            // Two lines at 36 units each need a height of at least 72.
            Assert.True(e.Height >= 2 * 36f, $"{error.Name} has no room for a second line");
        }
    }

    /// <summary>
    /// Places on the fight screen that the overlay must respect, shared by two theories. The name
    /// appears in failure messages, and "push banner" is also compared by text below, so renaming
    /// it there alone would change what is checked.
    /// </summary>
    public static TheoryData<string, RectF> FightScreenParts => new()
    {
        { "pause button", ProgressLayout.PauseButton },
        { "coins", GameLayout.MoneyPanel },
        { "inbox button", InboxLayout.InboxButton },
        { "settings button", SettingsLayout.SettingButton },
        { "player health", GameLayout.PlayerBar },
        { "enemy health", GameLayout.EnemyBar },
        { "player tag", GameLayout.PlayerTag },
        { "enemy level", GameLayout.EnemyLevelTag },
        { "area name", GameLayout.AreaName },
        { "flurry gauge", ProgressLayout.FlurryGauge },
        { "checkpoint badge", ProgressLayout.CheckpointBadge },
        { "skills button", ProgressLayout.SkillsButton },
        { "guard button", GameLayout.GuardButton },
        { "push banner", PushNoticeBanner.Area },
    };

    [Theory]
    [MemberData(nameof(FightScreenParts))]
    public void The_profile_button_covers_no_part_of_the_fight_screen(string part, RectF place)
    {
        using var overlay = Open("en");
        overlay.Service.SetProfileButtonActive(true);
        overlay.Step();
        var button = overlay.Screen<screenProfileButton>();
        // Confirms that the button is really shown, as the box of a hidden one would prove
        // nothing.
        Assert.True(button.profileButton!.GameObject.ActiveInHierarchy);

        Assert.False(Box(button.profileButton).Overlaps(place), $"the profile button {Box(button.profileButton)} covers the {part} {place}");
    }

    [Theory]
    [MemberData(nameof(FightScreenParts))]
    public void A_push_message_is_an_opaque_card_that_leaves_the_fight_screens_controls_free_and_goes_on_a_tap(string part, RectF place)
    {
        using var overlay = Open("en");
        var banner = PushNoticeBanner.Build();
        banner.Show(new PushMessage(1, "Winter cup", "A new season starts", null));
        overlay.Step();
        // The first Image under the banner is taken as its card, so an image placed before it
        // would be measured and tapped instead.
        var card = banner.GameObject.GetComponentsInChildren<Image>().First();
        var box = Box(card);

        // The banner naturally covers its own area, so that one row skips the overlap check and
        // still runs the rest.
        if (part != "push banner") Assert.False(box.Overlaps(place), $"the push banner {box} covers the {part} {place}");
        Assert.False(box.Overlaps(ProfileScreens.ProfileButtonArea));
        // Full alpha keeps the fight screen from showing through behind the text.
        Assert.Equal(1f, card.Color.A);
        Assert.Equal("Winter cup", banner.ShownTitle);
        overlay.Tap(card);
        // An empty ShownTitle is how the banner reports that the tap dismissed it.
        Assert.Equal("", banner.ShownTitle);
    }

    /// <summary>
    /// The first letter decides for title and body together. In "2027: كأس الشتاء" digits and
    /// punctuation are passed over and the Arabic letter gives right-to-left, while "Jabbo" keeps
    /// an Arabic body left-to-right.
    /// </summary>
    [Theory]
    [InlineData("Winter cup", "A new season starts", false)]
    [InlineData("كأس الشتاء", "يبدأ موسم جديد", true)]
    [InlineData("2027: كأس الشتاء", "", true)]
    [InlineData("Jabbo", "موسم جديد", false)]
    public void A_push_message_reads_in_the_direction_of_its_own_letters(string title, string body, bool rightToLeft)
    {
        // The interface stays English in every row, so a right-to-left result can only come from
        // the message.
        using var overlay = Open("en");
        var banner = PushNoticeBanner.Build();
        banner.Show(new PushMessage(1, title, body, null));

        foreach (var label in banner.GameObject.GetComponentsInChildren<Label>())
            Assert.Equal((rightToLeft, rightToLeft ? HorizontalAlignment.Right : HorizontalAlignment.Left), (label.RightToLeft, label.Alignment.Horizontal));
    }

    /// <summary>
    /// Each row pairs a popup with the sorting order of its canvas; a new popup needs its own row
    /// to be covered.
    /// </summary>
    [Theory]
    [InlineData("game popups", ProgressLayout.OverlayOrder)]
    [InlineData("inbox", InboxLayout.PopupOrder)]
    [InlineData("settings", SettingsLayout.CanvasOrder)]
    [InlineData("account screens", AccountOverlay.CanvasOrder)]
    [InlineData("notification question", NotificationQuestion.CanvasOrder)]
    [InlineData("push banner", PushNoticeBanner.CanvasOrder)]
    public void The_profile_button_draws_over_the_hud_and_under_every_popup_and_its_dim(string popup, int popupOrder)
    {
        using var overlay = Open("en");
        var canvas = overlay.Screen<screenProfileButton>().GameObject.GetComponentInParent<Canvas>()!;

        // Both bounds are strict, since canvases of equal order would leave it unclear which is
        // drawn on top. The HUD is taken to be at 0.
        Assert.True(canvas.SortingOrder > 0 && canvas.SortingOrder < popupOrder, $"the profile button's canvas ({canvas.SortingOrder}) is not between the HUD and the {popup} ({popupOrder})");
    }
}

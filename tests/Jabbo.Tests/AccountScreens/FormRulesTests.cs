/*
 * Checks the rules behind the account forms as plain calls: whether an address or password passes,
 * which loading clip suits a screen shape, and what a landing variant's JSON yields. Each theory
 * passes one row of inputs to one call and compares the result, so no overlay or server is started
 * and no state is shared between rows.
 */
using Jabbo.Account.Screens;

namespace Jabbo.Tests.AccountScreens;

public sealed class FormRulesTests
{
    [Theory]
    [InlineData("ann@example.org", true)]
    [InlineData("o'neil+games@mail.example.org", true)]
    [InlineData("a.b.c@x-y.example", true)]
    [InlineData("Ann@example.org", false)] // capitals make it invalid while typing
    [InlineData("ann@Example.org", false)]
    [InlineData("", false)]
    [InlineData("ann", false)]
    [InlineData("ann@example", false)] // a domain needs a dot
    [InlineData("a..b@example.org", false)]
    [InlineData(".ann@example.org", false)]
    [InlineData("ann.@example.org", false)]
    [InlineData("ann@-example.org", false)]
    [InlineData("ann@example-.org", false)]
    [InlineData("ann@example.org-", false)]
    [InlineData("an n@example.org", false)]
    [InlineData("ann@example.org ", false)]
    public void The_typing_check_takes_only_a_whole_lower_case_address(string text, bool valid) =>
        Assert.Equal(valid, FormRules.IsValidEmail(text));

    /// <summary>
    /// The last column is the error: 0 when valid, 1 when too short, 2 when long enough but without
    /// both letters and digits. Length is judged first, so the empty password, which breaks both
    /// rules, gives 1. Mixed case and symbols only light their indicators: "abcdefg1" has neither
    /// and is still valid.
    /// </summary>
    [Theory]
    [InlineData("", false, false, false, false, 1)]
    [InlineData("abcdefgh", true, false, false, false, 2)]
    [InlineData("abcdefg1", true, true, false, false, 0)]
    [InlineData("ab1", false, true, false, false, 1)]
    [InlineData("ABCDEFG1", true, true, false, false, 0)]
    [InlineData("Abcdefg1!", true, true, true, true, 0)]
    [InlineData("abcdefgh-", true, false, false, true, 2)]
    [InlineData("[]]]]]]]", true, false, false, true, 2)]
    public void Password_rules_drive_the_four_indicators_the_validity_and_the_error(string password, bool length, bool alphanumeric,
        bool cases, bool symbol, int error)
    {
        var checks = FormRules.CheckPassword(password);

        Assert.Equal((length, alphanumeric, cases, symbol), (checks.MinimumLength, checks.Alphanumeric, checks.CaseSensitive, checks.SpecialCharacters));
        Assert.Equal(error, checks.Error);
        Assert.Equal(error == 0, checks.Valid);
    }

    /// <summary>
    /// Both limits belong to Plain: 2200/1000 = 2.2 stays Plain while 2201/1000 is Tall, and
    /// 1400/1000 stays Plain while 1399/1000 is Square. Swapping width and height changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, VideoAspect.Plain)]
    [InlineData(1000, 2200, VideoAspect.Plain)] // exactly 2.2
    [InlineData(2200, 1000, VideoAspect.Plain)]
    [InlineData(1000, 1400, VideoAspect.Plain)] // exactly 1.4
    [InlineData(960, 2658, VideoAspect.Tall)]
    [InlineData(1000, 2201, VideoAspect.Tall)]
    [InlineData(1000, 1399, VideoAspect.Square)]
    [InlineData(1768, 2208, VideoAspect.Square)]
    public void The_loading_clip_follows_the_longer_side_over_the_shorter(int width, int height, VideoAspect expected) =>
        Assert.Equal(expected, loadingScreen.AspectClass(width, height));

    /// <summary>
    /// Refused names still parse to a variant; only its file name becomes null.
    /// </summary>
    [Theory]
    [InlineData("""{"name_android":"blue.bundle","prefab_name":"p","url_android":"http://h/x"}""", "blue.bundle")]
    [InlineData("""{"name_android":"../settings.db","prefab_name":"p","url_android":"http://h/x"}""", null)]
    [InlineData("""{"name_android":"/etc/passwd","prefab_name":"p"}""", null)]
    [InlineData("""{"name_android":"a\\b","prefab_name":"p"}""", null)]
    [InlineData("""{"name_android":"..","prefab_name":"p"}""", null)]
    public void A_variant_names_its_file_only_inside_the_data_folder(string json, string? file) =>
        Assert.Equal(file, RegistrationVariant.Parse(json)!.SafeFileName);

    /// <summary>
    /// JSON that is well formed but not an object also gives null, without an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    public void Anything_but_a_json_object_is_no_variant(string? json) => Assert.Null(RegistrationVariant.Parse(json));
}

/*
 * Checks how a parsed template and one client's details become a fetch answer, without a server or
 * a file. Most tests go through AnswerFor, which builds a request against the shared template,
 * calls RemoteConfigEndpoints.Answer and returns the entries of the resulting JSON. The template
 * is only read, so the tests can share it. Version rules are also tested directly through
 * VersionRule.
 */
using System.Text.Json.Nodes;
using Jabbo.Server.Content.Formats;
using Jabbo.Server.RemoteConfig;

namespace Jabbo.Server.Tests.RemoteConfig;

public sealed class RemoteConfigAnswerTests
{
    /// <summary>
    /// The banner lists canada before new_french, the reverse of the conditions list. That
    /// difference lets a test tell which of the two orders decides.
    /// </summary>
    private static readonly RemoteConfigTemplate s_template = RemoteConfigTemplate.Parse("""
        {
          "version": 7,
          "conditions": [
            { "name": "new_french", "appVersion": ">=1.2", "languages": ["fr"] },
            { "name": "canada", "countries": ["CA"] },
            { "name": "low_half", "percentile": { "from": 0, "to": 50 } }
          ],
          "entries": {
            "banner": {
              "value": "{server}/content/default.png",
              "conditionalValues": {
                "canada": { "value": "canada" },
                "new_french": { "value": "french" },
                "low_half": { "useInAppDefault": true }
              }
            },
            "limits": { "value": { "max": 3 } },
            "left_to_the_game": { "useInAppDefault": true }
          }
        }
        """, new FormatReport())!;

    // The percentile of an instance id decides the "low_half" slice: find one id on each side of it.
    private static readonly string s_lowId = Enumerable.Range(0, 1000).Select(i => $"id{i}").First(id => RemoteConfigCondition.PercentileOf(id) < 50);
    /// <summary>
    /// First throws when none of the 1000 candidates fits, so a change in the percentile
    /// calculation cannot leave the slice tests without a proper id.
    /// </summary>
    private static readonly string s_highId = Enumerable.Range(0, 1000).Select(i => $"id{i}").First(id => RemoteConfigCondition.PercentileOf(id) >= 50);

    /// <summary>
    /// With 1.2.0, fr and ca both new_french and canada hold, and french wins as the earlier
    /// condition. Version 1.10.0 passes &gt;=1.2 because 10 is compared with 2 as a number, and FR
    /// matches fr. A low id alone reaches low_half, which gives an empty value with source default;
    /// with ca as well, canada comes first.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool, string, string> Cases => new()
    {
        // appVersion, language, country, low percentile, value, source
        { "1.0.0", "en", "us", false, "http://127.0.0.1:5000/content/default.png", "server" },
        { "1.2.0", "fr", "us", false, "french", "server" },
        { "1.10.0", "FR", "us", false, "french", "server" },
        { "1.1.9", "fr", "us", false, "http://127.0.0.1:5000/content/default.png", "server" },
        { "1.2.0", "fr", "ca", false, "french", "server" },
        { "1.0.0", "en", "ca", true, "canada", "server" },
        { "1.0.0", "en", "us", true, "", "default" },
        { null, null, null, false, "http://127.0.0.1:5000/content/default.png", "server" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Conditions_are_tried_in_template_order_and_the_first_that_holds_gives_the_value(
        string? appVersion, string? language, string? country, bool lowPercentile, string value, string source)
    {
        var entries = AnswerFor(new RemoteConfigRequest(appVersion, language, country, lowPercentile ? s_lowId : s_highId));

        Assert.Equal(value, (string)entries["banner"]!["value"]!);
        Assert.Equal(source, (string)entries["banner"]!["source"]!);
    }

    [Fact]
    public void Every_entry_is_answered_json_values_as_their_text_and_in_game_defaults_as_empty_defaults()
    {
        var answer = JsonNode.Parse(RemoteConfigEndpoints.Answer(s_template, new RemoteConfigRequest(null, null, null, null), "http://h"))!;

        Assert.Equal(7, (int)answer["version"]!);
        // The value is an object in the template but a string in the answer, written without the
        // spaces the template has.
        Assert.Equal("""{"max":3}""", (string)answer["entries"]!["limits"]!["value"]!);
        Assert.Equal("default", (string)answer["entries"]!["left_to_the_game"]!["source"]!);
        Assert.Equal("", (string)answer["entries"]!["left_to_the_game"]!["value"]!);
    }

    [Fact]
    public void A_client_without_an_instance_id_is_in_no_percentile_slice()
    {
        // The other fields match no condition, so only low_half could change the banner. It would
        // give the source default; server therefore proves that an empty id falls outside the
        // slice.
        var entries = AnswerFor(new RemoteConfigRequest("1.0.0", "en", "us", ""));

        Assert.Equal("server", (string)entries["banner"]!["source"]!);
    }

    /// <summary>
    /// Missing parts count as zero: 1.0.0 equals 1.0, so &gt;1.0 fails and &lt;=1.0 holds. In
    /// 1.1.99 the second part, 1 against 2, decides before 99 is looked at. A suffix such as -beta
    /// is ignored, and text that is no version matches no rule here.
    /// </summary>
    [Theory]
    [InlineData(">=1.2.0", "1.2.0", true)]
    [InlineData(">=1.2.0", "1.1.99", false)]
    [InlineData(">=1.2", "1.10", true)]
    [InlineData("<2", "1.99.99", true)]
    [InlineData("<2", "2.0.0", false)]
    [InlineData("=1.0.3", "1.0.3-beta", true)]
    [InlineData(">1.0", "1.0.0", false)]
    [InlineData("<=1.0", "1.0.0", true)]
    [InlineData(">=1.0", "not a version", false)]
    public void Versions_compare_part_by_part_as_numbers(string rule, string version, bool holds) =>
        Assert.Equal(holds, VersionRule.Parse(rule)!.Matches(version));

    /// <summary>
    /// The address replaces {server} in values, which is why the expected default banner starts
    /// with it.
    /// </summary>
    private static JsonNode AnswerFor(RemoteConfigRequest request) =>
        JsonNode.Parse(RemoteConfigEndpoints.Answer(s_template, request, "http://127.0.0.1:5000"))!["entries"]!;
}

/*
 * Tests crash intake at two levels. Whole reports are posted to a fresh server and the groups they
 * form are read back through its CrashReport service, while CrashSignature, whose signature is
 * what makes two stacks the same fault, is compared directly on pairs of stacks. Bodies that lack
 * a field or hold the wrong JSON kind are posted as raw text and must come back as a bad request
 * naming the field.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Crashes;
using Jabbo.Server.Tests.Fixture;
using Microsoft.Extensions.DependencyInjection;

namespace Jabbo.Server.Tests.Crashes;

public sealed class CrashIntakeTests
{
    /// <summary>
    /// Holds frames with a folder and line number, one with a hexadecimal offset and one bare, so a
    /// single stack carries each kind of detail that a rebuild may change.
    /// </summary>
    private const string Stack = """
        at Jabbo.Combat.Player.Attack() in /home/builder/src/Jabbo/Combat/Player.cs:line 42
        at Jabbo.Combat.AttackManager.PlayerAttack() in /home/builder/src/Jabbo/Combat/AttackManager.cs:line 17
        at Jabbo.Engine.Routines.Runner.Step() + 0x1a
        at Jabbo.Engine.Host.Frame()
        """;

    private static object Report(string id, string type = "System.NullReferenceException", string stack = Stack, bool fatal = false) => new
    {
        id, fatal, type, message = "Object reference not set", stack, appVersion = "1.0.0", platform = "Linux", userId = "v1", time = 1_800_000_000_000,
    };

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Reports_of_one_fault_are_grouped_and_a_report_sent_again_counts_once(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        // Only line, folder and offset differ from Stack; the method names stay, so c2 has to join
        // the group of c1.
        var otherBuild = Stack.Replace(":line 42", ":line 57").Replace("/home/builder", "/ci/work").Replace("0x1a", "0x2c");

        // Four posts carry three ids: the second c2 is still answered with OK but must not be
        // counted, and c3 differs from c1 in its type while sharing the stack.
        foreach (var report in new[]
                 {
                     Report("c1", fatal: true), Report("c2", stack: otherBuild), Report("c2", stack: otherBuild),
                     Report("c3", type: "System.InvalidOperationException"),
                 })
        {
            using var answer = await server.Client.PostAsJsonAsync("/crashes/v1/report", report);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        var groups = await server.Services.GetRequiredService<CrashReport>().GroupsAsync(10);
        // The larger group comes first: c1 and c2 give a count of 2 with one fatal, c3 a count of
        // 1 with none.
        Assert.Equal([(2L, 1L), (1L, 0L)], groups.Select(g => (g.Count, g.Fatal)));
        Assert.Equal("System.NullReferenceException", groups[0].Type);
        Assert.Contains("Jabbo.Combat.Player.Attack()", groups[0].Frames);
        Assert.DoesNotContain("line", groups[0].Frames);
    }

    /// <summary>
    /// The first pair differs only in its fourth frame and stays equal; the second differs in its
    /// second frame, within the top three, and must not.
    /// </summary>
    [Theory]
    [InlineData("at A.First()\nat A.Second()\nat A.Third()\nat A.Fourth()", "at A.First()\nat A.Second()\nat A.Third()\nat Z.Other()", true)]
    [InlineData("at A.First()\nat A.Second()", "at A.First()\nat B.Second()", false)]
    [InlineData("at A.First() in /a/x.cs:line 1", "at A.First() in /b/x.cs:line 9", true)]
    [InlineData("at A.First() [0x00012] in <0x7f3a12345678>", "at A.First() [0x00044] in <0x7f3a87654321>", true)]
    public void Signatures_depend_on_the_top_three_frames_without_places_lines_or_offsets(string one, string two, bool same) =>
        Assert.Equal(same, CrashSignature.Of("T", one).Signature == CrashSignature.Of("T", two).Signature);

    [Theory]
    [InlineData("""{"id":"c","fatal":false}""", "type is required")]
    [InlineData("""{"type":"T"}""", "id is required")]
    [InlineData("""{"id":"c","type":"T","fatal":"yes"}""", "fatal must be true or false")]
    [InlineData("""{"id":"c","type":"T","time":"noon"}""", "time must be Unix milliseconds")]
    [InlineData("""{"id":"c","type":7}""", "type must be a text")]
    public async Task A_report_without_what_groups_it_is_an_invalid_argument_naming_the_field(string body, string message)
    {
        await using var server = await ServerHarness.StartAsync("sqlite");

        using var answer = await server.Client.PostAsync("/crashes/v1/report", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal(message, (string)(await answer.Content.ReadFromJsonAsync<JsonNode>())!["error"]!["message"]!);
    }
}

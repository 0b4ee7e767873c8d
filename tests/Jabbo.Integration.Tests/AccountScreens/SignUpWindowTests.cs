using System.Text.RegularExpressions;
using Jabbo.Engine.Settings;
using Jabbo.Integration.Tests.Desktop;
using Microsoft.Data.Sqlite;

namespace Jabbo.Integration.Tests.AccountScreens;

/// <summary>
/// A whole sign-up in the real window against the embedded server: the sign-up form mails a code, the test reads
/// it from the server's outbox as a player would on its mailbox page, and the next start, which reopens the
/// verification screen, takes the code (typed, or the mailed link as a deep link) into the game signed in.
/// </summary>
public sealed partial class SignUpWindowTests : IDisposable
{
    private const string Address = "ann@example.org";

    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-signup-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    private string Data => Path.Combine(_folder, "data");

    [GeneratedRegex(@"\b(\d{6})\b")] private static partial Regex Code();
    [GeneratedRegex(@"https?://\S+mode=signIn\S+")] private static partial Regex Link();

    private (int Exit, string Output) Run(string script, int frames, params string[] extra)
    {
        var path = Path.Combine(_folder, $"input-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, script);
        return DesktopProcess.Run(["--fixed-step", "--frames", frames.ToString(), "--input", path, "--data-dir", Data, .. extra], window: true,
            TimeSpan.FromSeconds(240));
    }

    private string Mail()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(Data, "server", "server.db")};Mode=ReadOnly");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT text_body FROM mail_outbox WHERE recipient = $to ORDER BY id DESC LIMIT 1";
        query.Parameters.AddWithValue("$to", Address);
        return query.ExecuteScalar() as string ?? "";
    }

    /// <summary>The pending sign-in address and whether a user has ever signed in, as the game stored them.</summary>
    private (string PendingAddress, int PreviouslyLogged) Stored()
    {
        var settings = SqliteStoredSettings.Open(Data);
        try { return (settings.GetString("email_link", ""), settings.GetInt("previouslyLogged", 0)); }
        finally { (settings as IDisposable)?.Dispose(); }
    }

    [WindowFact]
    public void A_sign_up_finished_with_the_typed_code_ends_in_the_game_signed_in() => SignUpAndVerify(byLink: false);

    [WindowFact]
    public void A_sign_up_finished_with_the_mailed_link_as_a_deep_link_ends_in_the_game_signed_in() => SignUpAndVerify(byLink: true);

    private void SignUpAndVerify(bool byLink)
    {
        // The landing screen's focus starts on sign-up; the form is filled by keyboard alone.
        var (exit, output) = Run($"""
            10 key ENTER
            11 type {Address}
            11.5 key TAB
            12 type {Address}
            12.5 key TAB
            13 type Letters4ever!
            13.5 key ENTER
            """, 1500);
        Assert.True(exit == 0, output);
        Assert.Equal((Address, 0), Stored());
        var mail = Mail();
        Assert.Matches(Code(), mail);

        var second = byLink
            ? Run("", 1500, "--deep-link", Link().Match(mail).Value)
            : Run(string.Join('\n', Code().Match(mail).Groups[1].Value.Select((digit, i) => $"{9 + i * 0.3:0.0} type {digit}")) + "\n12 key ENTER\n", 1500);
        Assert.True(second.Exit == 0, second.Output);
        Assert.Equal(("", 1), Stored());
        Assert.Contains("AuthStateChanged Signed in", second.Output);
    }
}

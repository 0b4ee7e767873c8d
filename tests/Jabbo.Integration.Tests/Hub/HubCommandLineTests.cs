/*
 * Starts the hub tool as a child process and checks its exit code and what it prints. Run passes
 * the API key through the environment and the password through standard input, then returns both
 * output streams joined. Wrong command lines must exit with 2 and print the usage; a well-formed
 * command that fails exits with 1.
 */
using System.Diagnostics;
using Jabbo.Hub;

namespace Jabbo.Integration.Tests.Hub;

/// <summary>The hub tool as a program: its command line, its exit codes, and the password read from standard input.</summary>
public sealed class HubCommandLineTests : IDisposable
{
    private readonly string _maker = Directory.CreateTempSubdirectory("jabbo-hub-cli-").FullName;

    public void Dispose() => Directory.Delete(_maker, recursive: true);

    private (int Exit, string Output) Run(string? apiKey, string stdin, params string[] args)
    {
        // The tool's assembly is located through one of its types, so the test starts the build it
        // was compiled against.
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { typeof(HubSession).Assembly.Location } };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child inherits this process's environment, so the variable is overwritten even when
        // there is no key; one set on the machine would otherwise get through.
        start.Environment["JABBO_API_KEY"] = apiKey ?? "";
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        process.StandardInput.Write(stdin);
        // Closing the stream marks the end of input. With nothing written, the password read then
        // ends instead of waiting for the time limit.
        process.StandardInput.Close();
        // Both streams are drained while the child runs. Waiting for its exit first could hang,
        // because a child that fills a pipe blocks until someone reads it.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the hub did not end");
        return (process.ExitCode, output.Result + errors.Result);
    }

    [Theory]
    [InlineData("key", "status", "--server is required")]
    [InlineData("key", "--server ftp://h status", "--server needs an absolute http or https address")]
    [InlineData("", "--server http://127.0.0.1:9 status", "JABBO_API_KEY is empty")]
    [InlineData("key", "--server http://127.0.0.1:9 signin not-an-address", "signin needs one e-mail address")]
    [InlineData("key", "--server http://127.0.0.1:9 dance", "give one command")]
    [InlineData("key", "--server http://127.0.0.1:9 --verbose status", "unknown option or missing value: --verbose")]
    public void A_wrong_command_line_exits_2_and_says_why(string apiKey, string args, string reason)
    {
        // Rows are split at each space, so no argument in them can contain one.
        var (exit, output) = Run(apiKey, "", args.Split(' '));
        Assert.Equal(2, exit);
        Assert.Contains(reason, output);
        Assert.Contains("usage: jabbo-hub", output);
    }

    [Fact]
    public void Status_of_an_empty_store_and_a_sign_in_without_server_or_password_fail_plainly()
    {
        var common = new[] { "--server", "http://127.0.0.1:9", "--maker-dir", _maker };
        // Status succeeds although the address is one the sign-in below cannot reach, so it
        // answers from the maker folder alone.
        Assert.Equal((0, "no shared sign-in"), Trimmed(Run("key", "", [.. common, "status"])));
        Assert.Equal((1, "no password was given on standard input"), Trimmed(Run("key", "", [.. common, "signin", "a@b.fr"])));
        var (exit, output) = Run("key", "secret\n", [.. common, "signin", "a@b.fr"]);
        Assert.Equal(1, exit);
        Assert.StartsWith("the server cannot be reached", output.Trim());
        // A failed sign-in must not leave a credentials file for a game to pick up.
        Assert.False(File.Exists(Path.Combine(_maker, "credentials.json")));
    }

    private static (int, string) Trimmed((int Exit, string Output) run) => (run.Exit, run.Output.Trim());
}

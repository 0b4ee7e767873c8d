/*
 * Runs the program headless from a private copy of its folder after changing one configuration
 * file there, then judges it by exit code and output. CopyProgram builds the copy and returns the
 * path to start, Spoil damages a file under its assets/config, and DesktopProcess runs the result,
 * in that order. xUnit creates a new instance of the class for each case, so no case sees the
 * damage done by another.
 */
using System.Text;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Startup;

/// <summary>A copy of the program with one configuration file spoilt stops with the loader's message, once, and exit 1.</summary>
public sealed class BadContentTests : IDisposable
{
    private readonly string _copy = Directory.CreateTempSubdirectory("jabbo-content-case-").FullName;

    /// <summary>
    /// Deleting recursively removes the symbolic links themselves and does not follow them, so the
    /// art and sound that CopyProgram linked stay where they are.
    /// </summary>
    public void Dispose() => Directory.Delete(_copy, recursive: true);

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // file, what is done to it, what the message must say (besides the file)
        { "shell/shell.json", "delete", "", "cannot read" },
        { "progression/currency.json", "latin-1", "", "is not valid UTF-8" },
        { "progression/currency.json", "replace", "\"m_ID\": \"Money\",", "field 'm_ID': is required" },
        { "combat/fight.json", "replace", "\"m_baseTurnTimerEnemy\": 3.6|\"m_baseTurnTimerEnemy\": -1", "field 'm_baseTurnTimerEnemy': -1 makes no sense" },
        { "combat/fight.json", "replace", "\"m_overallRecoveryTime\": 30|\"m_overallRecoveryTime\": 0", "field 'm_overallRecoveryTime': 0 makes no sense" },
        { "combat/player_stats.json", "replace", "\"m_healRepeatRate\": 2.0|\"m_healRepeatRate\": 0", "field 'm_healRepeatRate': 0 makes no sense" },
        { "progression/currency.json", "replace", "\"m_baseIncome\": 2|\"m_baseIncome\": -3", "field 'm_baseIncome': -3 makes no sense" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_content_stops_start_up_with_its_message_once_and_exit_1(string file, string spoil, string how, string message)
    {
        var program = CopyProgram();
        var path = Path.Combine(_copy, "assets", "config", file);
        Spoil(path, spoil, how);

        // The data folder lies inside the copy and goes with it in Dispose. The frame limit ends a
        // run that did load, and such a run exits with 0, so the 1 expected below tells the two
        // apart.
        var (exit, output) = DesktopProcess.RunProgram(program, ["--headless", "--frames", "600", "--data-dir", Profiles.TriedWithoutAccount(Path.Combine(_copy, "data"))], TimeSpan.FromSeconds(60));

        Assert.True(exit == 1, $"exit {exit}\n{output}");
        // Single fails on no match as well as on two, which is what holds the message to being
        // printed exactly once. The line it returns is then checked for the reason and for its
        // prefix.
        var line = Assert.Single(output.Split('\n'), l => l.Contains("config/" + file, StringComparison.Ordinal));
        Assert.Contains(message, line);
        Assert.StartsWith("[Error]", line);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_loads()
    {
        var program = CopyProgram();
        var path = Path.Combine(_copy, "assets", "config", "progression", "currency.json");
        // The whole new array, old content included, is built before the write opens the file, so
        // reading and writing the same path do not collide. EF BB BF is the UTF-8 byte order mark.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);

        var (exit, output) = DesktopProcess.RunProgram(program, ["--headless", "--frames", "600", "--data-dir", Profiles.TriedWithoutAccount(Path.Combine(_copy, "data"))], TimeSpan.FromSeconds(60));

        Assert.True(exit == 0, output);
    }

    private static void Spoil(string path, string spoil, string how)
    {
        switch (spoil)
        {
            case "delete":
                File.Delete(path);
                break;
            case "latin-1":
                // In UTF-8, E9 opens a three-byte sequence, and the newline after it cannot
                // continue one, so decoding must fail here. The bytes form a comment line of their
                // own, leaving the JSON below it unchanged.
                File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes("// caf"), 0xE9, (byte)'\n', .. File.ReadAllBytes(path)]);
                break;
            default:
                // The text before the bar is replaced by the text after it: "m_baseIncome": 2
                // becomes "m_baseIncome": -3. Without a bar there is one part, and the text is cut
                // out, as with the m_ID line.
                var parts = how.Split('|');
                var text = File.ReadAllText(path);
                // Replace does nothing when the text is absent. Checking first makes a reworded
                // configuration file fail here, not later as a puzzling exit code.
                Assert.Contains(parts[0], text);
                File.WriteAllText(path, text.Replace(parts[0], parts.Length > 1 ? parts[1] : ""));
                break;
        }
    }

    /// <summary>The program's files with a private copy of its configuration; the heavy art, sound and video are linked.</summary>
    private string CopyProgram()
    {
        var from = Path.GetDirectoryName(DesktopProcess.ProgramPath)!;
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(_copy, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from).Where(d => Path.GetFileName(d) != "assets"))
            Directory.CreateSymbolicLink(Path.Combine(_copy, Path.GetFileName(dir)), dir);
        var assets = Path.Combine(from, "assets");
        foreach (var dir in Directory.EnumerateDirectories(assets))
        {
            var target = Path.Combine(_copy, "assets", Path.GetFileName(dir));
            // Only config is copied for real, because Spoil writes into it; through a link it
            // would change the files every other run reads.
            if (Path.GetFileName(dir) != "config")
            {
                // A link can only be made in a folder that exists, and the copy's assets folder
                // may not have been created yet.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                Directory.CreateSymbolicLink(target, dir);
                continue;
            }
            // File.Copy does not create folders, so the tree of subfolders has to stand before the
            // files are copied into it.
            foreach (var sub in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(dir, sub)));
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(target, Path.GetRelativePath(dir, file)));
        }
        return Path.Combine(_copy, Path.GetFileName(DesktopProcess.ProgramPath));
    }
}

/*
 * Runs a private copy of the built desktop program against one broken configuration file and
 * checks how it refuses to start. The copy lives in a temporary folder so the broken file never
 * reaches the real program folder, and Dispose removes it after the test.
 */
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Game;

/// <summary>A copy of the program whose configuration is broken refuses to start the game, says where, and fails.</summary>
public sealed class BadContentStartTests : IDisposable
{
    private readonly string _copy = Directory.CreateTempSubdirectory("jabbo-bad-content-").FullName;

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    [Fact]
    public void A_dangling_reference_stops_the_run_with_a_failure_exit_naming_file_asset_and_field()
    {
        var programFolder = Path.GetDirectoryName(DesktopProcess.ProgramPath)!;
        CopyFolder(programFolder, _copy);
        var stats = Path.Combine(_copy, "assets", "config", "progression", "broken.json");
        // The stat is well formed apart from m_upgradeCurrency, which names a currency called Gold
        // that the configuration does not define.
        File.WriteAllText(stats, """{ "$type": "ScaleableStat", "name": "Broken", "m_saveID": "B", "m_upgradeCurrency": "Gold" }""");

        var (exit, output) = DesktopProcess.RunProgram(Path.Combine(_copy, Path.GetFileName(DesktopProcess.ProgramPath)),
            ["--headless", "--frames", "600", "--data-dir", Profiles.TriedWithoutAccount(Path.Combine(_copy, "data"))], TimeSpan.FromSeconds(60));

        // The whole output goes into the failure message, because an exit code alone would not
        // tell a crash from a refusal.
        Assert.True(exit == 1, $"exit {exit}\n{output}");
        Assert.Contains("cannot start the game", output);
        Assert.Contains("config/progression/broken.json", output);
        Assert.Contains("'Broken'", output);
        Assert.Contains("m_upgradeCurrency", output);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create missing directories. It also throws
        // on an existing file, so the target must start empty.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

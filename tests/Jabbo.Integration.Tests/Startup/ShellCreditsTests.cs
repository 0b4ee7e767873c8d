/*
 * Holds the shell configuration that ships with the program against what is really shipped: the
 * packages in its dependency list and the font files in its assets. Each test loads the
 * configuration afresh through Shell.
 */
using System.Text.Json;
using Jabbo.Desktop;
using Jabbo.Scenes;
using Jabbo.Engine.Assets;
using Jabbo.Progression.Startup;

namespace Jabbo.Integration.Tests.Startup;

public sealed class ShellCreditsTests
{
    private static ShellConfig Shell()
    {
        var database = new AssetDatabase(ShippedAssets.Root);
        // The type is registered before the folder is loaded, so that the database knows it when
        // it meets the file.
        database.RegisterType<ShellConfig>();
        database.LoadFolder("config/shell");
        return database.Get<ShellConfig>("Shell");
    }

    [Fact]
    public void Every_library_the_program_ships_with_is_credited()
    {
        var deps = Path.Combine(Path.GetDirectoryName(typeof(Program).Assembly.Location)!, "Jabbo.Desktop.deps.json");
        using var json = JsonDocument.Parse(File.ReadAllText(deps));
        var packages = json.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() == "package")
            .Select(l => l.Name.Split('/')[0]).ToList();
        // Assert.All passes on an empty list, so a list that came out empty has to fail here.
        Assert.NotEmpty(packages);
        packages.Add("Microsoft.NETCore.App");
        var credits = Shell().m_credits;
        Assert.All(packages, p => Assert.True(credits.Exists(c => c.Covers(p)), $"the credits do not name the package {p}"));
    }

    [Fact]
    public void Every_shipped_font_is_credited_with_its_licence()
    {
        var fonts = Directory.GetFiles(Path.Combine(ShippedAssets.Root, "fonts"), "*.ttf").Select(Path.GetFileName).ToList();
        Assert.NotEmpty(fonts);
        var credits = Shell().m_credits;
        // Naming the font is not enough: the same entry must also carry a licence text.
        Assert.All(fonts, f => Assert.True(credits.Exists(c => c.Covers(f!) && c.m_licence.Length > 0), $"the credits do not name the font {f}"));
    }

    [Fact]
    public void The_link_hosts_are_bare_host_names()
    {
        var shell = Shell();
        // Path and last argument are the same in both calls, so only the host differs.
        Assert.NotNull(PageAddress.Build(shell.m_helpLinkHost, "/", null));
        Assert.NotNull(PageAddress.Build(shell.m_websiteHost, "/", null));
    }
}

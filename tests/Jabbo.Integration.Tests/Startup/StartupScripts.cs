using Jabbo.Scenes.Settings;

namespace Jabbo.Integration.Tests.Startup;

/// <summary>Input scripts that work the settings panel, written from its layout; times in seconds from start.</summary>
internal static class StartupScripts
{
    public static readonly System.Numerics.Vector2 Gear = new(SettingsLayout.SettingButton.Center.X, SettingsLayout.SettingButton.Center.Y);

    /// <summary>Opens the panel, taps the switches of the given rows (0 music, 1 effects, 2 battery), closes it.</summary>
    public static string Switch(params int[] rows)
    {
        var lines = new List<string> { $"0.4 tap {Gear.X} {Gear.Y}" };
        var time = 0.8f;
        foreach (var row in rows)
        {
            var at = SettingsLayout.SwitchCentre(row);
            lines.Add(FormattableString.Invariant($"{time} tap {at.X} {at.Y}"));
            time += 0.3f;
        }
        var resume = SettingsLayout.CardCentre(SettingsLayout.Resume);
        lines.Add(FormattableString.Invariant($"{time} tap {resume.X} {resume.Y}"));
        return string.Join('\n', lines) + "\n";
    }

    public static string Write(string folder, string name, string script)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, script);
        return path;
    }
}

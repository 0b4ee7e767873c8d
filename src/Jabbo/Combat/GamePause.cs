using Jabbo.Progression;

namespace Jabbo.Combat;

/// <summary>The game's pause state as the fight reads it; without a settings menu in the scene nothing is paused.</summary>
internal static class GamePause
{
    public static bool IsPaused => SettingsMenu.Instance is { IsPaused: true };
}

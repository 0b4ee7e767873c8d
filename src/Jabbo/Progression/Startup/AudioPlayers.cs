using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Video;

namespace Jabbo.Progression.Startup;

/// <summary>Plays the splash videos without sound when the player has switched the music off.</summary>
public class AudioPlayers : Component
{
    public const string SFXSplash = "SFXSplash";

    /// <summary>The player switched the music off (stored "MusicOn" 1); the splash then plays silently.</summary>
    public static bool MusicSwitchedOff => StoredSettings.HasKey("MusicOn") && StoredSettings.GetInt("MusicOn") == 1;

    public VideoPlayer[] videoPlayers = [];
    public AudioMixer? mixer;

    protected override void Start()
    {
        if (!MusicSwitchedOff) return;
        foreach (var player in videoPlayers) player?.SetDirectAudioVolume(0, 0f);
        mixer?.SetFloat(SFXSplash, SettingsMenu.SilentVolume);
    }
}

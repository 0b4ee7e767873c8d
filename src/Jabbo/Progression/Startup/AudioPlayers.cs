using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Video;

namespace Jabbo.Progression.Startup;

/// <summary>Plays the splash videos without sound when the player has switched the music off.</summary>
public class AudioPlayers : Component
{
    public const string SFXSplash = "SFXSplash";

    public VideoPlayer[] videoPlayers = [];
    public AudioMixer? mixer;

    protected override void Start()
    {
        if (!StoredSettings.HasKey("MusicOn") || StoredSettings.GetInt("MusicOn") != 1) return;
        foreach (var player in videoPlayers) player?.SetDirectAudioVolume(0, 0f);
        mixer?.SetFloat(SFXSplash, SettingsMenu.SilentVolume);
    }
}

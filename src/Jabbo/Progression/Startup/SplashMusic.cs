using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;

namespace Jabbo.Progression.Startup;

/// <summary>
/// Starts the music of the area the player will fight in as the splash sting dies away, on a music player that
/// outlives the splash, so that no silence falls between the sting and the game: the screens in between (the
/// account overlay's clip and veil, the game scene's load) take seconds, and the game scene keeps the music
/// playing rather than starting it again. Nothing starts while the music is switched off.
/// </summary>
public class SplashMusic : Component
{
    public SplashScreens? m_splash;
    /// <summary>Seconds of the sting still to come when the music comes in.</summary>
    public float m_leadIn;
    public float m_fadeInTime;

    private AudioSource? _sting;

    /// <summary>On an object of its own that lives on through the scenes after the splash, until the music has started.</summary>
    public static void Create(SplashScreens splash, float leadIn, float fadeInTime)
    {
        var holder = new GameObject("Music After Splash");
        holder.AddComponent(new SplashMusic { m_splash = splash, m_leadIn = leadIn, m_fadeInTime = fadeInTime });
        GameObject.DontDestroyOnLoad(holder);
    }

    protected override void Update()
    {
        if (AudioPlayers.MusicSwitchedOff)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        if (StingStillToCome() || GameHost.Current.GetService<AssetDatabase>() is not { } content) return;
        if (content.All<AreaProgressionConfig>().FirstOrDefault()?.GetSavedArea()?.m_music is { } music)
        {
            var player = MusicPlayer.Instance;
            if (player == null)
            {
                player = new GameObject("Music Player").AddComponent<MusicPlayer>();
                GameObject.DontDestroyOnLoad(player.GameObject);
            }
            player.Play(music, m_fadeInTime, m_fadeInTime, crossfade: true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        }
        GameObject.Destroy(GameObject);
    }

    // Until the clip has played (or failed) the sting may yet start; once it sounds, its own position decides, also
    // after the splash has gone, so that a sound device that started late does not bring the music in over it.
    private bool StingStillToCome()
    {
        var splash = m_splash is { IsAlive: true } alive ? alive : null;
        if (splash?.m_videoPlayer?.GetComponent<VideoSoundTrack>()?.Source is { } source) _sting = source;
        if (_sting is { IsAlive: true, IsPlaying: true, Clip: { } clip }) return clip.Length - _sting.Time > m_leadIn;
        return splash is { once: false };
    }
}

using Jabbo.Audio;
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;
using Jabbo.Scenes;

namespace Jabbo.Desktop.Audio;

/// <summary>
/// A scene that only makes sound: the menu music and a fight cue every second, through the game's own mixer and
/// cues. It checks a machine's sound output (`--scene SoundCheck`) and is what the recording test listens to.
/// </summary>
public static class SoundCheckScene
{
    public const string Name = "SoundCheck";
    public const int BuildIndex = 91;

    public static void Build(Scene scene)
    {
        var audio = LoadAudioAssets(ShippedAssets.Root);
        if (audio == null) return;
        new GameObject("AudioListener").AddComponent<AudioListener>();
        new GameObject("AudioManager").AddComponent<AudioManager>();
        new GameObject("MusicPlayer").AddComponent<MusicPlayer>();
        new GameObject("Music").AddComponent(new MusicCueTrigger
        {
            m_music = audio.Get<MusicCue>("Music.Menu"), m_playEvent = SoundTrigger.Event.Start, m_fadeInTime = 0.5f,
        });
        new GameObject("Punches").AddComponent(new SoundCueTrigger
        {
            m_sound = audio.Get<SoundCue>("SFX.Punch"), m_playEvent = SoundTrigger.Event.Update,
            m_updatePlayInterval = new RangedFloat(0.8f, 1.2f),
        });
    }

    /// <summary>The mixer, cues and playlists of config/audio, with their clips decoding in the background.</summary>
    public static AssetDatabase? LoadAudioAssets(string assetsRoot)
    {
        var database = new AssetDatabase(assetsRoot);
        database.RegisterTypes(typeof(AudioMixer).Assembly);
        database.RegisterTypes(typeof(SoundCue).Assembly);
        try
        {
            database.LoadFolder("config/audio");
        }
        catch (AssetLoadException e)
        {
            Log.Error(e.Message);
            return null;
        }
        foreach (var sound in database.All<ISound>()) sound.Load();
        return database;
    }
}

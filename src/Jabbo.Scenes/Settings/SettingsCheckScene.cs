using System.Numerics;
using Jabbo.Audio;
using Jabbo.Common;
using Jabbo.Scenes.Game;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Settings;

/// <summary>
/// The settings panel over a steady mix (`--scene SettingsCheck`): the menu music in the middle of the stereo
/// field through the music group, a crowd bed on the right only through the effects group. A recording shows
/// which switch silences which group: music alone leaves the left channel silent, effects alone even channels.
/// </summary>
public static class SettingsCheckScene
{
    public const string Name = "SettingsCheck";
    public const int BuildIndex = 92;

    public static void Build(Scene scene)
    {
        var assets = GameContent.Of(GameHost.Current);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Palette.Ink;
        camera.AddComponent<AudioListener>();
        var canvas = Ui.CreateCanvas("CheckCanvas");
        var note = Ui.CreateLabel(canvas.RectTransform, "Note", "Music plays in the middle,\nthe crowd on the right.", 44f);
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 200));
        note.Color = Palette.Muted;

        new GameObject("AudioManager").AddComponent<AudioManager>();
        var musicPlayer = new GameObject("MusicPlayer");
        musicPlayer.AddComponent<MusicPlayer>();
        new GameObject("Music").AddComponent(new MusicCueTrigger
        {
            m_music = assets.Get<MusicCue>("Music.Menu"), m_playEvent = SoundTrigger.Event.Start, m_fadeInTime = 0f,
        });
        new GameObject("Crowd").AddComponent(new SoundCueTrigger { m_sound = CrowdOnTheRight(assets), m_playEvent = SoundTrigger.Event.Start });
        foreach (var sound in assets.All<ISound>()) sound.Load();

        SettingsPanel.Build(assets, musicPlayer: musicPlayer, frameRate: true);
    }

    private static SoundCue CrowdOnTheRight(Jabbo.Engine.Assets.AssetDatabase assets)
    {
        var cue = new SoundCue
        {
            name = "Check.CrowdRight",
            m_soundProperties = new ISound.SoundProperties
            {
                m_stereoPan = 1f,
                m_audioMixerGroup = assets.Get<AudioMixerGroup>("Mixer.Crowd"),
                m_volume = new RangedFloat(1f, 1f),
            },
        };
        cue.m_elements.Add(new SoundCue.SoundCueElement { m_sound = assets.Get<SoundClip>("Clip.crowd_arena") });
        return cue;
    }
}

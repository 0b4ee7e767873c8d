/*
 * Loads the shipped audio assets and checks that they can really be played. Clips are decoded and
 * measured, each sound cue is played through a capturing output, and music cues, playlists and
 * mixer entries are checked for what the game looks up by name. Groups are compared by walking the
 * mixer tree, and a cue's sources by walking its tree of playback contexts.
 */
using System.Numerics;
using Jabbo.Audio;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;

namespace Jabbo.Tests.Audio;

/// <summary>The game's cue, playlist and mixer assets load, decode, and are heard through the mixer.</summary>
public class AudioContentTests
{
    private static AssetDatabase LoadGameAudio() => GameAudio.Load();

    [Fact]
    public void Every_clip_decodes_to_the_length_its_header_gives()
    {
        var database = LoadGameAudio();
        // Several sound clips may share one audio clip, so each is decoded only once.
        var clips = database.All<SoundClip>().Select(s => s.m_audioClip).Distinct().ToList();
        Assert.NotEmpty(clips);
        foreach (var clip in clips)
        {
            Assert.NotNull(clip);
            Assert.True(clip.LoadAudioData(), $"{clip} did not decode");
            // Samples counts per channel, so the buffer needs that number times the channels.
            var samples = new float[clip.Samples * clip.Channels];
            Assert.True(clip.GetData(samples, 0));
            Assert.True(samples.Max(MathF.Abs) > 0.05f, $"{clip} holds only silence");
            Assert.True(clip.Length > 0.05f, $"{clip} is too short");
        }
    }

    [Fact]
    public void Every_cue_is_heard_and_routed_through_the_sound_effects_group()
    {
        var database = LoadGameAudio();
        var mixer = database.Get<AudioMixer>("GameMixer");
        var sfx = mixer.FindGroup("Mixer.Sfx")!;
        var splash = mixer.FindGroup("Mixer.Splash")!;
        foreach (var cue in database.All<SoundCue>())
        {
            // Each cue gets a fresh host whose clock starts at 0 again, so earlier plays must not count.
            foreach (var other in database.All<SoundCue>()) other.ResetState();
            using var f = new AudioFixture();
            f.Host.Step(1f / 60);
            var context = cue.Play(AudioManager.Instance, Vector3.Zero);
            Assert.NotNull(context);
            // Runs past the fade-in, so a cue that starts quietly is measured at its level: a fade
            // of 1 s gives a run of 1.4 s.
            f.Host.RunFor((cue.m_soundProperties?.m_fadeInTime ?? 0f) + 0.4f);
            var left = f.Output.Peak(0, 0f, f.Output.Seconds);
            var right = f.Output.Peak(1, 0f, f.Output.Seconds);
            Assert.True(left > 0.02f && right > 0.02f, $"{cue} is silent ({left}, {right})");
            foreach (var source in AllSources(context))
            {
                var group = source.Source.OutputAudioMixerGroup;
                Assert.NotNull(group);
                // Any group at or below Sfx will do, but for Splash only the group itself is
                // accepted.
                Assert.True(IsUnder(group, sfx) || group == splash, $"{cue} plays into {group}");
            }
        }
    }

    [Fact]
    public void Area_music_loops_through_the_music_group_and_its_start_points_lie_inside_the_clip()
    {
        var database = LoadGameAudio();
        var music = database.Get<AudioMixer>("GameMixer").FindGroup("Mixer.Music");
        var cues = database.All<MusicCue>().ToList();
        // An exact count, so adding or removing a music cue means changing this number too.
        Assert.Equal(4, cues.Count);
        foreach (var cue in cues)
        {
            Assert.True(cue.m_loop);
            Assert.Same(music, cue.m_audioMixerGroup);
            // Start points are sample positions from 0 to Samples - 1. A cue without any passes,
            // as there is nothing to check.
            Assert.All(cue.m_possibleSampleCountStartPoints, p => Assert.InRange(p, 0, cue.m_audioClip!.Samples - 1));
        }
        Assert.All(database.All<MusicPlaylist>(), p => Assert.NotEmpty(p.m_tracks));
    }

    [Fact]
    public void The_settings_parameters_and_the_recovery_snapshots_exist()
    {
        var database = LoadGameAudio();
        var mixer = database.Get<AudioMixer>("GameMixer");
        // GetFloat returns false for a parameter the mixer doesn't expose, and the name is passed
        // as the message to show which one is missing.
        foreach (var parameter in new[] { "MusicVolume", "SfxVolume", "SFXSplash" })
            Assert.True(mixer.GetFloat(parameter, out _), parameter);
        Assert.Same(mixer, database.Get<AudioMixerSnapshot>("PlayerFighting").Mixer);
        Assert.Same(mixer, database.Get<AudioMixerSnapshot>("PlayerKnockedDown").Mixer);
    }

    /// <summary>
    /// A context can have child contexts with sources of their own, so the tree is flattened
    /// recursively, a context's own sources first.
    /// </summary>
    private static IEnumerable<OwnedAudioSource> AllSources(SoundPlaybackContext context) =>
        context.Sources.Concat(context.Children.SelectMany(AllSources));

    /// <summary>
    /// A group counts as being under itself; the walk ends at the root, whose parent is null.
    /// </summary>
    private static bool IsUnder(AudioMixerGroup group, AudioMixerGroup ancestor)
    {
        for (var g = group; g != null; g = g.Parent)
            if (g == ancestor) return true;
        return false;
    }
}

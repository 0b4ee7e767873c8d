using System.Numerics;
using Jabbo.Audio;

namespace Jabbo.Combat;

/// <summary>Plays an optional fight sound through the audio manager; a missing cue is skipped.</summary>
internal static class FightSound
{
    public static void Play(SoundCue? cue, Vector3 position) => cue?.Play(AudioManager.Instance, position);
}

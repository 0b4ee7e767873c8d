using System.Collections;
using Jabbo.Common;

namespace Jabbo.Audio;

/// <summary>Lends audio sources to sounds at the moment they play, and runs the timed routines of their fades.</summary>
public interface IAudioSourceProvider
{
    /// <summary>A source to play through, or null when none is free.</summary>
    OwnedAudioSource? GetAudioSource();

    ITimedRoutineWrapper StartRoutine(IEnumerator routine);

    void StopRoutine(ITimedRoutineWrapper? routine);
}

using System.Collections;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Audio;

/// <summary>Fade routines for raw audio sources, counted in scaled frame time.</summary>
public static class AudioUtils
{
    /// <summary>Starts the source and raises it from silence to its current volume.</summary>
    public static IEnumerator FadeIn(AudioSource? source, float fadeTime)
    {
        if (source == null) yield break;
        var target = source.Volume;
        source.Play();
        var remaining = fadeTime;
        while (remaining > 0f && source.IsPlaying)
        {
            source.Volume = Math.Clamp(target * (1f - remaining / fadeTime), 0f, target);
            yield return null;
            remaining -= Time.DeltaTime;
        }
        source.Volume = target;
    }

    /// <summary>Lowers the source from its current volume to silence and stops it.</summary>
    public static IEnumerator FadeOut(AudioSource? source, float fadeTime)
    {
        if (source == null) yield break;
        var start = source.Volume;
        var remaining = fadeTime;
        while (remaining > 0f && source.IsPlaying)
        {
            yield return null;
            remaining -= Time.DeltaTime;
            source.Volume = Math.Clamp(start * remaining / fadeTime, 0f, start);
        }
        source.Volume = 0f;
        source.Stop();
    }
}

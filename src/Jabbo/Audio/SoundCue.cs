/*
 * Turns one play request into zero or more element plays, gathered in a new SoundPlaybackContext.
 * PlayInternal first checks the repeat time and the instance limit, then picks elements by
 * playback type, and PlayElement rolls each one's chance, merges properties and adds delays.
 * Elements may be cues themselves, whose contexts become children of this one. Play is the
 * top-level entry: it alone applies the cue's volume and fades to the context. In continuous
 * play-all mode, routines on the provider restart elements until the context is stopped.
 */
using System.Collections;
using System.Numerics;
using Jabbo.Common;
using Jabbo.Engine;

namespace Jabbo.Audio;

/// <summary>
/// A set of sounds played by weighted random choice with a no-repeat history, in sequence, or all at once, with a
/// minimum repeat time, a limit of simultaneous instances, per-element chance and delay, and continuous
/// retriggering. Its run-time state lives on the shared asset, so every caller shares throttling and history.
/// </summary>
public class SoundCue : ISound
{
    /// <summary>How the cue chooses what to play.</summary>
    public enum PlaybackType { Random = 0, Sequential = 1, SequentialRepeatLast = 2, PlayAll = 3 }

    /// <summary>Whether a play happens once or keeps retriggering its elements.</summary>
    public enum PlaybackMode { Step = 0, Continuous = 1 }

    /// <summary>One choice of the cue: a sound with its weight, chance and delay.</summary>
    public class SoundCueElement
    {
        public ISound? m_sound;
        public int m_weighting = 1;
        public float m_chanceToPlay = 1f;
        public bool m_ignoreParentProperties;
        public RangedFloat m_delay = new(0f, 0f);
    }

    /// <summary>
    /// May be null: the limits then come from DefaultProperties, while elements get the parent's
    /// properties or none.
    /// </summary>
    public SoundProperties? m_soundProperties = new();
    public PlaybackType m_playbackType;
    public int m_randomHistoryLength;
    public float m_sequenceResetDelay;
    /// <summary>
    /// Has an effect only together with PlayAll; see IsLoopOrContinuous.
    /// </summary>
    public PlaybackMode m_playbackMode;
    public List<SoundCueElement> m_elements = new();

    /// <summary>
    /// Starts at −1 so that the first step of a sequence lands on element 0.
    /// </summary>
    [NonSerialized] private int m_lastPlayedIndex = -1;
    [NonSerialized] private int[] m_randomPicks = [];
    [NonSerialized] private int[] m_randomHistory = [];
    [NonSerialized] private int m_randomHistoryCursor;
    // Oldest first. A list rather than linked nodes, so that a play adds no node object.
    [NonSerialized] private readonly List<SoundPlaybackContext> m_playingInstances = new();
    private static readonly SoundProperties DefaultProperties = new();
    private static readonly Predicate<SoundPlaybackContext> IsFinished = static c => !c.IsPlaying();

    /// <summary>Real time of the last start; the lowest float until the cue first plays.</summary>
    public float LastPlayTime { get; private set; } = float.MinValue;
    public int PlayingInstanceCount => m_playingInstances.Count;

    /// <summary>
    /// Lets the next play pass the repeat-time check. Sequence position, random history and playing
    /// instances stay, but with a positive m_sequenceResetDelay the next sequential play starts at
    /// element 0 again.
    /// </summary>
    public void ResetState() => LastPlayTime = float.MinValue;

    public override SoundPlaybackContext? Play(IAudioSourceProvider? audioSourceProvider, Vector3 position)
    {
        SoundPlaybackContext? context = null;
        PlayInternal(audioSourceProvider, position, ref context, null, 0f);
        // Has to follow PlayInternal, which creates the context and fills it with the sources and
        // children a fade-in acts on. The context is still null when the play was refused, and so
        // is the result.
        if (context != null && m_soundProperties != null) context.Initialise(m_soundProperties);
        return context;
    }

    public override void PlayInternal(IAudioSourceProvider? audioSourceProvider, Vector3 position, ref SoundPlaybackContext? parentContext,
        SoundProperties? parentSoundProperties, float delay)
    {
        var now = RealTime;
        var props = m_soundProperties ?? DefaultProperties;
        // With a repeat time of 0.5 and a last start at 10, a call at 10.4 is dropped and one at
        // 10.5 plays. A refusal leaves parentContext untouched.
        if (now < LastPlayTime + props.m_minRepeatTime) return;
        if (!PassesThrottle(props)) return;
        if (m_elements.Count == 0)
        {
            Log.Warning("No elements to play");
            return;
        }

        var context = new SoundPlaybackContext(audioSourceProvider);
        switch (m_playbackType)
        {
            case PlaybackType.Random:
                PlayElement(PickRandom(), audioSourceProvider, position, context, parentSoundProperties, delay);
                break;
            case PlaybackType.Sequential:
            case PlaybackType.SequentialRepeatLast:
                PlayElement(NextInSequence(now), audioSourceProvider, position, context, parentSoundProperties, delay);
                break;
            case PlaybackType.PlayAll:
                for (var i = 0; i < m_elements.Count; i++)
                    PlayElement(i, audioSourceProvider, position, context, parentSoundProperties, delay);
                break;
        }

        // Unthrottled cues would keep every finished context alive forever; only the playing ones matter.
        if (props.m_throttle <= 0) PruneFinished();
        m_playingInstances.Add(context);
        // A nested cue hangs its context under the caller's, so stops and volume changes pass
        // down; a top-level play gives its context back through the ref parameter.
        if (parentContext != null) parentContext.AddChildContext(context);
        else parentContext = context;
        // Set only now because NextInSequence compares with the previous start. A play whose
        // elements all failed their chance roll still counts here.
        LastPlayTime = now;
    }

    public override bool IsLoopOrContinuous() => m_playbackType == PlaybackType.PlayAll && m_playbackMode == PlaybackMode.Continuous;

    public override bool PlaysIn3DSpace => m_soundProperties is { m_spatialBlend: > 0f };

    public override void Load()
    {
        foreach (var element in m_elements) element?.m_sound?.Load();
    }

    public override void Unload()
    {
        foreach (var element in m_elements) element?.m_sound?.Unload();
    }

    /// <summary>
    /// Decides whether a new instance may start, and makes room if allowed; a limit of 0 or less
    /// means none. With a limit of 2 and two entries, one of them finished, pruning leaves one and
    /// the play passes. If both still play, the throttle type either refuses the play or ends the
    /// oldest.
    /// </summary>
    private bool PassesThrottle(SoundProperties props)
    {
        if (props.m_throttle <= 0 || m_playingInstances.Count < props.m_throttle) return true;
        PruneFinished();
        if (m_playingInstances.Count < props.m_throttle) return true;
        if (props.m_throttleType == SoundProperties.ThrottleType.DoNotPlay) return false;
        var oldest = m_playingInstances[0];
        oldest.StopPlayback();
        // Removed by hand because a context that is fading out still counts as playing and would
        // survive a prune; it can therefore be heard beside the new instance for its fade time.
        m_playingInstances.RemoveAt(0);
        return true;
    }

    /// <summary>
    /// A context with retrigger routines counts as playing even between sounds, so it stays listed
    /// until it is stopped.
    /// </summary>
    private void PruneFinished() => m_playingInstances.RemoveAll(IsFinished);

    /// <summary>
    /// Draws an element index by weight among those not in the recent history. With three elements
    /// and a history of 2, picks 0 and 1 leave only 2; that pick then overwrites the slot of 0,
    /// which becomes available again.
    /// </summary>
    private int PickRandom()
    {
        var random = GameHost.Current.Random;
        if (m_randomHistory.Length != Math.Max(0, m_randomHistoryLength))
        {
            m_randomHistory = new int[Math.Max(0, m_randomHistoryLength)];
            // −1 marks an empty slot, as it matches no element index.
            Array.Fill(m_randomHistory, -1);
        }
        if (m_randomPicks.Length != m_elements.Count) m_randomPicks = new int[m_elements.Count];

        var candidates = 0;
        for (var i = 0; i < m_elements.Count; i++)
            if (Array.IndexOf(m_randomHistory, i) < 0) m_randomPicks[candidates++] = i;
        // The history covers every element, so it is forgotten and all of them compete again.
        if (candidates == 0)
        {
            Array.Fill(m_randomHistory, -1);
            for (var i = 0; i < m_elements.Count; i++) m_randomPicks[i] = i;
            candidates = m_elements.Count;
        }

        var total = 0;
        for (var c = 0; c < candidates; c++) total += Math.Max(0, m_elements[m_randomPicks[c]]?.m_weighting ?? 0);
        if (total == 0)
        {
            Log.Warning("Total weight of all SoundCue elements is 0");
            // With no positive weight the choice is even over all elements; it ignores the history
            // and is not recorded in it.
            return random.Range(0, m_elements.Count);
        }

        // Weights 1 and 3 give a total of 4 and r from 0 to 3: 0 falls below zero at the first
        // candidate, 1 to 3 at the second. Null elements and negative weights count as 0 and
        // cannot win.
        var r = random.Range(0, total);
        var pick = m_randomPicks[candidates - 1];
        for (var c = 0; c < candidates; c++)
        {
            r -= Math.Max(0, m_elements[m_randomPicks[c]]?.m_weighting ?? 0);
            if (r < 0)
            {
                pick = m_randomPicks[c];
                break;
            }
        }
        if (m_randomHistory.Length > 0)
        {
            // The modulo also covers a cursor left over from a longer history: 3 with a new length
            // of 2 writes slot 1.
            m_randomHistory[m_randomHistoryCursor % m_randomHistory.Length] = pick;
            m_randomHistoryCursor = (m_randomHistoryCursor + 1) % m_randomHistory.Length;
        }
        return pick;
    }

    private int NextInSequence(float now)
    {
        int index;
        if (m_sequenceResetDelay > 0f && now - LastPlayTime > m_sequenceResetDelay) index = 0;
        else
        {
            index = m_lastPlayedIndex + 1;
            // Three elements run 0, 1, 2, 0 when sequential and 0, 1, 2, 2 when the last one
            // repeats.
            if (index >= m_elements.Count) index = m_playbackType == PlaybackType.SequentialRepeatLast ? m_elements.Count - 1 : 0;
        }
        m_lastPlayedIndex = index;
        return index;
    }

    private void PlayElement(int index, IAudioSourceProvider? provider, Vector3 position, SoundPlaybackContext context,
        SoundProperties? parentProperties, float delay)
    {
        var element = m_elements[index];
        var sound = element?.m_sound;
        if (element == null || sound == null) return;
        // The separate test for 0 is needed because a random value of exactly 0 would pass the
        // comparison.
        if (element.m_chanceToPlay == 0f || element.m_chanceToPlay < GameHost.Current.Random.Value) return;

        // Null drops this cue's own properties too, not just those of its parent.
        var properties = element.m_ignoreParentProperties ? null : Aggregate(parentProperties);
        var d = element.m_delay.GetRandomValue();
        var elementContext = context;
        // The context is not null, so a clip adds its source to it and a nested cue adds a child.
        // Delays add up: 0.5 here on top of an incoming 1 starts the sound after 1.5 seconds.
        sound.PlayInternal(provider, position, ref elementContext, properties, d + delay);

        // Sounds that loop by themselves need no restarting. Storing the routine in the context
        // lets StopSources end it.
        if (IsLoopOrContinuous() && !sound.IsLoopOrContinuous() && provider != null)
            context.AddRetriggerRoutine(provider.StartRoutine(Retrigger(provider, position, context, element, properties, d + delay)));
    }

    private SoundProperties? Aggregate(SoundProperties? parentProperties)
    {
        if (parentProperties == null) return m_soundProperties;
        if (m_soundProperties == null) return parentProperties;
        // Merges into a copy, because m_soundProperties belongs to the shared asset and must not
        // change with each parent.
        var aggregate = new SoundProperties(m_soundProperties);
        aggregate.InheritProperties(parentProperties);
        return aggregate;
    }

    private static IEnumerator Retrigger(IAudioSourceProvider provider, Vector3 position, SoundPlaybackContext context,
        SoundCueElement element, SoundProperties? properties, float firstDelay)
    {
        // Waits out the delay of the first play, so that the clip length is counted from its real
        // start.
        yield return new WaitForSeconds(firstDelay);
        // Only a plain SoundClip has a known length; other sounds use 0 and are spaced by the
        // element delay alone.
        var length = element.m_sound?.GetType() == typeof(SoundClip) ? ((SoundClip)element.m_sound).m_audioClip?.Length ?? 0f : 0f;
        while (true)
        {
            // A clip of 2 seconds with a delay of 0.5 restarts every 2.5 seconds. The delay is
            // drawn anew each round, but the chance to play is not rolled again.
            yield return new WaitForSeconds(length + element.m_delay.GetRandomValue());
            var retriggered = context;
            element.m_sound?.PlayInternal(provider, position, ref retriggered, properties, 0f);
        }
    }
}

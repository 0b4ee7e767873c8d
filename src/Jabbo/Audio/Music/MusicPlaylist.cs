using Jabbo.Engine;
using Jabbo.Engine.Assets;

namespace Jabbo.Audio;

/// <summary>An ordered or shuffled list of music cues with fade times, a loop type and a transition type.</summary>
public class MusicPlaylist : ConfigAsset
{
    /// <summary>The order tracks are played in.</summary>
    public enum PlayOrder { Sequential = 0, Shuffled = 1 }

    /// <summary>What follows the last track.</summary>
    public enum LoopType { None = 0, LoopCue = 1, LoopPlaylist = 2 }

    /// <summary>How a following track starts.</summary>
    public enum TransitionType { NewClipFromBeginning = 0, SynchroniseClips = 1 }

    public float m_fadeInTime = 3f;
    public float m_fadeOutTime = 3f;
    public bool m_crossfade = true;
    public PlayOrder m_playOrder = PlayOrder.Sequential;
    public LoopType m_loopType = LoopType.None;
    public TransitionType m_transitionType = TransitionType.NewClipFromBeginning;
    public List<MusicCue> m_tracks = new();
    public List<int> m_order = new();

    /// <summary>Position in the order; −1 is before the first track.</summary>
    public int CurrentTrackIndex { get; set; } = -1;

    public void ResetState()
    {
        CurrentTrackIndex = -1;
        CreateTrackOrder();
        ReShuffle();
    }

    public void CreateTrackOrder()
    {
        m_order.Clear();
        for (var i = 0; i < m_tracks.Count; i++) m_order.Add(i);
    }

    /// <summary>A new random permutation of the order, for shuffled playlists only.</summary>
    public void ReShuffle()
    {
        if (m_playOrder != PlayOrder.Shuffled) return;
        if (m_order.Count == 0) CreateTrackOrder();
        var old = new List<int>(m_order);
        m_order.Clear();
        var random = GameHost.Current.Random;
        while (old.Count > 0)
        {
            var at = random.Range(0, old.Count);
            m_order.Add(old[at]);
            old.RemoveAt(at);
        }
    }

    /// <summary>The position <see cref="GetClip"/> would take for a request; −1 asks for the next one by loop type.</summary>
    public int ResolveIndex(int index)
    {
        if (index != -1) return index;
        index = m_loopType switch
        {
            LoopType.LoopPlaylist => m_tracks.Count == 0 ? 0 : (CurrentTrackIndex + 1) % m_tracks.Count,
            LoopType.LoopCue => CurrentTrackIndex,
            _ => CurrentTrackIndex + 1,
        };
        return index == -1 ? 0 : index;
    }

    /// <summary>The track at a position of the order; −1 asks for the next one by loop type. Null past the end.</summary>
    public MusicCue? GetClip(int index)
    {
        index = ResolveIndex(index);
        CurrentTrackIndex = index;
        if (index < 0 || index >= m_tracks.Count) return null;
        if (m_playOrder != PlayOrder.Shuffled) return m_tracks[index];
        // Tracks added one by one after the order was made get their place in it first.
        if (m_order.Count != m_tracks.Count)
        {
            CreateTrackOrder();
            ReShuffle();
        }
        return m_tracks[m_order[index]];
    }

    public bool ContainsSameTracks(MusicPlaylist? playlist)
    {
        if (playlist == null || playlist.m_tracks.Count != m_tracks.Count) return false;
        foreach (var track in playlist.m_tracks)
            if (!m_tracks.Contains(track)) return false;
        return true;
    }
}

using Jabbo.Engine;

namespace Jabbo.Progression.Startup;

// Choosing the clip for a fold screen from the videos, which are kept in ascending aspect order and, within one
// aspect, in ascending width.
public partial class SplashScreens
{
    private static readonly HostLocal<string> s_videoChosenForSplash = new();

    /// <summary>Path of the clip chosen on a fold device; empty until one is chosen.</summary>
    public static string VideoChosenForSplash
    {
        get => s_videoChosenForSplash.Value ?? "";
        private set => s_videoChosenForSplash.Value = value;
    }

    public List<SplashVideo> m_videos = new();

    /// <summary>Adds a video where the list's order puts it, after any entry of the same aspect and width.</summary>
    public void AddVideo(SplashVideo video)
    {
        var index = m_videos.FindLastIndex(v => v.Aspect < video.Aspect || (v.Aspect == video.Aspect && v.Width <= video.Width));
        m_videos.Insert(index + 1, video);
    }

    /// <summary>The clip for the window's size: its exact size, else the nearest aspect at or below it, at the best width.</summary>
    public SplashVideo? SelectBestVideo()
    {
        if (m_videos.Count == 0) return null;
        float width = Screen.WindowWidth, height = Screen.WindowHeight;
        var chosen = ExactSize(width, height) ?? ByAspect(width / height);
        var best = SelectBestResolution(chosen, width, height);
        VideoChosenForSplash = best?.Path ?? "";
        return best;
    }

    /// <summary>The widest later entry of the same aspect that is still narrower than the screen, or the video itself.</summary>
    public SplashVideo? SelectBestResolution(SplashVideo? video, float screenWidth, float screenHeight)
    {
        if (video == null) return null;
        var index = m_videos.IndexOf(video);
        if (index < 0) return video;
        var candidate = video;
        for (var i = index + 1; i < m_videos.Count && m_videos[i].Aspect == video.Aspect; i++)
            if (m_videos[i].Width < screenWidth) candidate = m_videos[i];
        return candidate;
    }

    private SplashVideo? ExactSize(float width, float height) =>
        m_videos.Find(v => v.Width == width && v.Height == height);

    // The largest listed aspect at or below the screen's, or the first video below them all. The choice is the
    // first entry of that aspect, so that the resolution step can pick among all its sizes.
    private SplashVideo? ByAspect(float aspect)
    {
        if (float.IsNaN(aspect)) return null;
        var chosen = m_videos.FindLastIndex(v => v.Aspect <= aspect);
        return FirstOfAspect(Math.Max(chosen, 0));
    }

    private SplashVideo FirstOfAspect(int index)
    {
        var aspect = m_videos[index].Aspect;
        while (index > 0 && m_videos[index - 1].Aspect == aspect) index--;
        return m_videos[index];
    }
}

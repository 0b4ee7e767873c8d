namespace Jabbo.Progression.Startup;

public partial class SplashScreens
{
    /// <summary>One splash clip packaged with the application, with the screen size it was made for.</summary>
    public sealed class SplashVideo
    {
        public const string VIDEO_DIR = "SplashScreen";

        public string m_path = "";

        public SplashVideo() { }

        public SplashVideo(string path, float width, float height)
        {
            m_path = path;
            Width = width;
            Height = height;
        }

        /// <summary>Where the clip lies in the packaged resources.</summary>
        public string Path => VIDEO_DIR + "/" + m_path;

        public float Width { get; set; }
        public float Height { get; set; }
        public float Aspect => Width / Height;
        public float OrientationIndependentAspect => MathF.Max(Width, Height) / MathF.Min(Width, Height);

        public override string ToString() => $"{m_path} ({Width} x {Height})";
    }
}

namespace Jabbo.Engine;

/// <summary>How the window stands: taller than wide, or wider than tall.</summary>
public enum ScreenOrientation { Portrait, LandscapeLeft }

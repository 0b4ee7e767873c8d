namespace Jabbo.Engine;

/// <summary>The platforms the application can run on.</summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

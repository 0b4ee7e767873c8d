namespace Jabbo.Platform.RemoteConfig;

/// <summary>How the last fetch went; the numbers are the ones the logs use.</summary>
public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2 }

/// <summary>The outcome and the time of the last fetch attempt.</summary>
public sealed record ConfigFetchInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime);

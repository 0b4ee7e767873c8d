namespace Jabbo.Platform;

/// <summary>The server could not be reached or did not answer in time.</summary>
public sealed class NetworkRequestFailedException : Exception
{
    public const string DefaultMessage = "A network error (such as timeout, interrupted connection or unreachable host) has occurred.";

    public NetworkRequestFailedException() : base(DefaultMessage) { }

    public NetworkRequestFailedException(string message) : base(message) { }

    public NetworkRequestFailedException(string message, Exception inner) : base(message, inner) { }
}

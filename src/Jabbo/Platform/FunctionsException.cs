namespace Jabbo.Platform;

/// <summary>A remote function answered with an error: its status ("INVALID_ARGUMENT", "INTERNAL"…) and message.</summary>
public sealed class FunctionsException : Exception
{
    public FunctionsException() : this("INTERNAL", "the remote function failed") { }

    public FunctionsException(string message) : this("INTERNAL", message) { }

    public FunctionsException(string message, Exception inner) : base(message, inner) => Status = "INTERNAL";

    public FunctionsException(string status, string message) : base(message) => Status = status;

    public string Status { get; }
}

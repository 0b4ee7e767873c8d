using System.Collections;
using Jabbo.Platform;

namespace Jabbo.Account.Core;

public partial class quillonPlusSystem
{
    /// <summary>The JSON shape of the country look-up's answer.</summary>
    public sealed class GeoIPLookup
    {
        public GeoIPLookupCountry? country { get; set; }
    }

    public sealed class GeoIPLookupCountry
    {
        public string? iso_code { get; set; }
    }

    /// <summary>A routine wait that lasts while its task has not completed.</summary>
    public sealed class YieldTask(Task task) : IEnumerator
    {
        public Task Task { get; } = task;
        public object? Current => null;
        public bool MoveNext() => !Task.IsCompleted;
        public void Reset() { }
    }

    /// <summary>Where an error's message is shown on the account screens.</summary>
    public enum ErrorType
    {
        email = 0,
        password = 1,
        none = 2,
    }

    /// <summary>The localization term of an error's message and where it is shown.</summary>
    public sealed class AuthErrorMessageWrapper(string? message, ErrorType type)
    {
        public string? locString = message;
        public ErrorType errorType = type;
    }
}

/// <summary>Handed to the crash reporter when a feedback could not be sent.</summary>
public sealed class FeedbackQVSentFailure : Exception
{
    public FeedbackQVSentFailure() { }
    public FeedbackQVSentFailure(string message) : base(message) { }
    public FeedbackQVSentFailure(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Handed to the crash reporter when a landing screen variant could not be downloaded.</summary>
public sealed class DownloadLandingScreenFailed : Exception
{
    public DownloadLandingScreenFailed() { }
    public DownloadLandingScreenFailed(string message) : base(message) { }
    public DownloadLandingScreenFailed(string message, Exception inner) : base(message, inner) { }
}

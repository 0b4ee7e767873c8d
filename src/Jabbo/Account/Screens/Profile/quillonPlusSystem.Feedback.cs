/*
 * Sends the feedback and counts it as delivered only when the call completes and the response is
 * exactly "ok". Success is reported to analytics, remembered through SetFeedbackSent and hides the
 * popup. Other outcomes leave the popup as it is, play the error banner and log an exception.
 */
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Platform;

namespace Jabbo.Account.Core;

/// <summary>The player's like or dislike and comment, sent to the server once; a failure keeps the popup for another try.</summary>
public partial class quillonPlusSystem
{
    public async Task SendFeedback(string feedback, int sentiment)
    {
        // Clears an earlier error, so that the failure branch below does not read a stale code.
        ResetLastError();
        Log.Info("Send Feedback");
        var (done, response) = await Outcome("SendFeedback", SaveFeedbackCall(feedback, sentiment));
        string failure;
        if (done && response == "ok")
        {
            Log.Info("feedback sent successfully.");
            FirebaseAnalyticsManager.Instance.EmitEvent(new popup_feedback_qv_closed
            {
                closing_reason = "feedback_sent", like_state = sentiment.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            SetFeedbackSent();
            FeedbackPopup?.SetActive(false);
            return;
        }
        if (done)
        {
            SetLastError(AuthError.Failure, "encountered an error: " + response);
            failure = "feedback sent failed. " + response;
        }
        else failure = m_lastErrorCode == AuthError.Cancelled ? "SendFeedback was canceled." : "SendFeedback " + m_lastError;
        ErrorBanner?.Play("");
        // The logging task is discarded on purpose: the caller does not wait for it.
        _ = Services?.Crashlytics.LogException(new FeedbackQVSentFailure(failure));
    }
}

using Jabbo.Platform.Companion;

namespace Jabbo.Account.Plugins;

/// <summary>
/// Holds one answer of the companion layer. It may be written from a worker thread; routines on the main loop
/// poll <see cref="IsConditionMet"/> once per frame and then read the result or the error.
/// </summary>
public sealed class AndroidPluginQLIDCallback : IPluginCallback
{
    private volatile bool m_callbackConditionMet;
    private string m_lastError = "";
    private string m_successResult = "";

    public void onSuccess(string result)
    {
        m_lastError = "";
        m_successResult = result;
        m_callbackConditionMet = true;
    }

    public void onError(string message)
    {
        m_lastError = message;
        m_callbackConditionMet = true;
    }

    public bool IsConditionMet() => m_callbackConditionMet;

    public string GetSuccessResult() => m_successResult;

    public string GetLastError() => m_lastError;
}

using Jabbo.Engine;

namespace Jabbo.Account.Screens;

/// <summary>One password-rule indicator of the sign-up form: a tick when the rule holds, a cross when not, red when in error.</summary>
public class conditionCheck : Component
{
    public GameObject? wrong;
    public GameObject? well;
    public GameObject? errorRed;

    public void setCondition(bool ok)
    {
        well?.SetActive(ok);
        wrong?.SetActive(!ok);
        errorRed?.SetActive(false);
    }

    public void setError()
    {
        wrong?.SetActive(false);
        well?.SetActive(false);
        errorRed?.SetActive(true);
    }
}

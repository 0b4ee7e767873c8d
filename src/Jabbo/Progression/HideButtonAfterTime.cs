using System.Collections;
using Jabbo.Engine;

namespace Jabbo.Progression;

/// <summary>Hides a button a number of game seconds after this object is switched on.</summary>
public class HideButtonAfterTime : Component
{
    public GameObject? buttonToHide;
    public int timeToHide;

    protected override void OnEnable() => StartRoutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(timeToHide);
        buttonToHide?.SetActive(false);
    }
}

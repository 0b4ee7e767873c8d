using Jabbo.Engine;

namespace Jabbo.Account.Screens;

/// <summary>The waiting screen: shown until the landing screen is in place, then it hands over and hides.</summary>
public class waitForLandingScreen : Component
{
    protected override void Update()
    {
        if (mainMenu.Instance is not { m_landingScreenReady: true } menu) return;
        menu.landingScreen?.SetActive(true);
        GameObject.SetActive(false);
    }
}

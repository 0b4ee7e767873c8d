using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>On the landing carousel: the logo stands over every page but the fourth, which shows its own.</summary>
public class ScrollLandingControl : Component
{
    public const int PageWithOwnLogo = 3;

    public GameObject? m_qlLogo;

    protected override void Awake()
    {
        if (GetComponent<PagedCarousel>() is { } carousel) carousel.PanelCentered += onPanelCentered;
    }

    public void onPanelCentered(int id0, int id1) => m_qlLogo?.SetActive(id0 != PageWithOwnLogo);
}

using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>The in-game profile button: the profile of a verified player, else the try-sign-up prompt.</summary>
public class screenProfileButton : Component
{
    public Button? profileButton;

    protected override void Start()
    {
        if (profileButton != null) profileButton.Clicked += () => quillonPlusSystem.Instance?.CustomProfileButtonPressed();
    }
}

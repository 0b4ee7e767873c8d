using Jabbo.Account.Core;
using Jabbo.Engine;

namespace Jabbo.Progression.Startup;

/// <summary>The in-game profile button: hands the press to the account service when the scene has one.</summary>
public sealed class QLProfileButton : Component
{
    public void OpenQLProfile() => quillonPlusSystem.Instance?.CustomProfileButtonPressed();
}

using Jabbo.Engine;

namespace Jabbo.Progression.Startup;

/// <summary>Switches off an object that is not meant for this build as soon as the scene starts.</summary>
public class TurnMeOffAndroid : Component
{
    public GameObject? turnMeOffObject;

    protected override void Start() => OffWithMe();

    public void OffWithMe() => turnMeOffObject?.SetActive(false);
}

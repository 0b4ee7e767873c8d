namespace Jabbo.Engine.UI;

/// <summary>Fades a UI subtree and switches its pointer handling off as one.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

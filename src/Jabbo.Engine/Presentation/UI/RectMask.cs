namespace Jabbo.Engine.UI;

/// <summary>Shows its object's children only inside its rectangle (as drawn, axis-aligned), and lets pointers hit them only there.</summary>
public sealed class RectMask : Component;

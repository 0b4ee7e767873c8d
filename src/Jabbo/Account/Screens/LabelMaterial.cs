using Jabbo.Engine;

namespace Jabbo.Account.Screens;

/// <summary>How the application draws a kind of template text (buttons, links): its colour and whether it is underlined.</summary>
public sealed record LabelMaterial(string Name, Color Color, bool Underline);

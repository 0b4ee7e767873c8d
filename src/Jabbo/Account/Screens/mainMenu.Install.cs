using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Engine.UI.Bundles;
using LandingScreenComponent = Jabbo.Account.Screens.landingScreen;

namespace Jabbo.Account.Screens;

public partial class mainMenu
{
    /// <summary>Builds the chosen template next to the current landing screen, inactive, with the application's fonts, and makes it the landing screen.</summary>
    private void InstallLandingTemplate(UiTemplate template)
    {
        var anchor = landingScreen;
        var parent = anchor?.Transform.Parent ?? Transform;
        var instance = template.Instantiate(parent, active: false);
        if (anchor != null) instance.Transform.SetSiblingIndex(anchor.Transform.GetSiblingIndex() + 1);
        foreach (var label in instance.GetComponentsInChildren<TemplateLabel>(includeInactive: true)) ApplyFont(label);
        LandingScreenComponent.WireTemplate(instance);
        landingScreen = instance;
        m_landingScreenReady = true;
    }

    /// <summary>A label named for the bold face gets <see cref="fontPT"/> (links their material); every other gets <see cref="fontQuillonia"/> (buttons theirs).</summary>
    public void ApplyFont(TemplateLabel source)
    {
        if (source.GetComponent<Label>() is not { } label) return;
        // A text of its own stays when the game has no such term (content newer than the game).
        if (source.Term is { Length: > 0 } term && (label.Text.Length == 0 || ScreenTexts.Has(term))) ScreenTexts.Apply(label, term);
        var bold = source.FontName.Contains("PT Sans Bold", StringComparison.Ordinal);
        var face = bold ? fontPT : fontQuillonia;
        var material = bold
            ? source.MaterialName.Contains("Link", StringComparison.Ordinal) ? fontPTLink : null
            : source.MaterialName.Contains("Button", StringComparison.Ordinal) ? fontQuilloniaButton : null;
        if (face != null)
        {
            label.FontFamily = face.Family;
            label.Bold = (face.Style & FontStyle.Bold) != 0;
        }
        if (material == null) return;
        label.Color = material.Color;
        if (!material.Underline) return;
        label.RichText = true;
        label.Text = "<u>" + label.Text + "</u>";
    }
}

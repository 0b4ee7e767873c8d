using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Progression.Startup;

/// <summary>Alternates a label between a thematic text and its explanation every <see cref="initialTimer"/> frames.</summary>
public class TextToggle : Component
{
    public Label? textField;
    public string explanationText = "";
    public string thematicText = "";
    public int timer;
    public bool explainerOn;
    public int initialTimer;

    protected override void Start() => initialTimer = timer;

    protected override void Update()
    {
        TimerGoDown();
        if (textField != null) textField.Text = explainerOn ? thematicText : explanationText;
    }

    /// <summary>Counts one frame down; the frame after the count runs out flips the text and starts the count again.</summary>
    public void TimerGoDown()
    {
        var before = timer--;
        if (before > 1) return;
        explainerOn = !explainerOn;
        timer = initialTimer;
    }

    public void ExplainerToggle() => explainerOn = !explainerOn;
}

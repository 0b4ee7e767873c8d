using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>Starts each floating number a little off its anchor, so quick blows do not print on top of each other.</summary>
public sealed class NumberScatter : Component
{
    public Vector2 m_range = new(70, 30);

    protected override void OnEnable()
    {
        var random = GameHost.Current.Random;
        RectTransform.Of(GameObject).AnchoredPosition = new Vector2(random.Range(-m_range.X, m_range.X), random.Range(-m_range.Y, m_range.Y));
    }
}

using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>A number of the knocked-down count: it stamps in large, shrinks and fades within a second, then removes itself.</summary>
public sealed class CountPop : Component
{
    public const float Length = 0.9f;

    public CanvasGroup? m_group;
    private float _time;

    protected override void OnEnable() => _time = 0;

    protected override void Update()
    {
        // Real time: the count runs in seconds the player feels, also in slow motion.
        _time += Time.UnscaledDeltaTime;
        var t = Math.Clamp(_time / Length, 0f, 1f);
        var scale = 1.6f - 0.6f * MathF.Sqrt(t);
        Transform.LocalScale = new Vector3(scale, scale, 1);
        if (m_group != null) m_group.Alpha = 1f - t * t;
        if (_time >= Length) GameObject.Destroy(GameObject);
    }
}

using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// The knockout banner: it slams in when shown. After a count-out it stays with the restart button; shown when the
/// area restarts after the last allowed get-up, it goes away by itself once it has been read.
/// </summary>
public sealed class KnockoutBanner : Component
{
    private const float SlamSeconds = 0.25f;
    private const float ReadSeconds = 2.5f;

    private float _age;

    protected override void OnEnable() => _age = 0;

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        var slam = Math.Clamp(_age / SlamSeconds, 0f, 1f);
        var scale = 2.2f - 1.2f * slam * slam;
        Transform.LocalScale = new Vector3(scale, scale, 1);
        Transform.LocalEulerAngles = new Vector3(0, 0, -6 * slam);
        if (!RecoveryManager.RecoveryActive && _age > ReadSeconds) GameObject.SetActive(false);
    }
}

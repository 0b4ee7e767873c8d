using System.Collections;
using System.Numerics;
using Jabbo.Engine;

namespace Jabbo.Combat;

/// <summary>
/// Shakes the camera it sits on. The shake counts down in real time, so slow motion does not stretch it, and the
/// camera always comes back to where it rested before the first of overlapping shakes.
/// </summary>
public class CameraShake : Component
{
    private static readonly HostLocal<CameraShake> s_instance = new();

    private Vector3 _originalPos;
    private float _timeAtCurrentFrame;
    private float _timeAtLastFrame;
    private float _fakeDelta;
    private RoutineHandle? _shake;
    private bool _displacing;

    public static CameraShake? instance => s_instance.Value;

    protected override void Awake()
    {
        s_instance.Value = this;
        _timeAtLastFrame = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        _timeAtCurrentFrame = Time.RealtimeSinceStartup;
        _fakeDelta = _timeAtCurrentFrame - _timeAtLastFrame;
        _timeAtLastFrame = _timeAtCurrentFrame;
    }

    /// <summary>Shakes the scene's camera after <paramref name="delay"/> game seconds for <paramref name="duration"/> real seconds.</summary>
    public static void Shake(float delay, float duration, float amount)
    {
        if (instance is { IsActiveAndEnabled: true } shake) shake.StartShake(delay, duration, amount);
    }

    private void StartShake(float delay, float duration, float amount)
    {
        if (!_displacing) _originalPos = Transform.LocalPosition;
        StopRoutine(_shake);
        _shake = StartRoutine(ShakeRoutine(delay, duration, amount));
    }

    private IEnumerator ShakeRoutine(float delay, float duration, float amount)
    {
        yield return new WaitForSeconds(delay);
        var remaining = duration;
        while (remaining > 0)
        {
            _displacing = true;
            Transform.LocalPosition = _originalPos + InsideUnitSphere() * amount;
            remaining -= _fakeDelta;
            yield return null;
        }
        Transform.LocalPosition = _originalPos;
        _displacing = false;
    }

    private static Vector3 InsideUnitSphere()
    {
        var random = GameHost.Current.Random;
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}

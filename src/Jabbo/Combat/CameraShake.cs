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

    private Vector3 _originalPos;
    private float _timeAtCurrentFrame;
    private float _timeAtLastFrame;
    private float _fakeDelta;
    private RoutineHandle? _shake;
    private bool _displacing;
    private ShakeRun? _run;
    private WaitForSeconds? _delay;

    public static CameraShake? instance => HostSingleton<CameraShake>.Instance;

    protected override void Awake()
    {
        HostSingleton<CameraShake>.Register(this);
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
        // A shake comes with every blow taken: its run, its wait and (once the last run is cleared away) its handle are reused.
        if (_delay is not { } wait || !wait.Seconds.Equals(delay)) _delay = new WaitForSeconds(delay);
        _run ??= new ShakeRun(this);
        _run.Begin(_delay, duration, amount);
        _shake = StartRoutine(_run, _shake);
    }

    /// <summary>The shake as a routine: the delay, then one displacement a frame until the real time is used up, then rest.</summary>
    private sealed class ShakeRun(CameraShake shake) : IEnumerator
    {
        private WaitForSeconds? _delay;
        private float _remaining;
        private float _amount;
        private int _step;

        public object? Current { get; private set; }

        public void Begin(WaitForSeconds delay, float duration, float amount)
        {
            (_delay, _remaining, _amount, _step) = (delay, duration, amount, 0);
            Current = null;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                Current = _delay;
                return true;
            }
            Current = null;
            if (_step == 1 && _remaining > 0)
            {
                shake._displacing = true;
                shake.Transform.LocalPosition = shake._originalPos + InsideUnitSphere() * _amount;
                _remaining -= shake._fakeDelta;
                return true;
            }
            if (_step == 1)
            {
                _step = 2;
                shake.Transform.LocalPosition = shake._originalPos;
                shake._displacing = false;
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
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

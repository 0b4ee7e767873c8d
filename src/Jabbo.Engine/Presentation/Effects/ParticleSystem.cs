using System.Numerics;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Presentation.Effects;

/// <summary>
/// One-shot or looping particles: a burst at the start and a steady emission for <see cref="Duration"/> seconds,
/// each particle flying off in a spread around <see cref="Direction"/>, falling with <see cref="Gravity"/>,
/// fading from <see cref="StartColor"/> to <see cref="EndColor"/>. Under a canvas it emits from its rectangle's
/// pivot in canvas units and draws with the UI; elsewhere it lives in the world. Directions count degrees
/// counter-clockwise from right, so 90 is up on screen either way. Switching the object off and on replays it.
/// </summary>
public sealed class ParticleSystem : Component, IWorldDrawable
{
    private List<Particle> _particles = new();
    private CreationStamp _stamp;
    private Random _random;
    private float _elapsed;
    private float _emitDebt;
    private bool _inCanvas;
    private bool _playPending;

    public ParticleSystem()
    {
        _stamp = CreationStamp.For(this);
        _random = new Random(RandomSeed);
    }

    public Texture Texture { get; set; } = Texture.Circle;
    public Sprite? Sprite { get; set; }
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public int BurstCount { get; set; } = 20;
    public float EmissionRate { get; set; }
    public FloatRange Lifetime { get; set; } = new(0.4f, 0.8f);
    public FloatRange Speed { get; set; } = new(200f, 500f);
    public FloatRange Size { get; set; } = new(16f, 32f);
    public float EndSizeFactor { get; set; } = 0.2f;
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    public Vector2 Gravity { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public bool UnscaledTime { get; set; }
    public int MaxParticles { get; set; } = 500;
    public int RandomSeed { get; set; } = 1;
    public int SortingOrder { get; set; }

    public long CreationIndex => _stamp.Value;
    public bool IsPlaying { get; private set; }
    public int ParticleCount => _particles.Count;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsRunning => IsPlaying || _particles.Count > 0;
    public IReadOnlyList<Particle> Particles => _particles;
    /// <summary>Whether its particles are in canvas units (under a canvas) rather than world units.</summary>
    public bool InCanvas => _inCanvas;

    public void Play()
    {
        _elapsed = 0;
        _emitDebt = 0;
        _random = new Random(RandomSeed);
        IsPlaying = true;
        Emit(BurstCount);
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _particles.Clear();

    protected internal override void Awake()
    {
        // A copy of a template starts with particles of its own.
        if (_stamp.Renew(this)) _particles = new List<Particle>();
    }

    protected internal override void OnEnable()
    {
        _inCanvas = GameObject.GetComponentInParent<Canvas>() != null;
        if (!_inCanvas) WorldDrawables.Current.Add(this);
        // Played on the next update, so a freshly added effect is set up before its first burst.
        _playPending = PlayOnEnable;
    }

    protected internal override void OnDisable()
    {
        WorldDrawables.Current.Remove(this);
        Stop(clear: true);
    }

    protected internal override void Update()
    {
        if (_playPending)
        {
            _playPending = false;
            Play();
        }
        var time = GameHost.Current.Time;
        Simulate(UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = _inCanvas ? new Vector2(Gravity.X, -Gravity.Y) : Gravity;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (!IsPlaying) return;
        _elapsed += dt;
        _emitDebt += EmissionRate * dt;
        var whole = (int)_emitDebt;
        _emitDebt -= whole;
        Emit(whole);
        if (_elapsed < Duration) return;
        if (Loop)
        {
            _elapsed -= Duration;
            Emit(BurstCount);
        }
        else IsPlaying = false;
    }

    private void Emit(int count)
    {
        var origin = EmitterPoint();
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var degrees = Direction + ((float)_random.NextDouble() - 0.5f) * Spread;
            var radians = degrees * MathF.PI / 180f;
            // World y is up, canvas y is down.
            var direction = new Vector2(MathF.Cos(radians), _inCanvas ? -MathF.Sin(radians) : MathF.Sin(radians));
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = direction * Speed.Pick(_random),
                Size = Size.Pick(_random),
                Lifetime = MathF.Max(Lifetime.Pick(_random), 1e-3f),
            });
        }
    }

    private Vector2 EmitterPoint()
    {
        if (!_inCanvas) return new Vector2(Transform.Position.X, Transform.Position.Y);
        var rect = RectTransform.Of(GameObject);
        return Vector2.Transform(rect.Rect.PointAt(rect.Pivot), rect.LocalToCanvas);
    }
}

/// <summary>One live particle: where it is (world or canvas units), how fast it goes, its size and age.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Size;
    public float Age;
    public float Lifetime;

    public readonly float Progress => Age / Lifetime;
}

/// <summary>A range to draw uniform random values from.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public float Pick(Random random) => Min + (Max - Min) * (float)random.NextDouble();
}

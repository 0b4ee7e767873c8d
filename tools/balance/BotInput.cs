using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Input;

namespace Jabbo.Balance;

/// <summary>
/// The scripted player's hands: strikes with the strike key at its strategy's rate and holds the guard key as its
/// strategy says, reading the enemy's wind-ups the way a player reads the mark. A run's seed gives the hands
/// their unevenness: each gap between taps is a quarter longer or shorter at random, a guard's reaction and
/// release wander by a few hundredths, and blind toggling starts at a random point of its period.
/// </summary>
internal sealed class BotInput : IInputSource, IDisposable
{
    /// <summary>A player's reaction to the wind-up mark, and how far before the blow a good guard lets go.</summary>
    private const float Reaction = 0.2f, ReleaseLead = 0.05f;
    private const float BlindTogglePeriod = 0.5f;
    private const double TapUnevenness = 0.25, GuardWander = 0.03;

    private readonly Strategy _strategy;
    private readonly GameTime _clock;
    private readonly Random _hands;
    private readonly double _togglePhase;
    private double _nextTap;
    private double _raiseAt = double.MaxValue, _lowerAt = double.MaxValue;
    private bool _guardHeld;

    public BotInput(Strategy strategy, GameTime clock, int seed)
    {
        _strategy = strategy;
        _clock = clock;
        _hands = new Random(seed);
        _togglePhase = _hands.NextDouble() * BlindTogglePeriod;
        Enemy.WindUpStarted += OnWindUp;
    }

    public void Dispose() => Enemy.WindUpStarted -= OnWindUp;

    private void OnWindUp(float secondsToBlow)
    {
        if (_strategy.Guarding != Guarding.Well) return;
        var now = _clock.Time;
        _raiseAt = now + Math.Min(Reaction + Wander(), secondsToBlow / 2);
        _lowerAt = now + secondsToBlow - (ReleaseLead + Wander() / 2);
    }

    public void Poll(InputFrame frame)
    {
        var real = frame.RealTime;
        if (real >= _nextTap)
        {
            frame.KeyDown(Key.Space);
            _nextTap = real + (1 + TapUnevenness * (2 * _hands.NextDouble() - 1)) / _strategy.TapsPerSecond;
        }
        _guardHeld = _strategy.Guarding switch
        {
            Guarding.Well => GuardWell(),
            // Blind: up for one half of each period and down for the other, whatever the enemy does.
            Guarding.Badly => (real + _togglePhase) % BlindTogglePeriod < BlindTogglePeriod / 2,
            _ => false,
        };
        if (_guardHeld) frame.KeyDown(Key.LeftShift);
    }

    private double Wander() => GuardWander * (2 * _hands.NextDouble() - 1);

    private bool GuardWell()
    {
        var now = _clock.Time;
        if (now >= _lowerAt)
        {
            _raiseAt = _lowerAt = double.MaxValue;
            return false;
        }
        return now >= _raiseAt || _guardHeld && _lowerAt != double.MaxValue;
    }
}

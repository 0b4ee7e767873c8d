namespace Jabbo.Engine.Audio;

/// <summary>
/// A voice's left and right gain, moved to each new target over a short fixed ramp rather than in one step, so
/// starts, stops, mutes and volume changes never click.
/// </summary>
internal struct GainRamp
{
    /// <summary>2.5 ms: short enough to keep a punch's attack, long enough that a cut does not click.</summary>
    public const double RampSeconds = 0.0025;

    public float Left, Right;
    public float TargetLeft, TargetRight;
    public float StepLeft, StepRight;
    public int Remaining;

    public static int RampFrames(int rate) => Math.Max(1, (int)Math.Round(RampSeconds * rate));

    /// <summary>Silent now and staying silent.</summary>
    public readonly bool IsSilent => Remaining == 0 && Left == 0f && Right == 0f;

    /// <summary>Starts from silence, for a voice that (re)starts.</summary>
    public void Silence() => this = default;

    public void Aim(float left, float right, int rampFrames)
    {
        if (left == TargetLeft && right == TargetRight) return;
        TargetLeft = left;
        TargetRight = right;
        StepLeft = (left - Left) / rampFrames;
        StepRight = (right - Right) / rampFrames;
        Remaining = rampFrames;
    }

    /// <summary>Moves the gains on by <paramref name="frames"/> frames of ramp.</summary>
    public void Advance(int frames)
    {
        if (frames >= Remaining)
        {
            Left = TargetLeft;
            Right = TargetRight;
            Remaining = 0;
            return;
        }
        Left += StepLeft * frames;
        Right += StepRight * frames;
        Remaining -= frames;
    }
}

/// <summary>
/// The last few milliseconds of a voice that was stopped, paused, restarted or moved while it sounded: its old
/// read position fading to silence, played alongside whatever the source does next.
/// </summary>
internal struct VoiceTail
{
    /// <summary>The clip's samples, or for a streamed clip a copy of the frames around where it stopped.</summary>
    public float[]? Data;
    public int Length, Channels, Frequency;
    public double Position;
    public float Pitch;
    public bool Loop;
    public float Left, Right;
    /// <summary>Fade frames still to play; −1 until the mixer, which knows the output rate, starts the fade.</summary>
    public int Remaining;

    public readonly bool IsActive => Data != null;
}

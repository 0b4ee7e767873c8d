using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Jabbo.Engine.Audio;

/// <summary>
/// A band-limited interpolator: a Kaiser-windowed sinc of 32 taps, tabulated at 256 fractional positions and
/// interpolated between them. Its cutoff sits below the source's Nyquist frequency (lowered further when a voice
/// reads faster than the output), so a resampled tone leaves no audible image.
/// </summary>
internal sealed class SincKernel
{
    public const int Taps = 24;
    /// <summary>Taps before the read position; the rest lie at and after it.</summary>
    public const int Before = Taps / 2 - 1;
    private const int Phases = 64;
    // Pass band to about 16 kHz and stop band from about 23 kHz for 44.1 kHz material; 8.0 gives ~80 dB.
    private const double Cutoff = 0.44, KaiserBeta = 8.0;
    private static readonly Vector<float> EvenLanes = Lanes(0), OddLanes = Lanes(1);
    private static readonly double[] StepBuckets = [1.0, 1.25, 1.5, 2.0, 2.5, 3.0, 4.0, 6.0];
    private static readonly Lazy<SincKernel>[] Kernels =
        StepBuckets.Select(step => new Lazy<SincKernel>(() => new SincKernel(Cutoff / step))).ToArray();

    // Row p holds the taps at fraction p/256; the delta tables hold row p+1 minus row p, for the interpolation.
    private readonly float[] _mono, _monoDelta;
    private readonly float[] _stereo, _stereoDelta;

    private SincKernel(double cutoff)
    {
        _mono = new float[(Phases + 1) * Taps];
        _stereo = new float[(Phases + 1) * Taps * 2];
        for (var p = 0; p <= Phases; p++)
        {
            var frac = p / (double)Phases;
            var row = new double[Taps];
            double sum = 0;
            for (var k = 0; k < Taps; k++)
            {
                var t = k - Before - frac;
                row[k] = 2 * cutoff * Sinc(2 * cutoff * t) * Kaiser(t / (Taps / 2.0));
                sum += row[k];
            }
            for (var k = 0; k < Taps; k++)
            {
                var c = (float)(row[k] / sum);
                _mono[p * Taps + k] = c;
                _stereo[(p * Taps + k) * 2] = _stereo[(p * Taps + k) * 2 + 1] = c;
            }
        }
        _monoDelta = Deltas(_mono, Taps);
        _stereoDelta = Deltas(_stereo, Taps * 2);
    }

    private static Vector<float> Lanes(int parity)
    {
        var lanes = new float[Vector<float>.Count];
        for (var i = parity; i < lanes.Length; i += 2) lanes[i] = 1f;
        return new Vector<float>(lanes);
    }

    private static float[] Deltas(float[] rows, int width)
    {
        var deltas = new float[Phases * width];
        for (var i = 0; i < deltas.Length; i++) deltas[i] = rows[i + width] - rows[i];
        return deltas;
    }

    /// <summary>The kernel for a voice that advances <paramref name="step"/> source frames per output frame.</summary>
    public static SincKernel For(double step)
    {
        for (var i = 0; i < StepBuckets.Length - 1; i++)
            if (step <= StepBuckets[i]) return Kernels[i].Value;
        return Kernels[^1].Value;
    }

    /// <summary>One mono sample at <paramref name="frac"/> past <c>taps[Before]</c>; <paramref name="taps"/> holds 32 samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Mono(ReadOnlySpan<float> taps, float frac)
    {
        var phase = frac * Phases;
        // A fraction just below 1 may round up to it in single precision.
        var p = Math.Min((int)phase, Phases - 1);
        return Vector.Sum(Dot(taps, _mono, _monoDelta, p * Taps, Taps, phase - p));
    }

    /// <summary>One stereo frame from 32 interleaved frames (64 samples), as <see cref="Mono"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Stereo(ReadOnlySpan<float> taps, float frac, out float left, out float right)
    {
        var phase = frac * Phases;
        // A fraction just below 1 may round up to it in single precision.
        var p = Math.Min((int)phase, Phases - 1);
        var acc = Dot(taps, _stereo, _stereoDelta, p * Taps * 2, Taps * 2, phase - p);
        // Interleaved lanes: even ones hold the left channel, odd ones the right.
        left = Vector.Dot(acc, EvenLanes);
        right = Vector.Dot(acc, OddLanes);
    }

    /// <summary>Samples times the taps of row <paramref name="at"/> moved <paramref name="w"/> of the way to the next row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Dot(ReadOnlySpan<float> samples, float[] rows, float[] deltas, int at, int width, float w)
    {
        System.Diagnostics.Debug.Assert(samples.Length >= width);
        ref var x = ref MemoryMarshal.GetReference(samples);
        ref var a = ref MemoryMarshal.GetArrayDataReference(rows);
        ref var d = ref MemoryMarshal.GetArrayDataReference(deltas);
        var weight = new Vector<float>(w);
        var acc = Vector<float>.Zero;
        ref var row = ref Unsafe.Add(ref a, at);
        ref var delta = ref Unsafe.Add(ref d, at);
        for (var i = 0; i < width; i += Vector<float>.Count)
        {
            var coefficients = Vector.FusedMultiplyAdd(Vector.LoadUnsafe(ref delta, (nuint)i), weight, Vector.LoadUnsafe(ref row, (nuint)i));
            acc = Vector.FusedMultiplyAdd(Vector.LoadUnsafe(ref x, (nuint)i), coefficients, acc);
        }
        return acc;
    }

    private static double Sinc(double x) => Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);

    private static double Kaiser(double x) =>
        Math.Abs(x) > 1 ? 0 : BesselI0(KaiserBeta * Math.Sqrt(1 - x * x)) / BesselI0(KaiserBeta);

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (var k = 1; k < 50; k++)
        {
            term *= x / (2 * k) * (x / (2 * k));
            sum += term;
            if (term < 1e-12 * sum) break;
        }
        return sum;
    }
}

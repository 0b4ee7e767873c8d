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
    public const int Taps = 32;
    /// <summary>Taps before the read position; the rest lie at and after it.</summary>
    public const int Before = Taps / 2 - 1;
    private const int Phases = 256;
    // Pass band to about 16 kHz and stop band from about 23 kHz for 44.1 kHz material; 8.0 gives ~80 dB.
    private const double Cutoff = 0.44, KaiserBeta = 8.0;
    private static readonly double[] StepBuckets = [1.0, 1.25, 1.5, 2.0, 2.5, 3.0, 4.0, 6.0];
    private static readonly Lazy<SincKernel>[] Kernels =
        StepBuckets.Select(step => new Lazy<SincKernel>(() => new SincKernel(Cutoff / step))).ToArray();

    private readonly float[] _mono;
    private readonly float[] _stereo;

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
        var w = new Vector<float>(phase - p);
        var a = MemoryMarshal.Cast<float, Vector<float>>(_mono.AsSpan(p * Taps, Taps));
        var b = MemoryMarshal.Cast<float, Vector<float>>(_mono.AsSpan(p * Taps + Taps, Taps));
        var x = MemoryMarshal.Cast<float, Vector<float>>(taps[..Taps]);
        var acc = Vector<float>.Zero;
        for (var i = 0; i < x.Length; i++) acc += x[i] * (a[i] + (b[i] - a[i]) * w);
        return Vector.Sum(acc);
    }

    /// <summary>One stereo frame from 32 interleaved frames (64 samples), as <see cref="Mono"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Stereo(ReadOnlySpan<float> taps, float frac, out float left, out float right)
    {
        var phase = frac * Phases;
        // A fraction just below 1 may round up to it in single precision.
        var p = Math.Min((int)phase, Phases - 1);
        var w = new Vector<float>(phase - p);
        var a = MemoryMarshal.Cast<float, Vector<float>>(_stereo.AsSpan(p * Taps * 2, Taps * 2));
        var b = MemoryMarshal.Cast<float, Vector<float>>(_stereo.AsSpan(p * Taps * 2 + Taps * 2, Taps * 2));
        var x = MemoryMarshal.Cast<float, Vector<float>>(taps[..(Taps * 2)]);
        var acc = Vector<float>.Zero;
        for (var i = 0; i < x.Length; i++) acc += x[i] * (a[i] + (b[i] - a[i]) * w);
        // Interleaved lanes: even ones hold the left channel, odd ones the right.
        float l = 0, r = 0;
        for (var i = 0; i < Vector<float>.Count; i += 2)
        {
            l += acc[i];
            r += acc[i + 1];
        }
        left = l;
        right = r;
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

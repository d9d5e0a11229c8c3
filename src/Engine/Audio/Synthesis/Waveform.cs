namespace Brinewatch.Engine;

/// <summary>
/// Waveforms as pure functions of phase in cycles (any real number; only the fraction counts), for
/// voices written as functions of time. Saw and square are band-limited with polyBLEP, which needs
/// the phase step per sample (frequency / sample rate).
/// </summary>
public static class Waveform
{
    /// <summary>
    /// The highest frequency a synthesized partial may have: 0.45 × the sample rate (19,845 Hz). Additive and
    /// modal voices drop a partial at or above it rather than move it down to it: moved, every bright overtone
    /// of a high note would pile up as one whistle at the limit, eating headroom nobody can hear.
    /// </summary>
    public const float PartialLimitHz = AudioSystem.SampleRate * 0.45f;

    /// <summary>Whether a partial at <paramref name="hz"/> is kept: it is above 0 and under <see cref="PartialLimitHz"/>.</summary>
    public static bool KeepsPartial(float hz) => hz > 0f && hz < PartialLimitHz;

    /// <summary>Sine in [-1, 1].</summary>
    public static float Sine(double phase) => MathF.Sin(2f * MathF.PI * Fraction(phase));

    /// <summary>Rising saw in [-1, 1], band-limited.</summary>
    public static float Saw(double phase, float increment)
    {
        float p = Fraction(phase);
        return 2f * p - 1f - PolyBlep(p, increment);
    }

    /// <summary>Pulse wave in [-1, 1] high for the <paramref name="duty"/> part of the cycle, band-limited.</summary>
    public static float Square(double phase, float increment, float duty = 0.5f)
    {
        duty = Math.Clamp(duty, 0.01f, 0.99f);
        float p = Fraction(phase);
        float s = p < duty ? 1f : -1f;
        float fall = p - duty;
        if (fall < 0f) fall += 1f;
        return s + PolyBlep(p, increment) - PolyBlep(fall, increment);
    }

    /// <summary>Triangle in [-1, 1] (its corners alias so little that it needs no correction).</summary>
    public static float Triangle(double phase)
    {
        float p = Fraction(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <summary>The fraction of a phase, in [0, 1).</summary>
    public static float Fraction(double phase)
    {
        float f = (float)(phase - Math.Floor(phase));
        return f >= 1f ? 0f : f;
    }

    /// <summary>The polyBLEP residual of a unit step at phase 0 for a phase step of <paramref name="dt"/>.</summary>
    private static float PolyBlep(float p, float dt)
    {
        if (dt <= 0f) return 0f;
        if (p < dt)
        {
            float x = p / dt;
            return x + x - x * x - 1f;
        }
        if (p > 1f - dt)
        {
            float x = (p - 1f) / dt;
            return x * x + x + x + 1f;
        }
        return 0f;
    }
}

/// <summary>
/// An oscillator that keeps its phase, so its frequency may change every sample (sweeps, vibrato)
/// without jumps. Each call returns the current sample and advances one sample at the given frequency.
/// </summary>
public struct Oscillator
{
    /// <summary>Current phase in cycles, in [0, 1).</summary>
    public double Phase;

    /// <summary>An oscillator starting at the given phase in cycles.</summary>
    public Oscillator(double phase) => Phase = phase - Math.Floor(phase);

    /// <summary>The next sine sample.</summary>
    public float Sine(float hz) => Waveform.Sine(Advance(hz, out _));

    /// <summary>The next band-limited saw sample.</summary>
    public float Saw(float hz)
    {
        double p = Advance(hz, out float dt);
        return Waveform.Saw(p, dt);
    }

    /// <summary>The next band-limited pulse sample.</summary>
    public float Square(float hz, float duty = 0.5f)
    {
        double p = Advance(hz, out float dt);
        return Waveform.Square(p, dt, duty);
    }

    /// <summary>The next triangle sample.</summary>
    public float Triangle(float hz) => Waveform.Triangle(Advance(hz, out _));

    private double Advance(float hz, out float dt)
    {
        dt = MathF.Abs(hz) / AudioSystem.SampleRate;
        double p = Phase;
        Phase += hz / (double)AudioSystem.SampleRate;
        Phase -= Math.Floor(Phase);
        return p;
    }
}

namespace Brinewatch.Engine;

/// <summary>A one-pole filter (6 dB per octave): gentle tone shaping, smoothing, DC removal.</summary>
public struct OnePole
{
    private float _a;
    private float _low;
    private bool _highPass;

    /// <summary>A low-pass at the cutoff in hertz.</summary>
    public static OnePole LowPass(float hz)
    {
        var f = new OnePole();
        f.SetCutoff(hz);
        return f;
    }

    /// <summary>A high-pass at the cutoff in hertz.</summary>
    public static OnePole HighPass(float hz)
    {
        var f = new OnePole { _highPass = true };
        f.SetCutoff(hz);
        return f;
    }

    /// <summary>Moves the cutoff (may be called every sample).</summary>
    public void SetCutoff(float hz) =>
        _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, AudioSystem.SampleRate * 0.49f) / AudioSystem.SampleRate);

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        _low += _a * (x - _low);
        return _highPass ? x - _low : _low;
    }
}

/// <summary>The response of a <see cref="Biquad"/>.</summary>
public enum BiquadKind
{
    /// <summary>Passes below the cutoff, 12 dB per octave above.</summary>
    LowPass,
    /// <summary>Passes above the cutoff.</summary>
    HighPass,
    /// <summary>Passes a band around the centre frequency at unity gain; higher Q is narrower.</summary>
    BandPass,
}

/// <summary>
/// A two-pole filter (the audio-EQ cookbook's low-, high- and band-pass). The cutoff may be moved
/// every sample for sweeps such as a splash's falling low-pass.
/// </summary>
public struct Biquad
{
    private BiquadKind _kind;
    private float _q;
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    /// <summary>A filter of the given kind, cutoff (or centre) in hertz and resonance Q (0.707 is flat).</summary>
    public Biquad(BiquadKind kind, float hz, float q = 0.7071f)
    {
        _kind = kind;
        _q = q;
        _z1 = _z2 = 0f;
        _b0 = _b1 = _b2 = _a1 = _a2 = 0f;
        Set(hz);
    }

    /// <summary>A low-pass filter.</summary>
    public static Biquad LowPass(float hz, float q = 0.7071f) => new(BiquadKind.LowPass, hz, q);

    /// <summary>A high-pass filter.</summary>
    public static Biquad HighPass(float hz, float q = 0.7071f) => new(BiquadKind.HighPass, hz, q);

    /// <summary>A band-pass filter with unity gain at the centre.</summary>
    public static Biquad BandPass(float hz, float q = 1f) => new(BiquadKind.BandPass, hz, q);

    /// <summary>Moves the cutoff (or centre) frequency, keeping the state so the sound does not jump.</summary>
    public void Set(float hz) => Set(hz, _q);

    /// <summary>Moves the cutoff and changes Q.</summary>
    public void Set(float hz, float q)
    {
        _q = MathF.Max(0.05f, q);
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, AudioSystem.SampleRate * 0.45f) / AudioSystem.SampleRate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * _q);
        float a0 = 1f + alpha;
        float b0, b1, b2;
        switch (_kind)
        {
            case BiquadKind.HighPass:
                b0 = (1f + cos) / 2f; b1 = -(1f + cos); b2 = b0;
                break;
            case BiquadKind.BandPass:
                b0 = alpha; b1 = 0f; b2 = -alpha;
                break;
            default:
                b0 = (1f - cos) / 2f; b1 = 1f - cos; b2 = b0;
                break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2f * cos / a0; _a2 = (1f - alpha) / a0;
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        // Transposed direct form II: two state values, well behaved while the cutoff moves.
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

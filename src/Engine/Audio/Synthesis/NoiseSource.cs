namespace Brinewatch.Engine;

/// <summary>
/// Seeded noise: the same seed always gives the same sound. White is flat; pink falls 3 dB per
/// octave (Paul Kellet's filter), softer and closer to surf and wind.
/// </summary>
public struct NoiseSource
{
    private uint _state;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    /// <summary>A noise source with a seed.</summary>
    public NoiseSource(int seed)
    {
        _state = Mix((uint)seed) | 1u;
        _b0 = _b1 = _b2 = _b3 = _b4 = _b5 = _b6 = 0f;
    }

    /// <summary>The next white sample in [-1, 1].</summary>
    public float White()
    {
        // xorshift32; a zero state would stick, the constructor never makes one.
        uint x = _state == 0 ? 0x9E3779B9u : _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777215f) - 1f;
    }

    /// <summary>The next pink sample, roughly in [-1, 1].</summary>
    public float Pink()
    {
        float w = White();
        _b0 = 0.99886f * _b0 + w * 0.0555179f;
        _b1 = 0.99332f * _b1 + w * 0.0750759f;
        _b2 = 0.96900f * _b2 + w * 0.1538520f;
        _b3 = 0.86650f * _b3 + w * 0.3104856f;
        _b4 = 0.55000f * _b4 + w * 0.5329522f;
        _b5 = -0.7616f * _b5 - w * 0.0168980f;
        float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362f;
        _b6 = w * 0.115926f;
        return pink * 0.11f;
    }

    /// <summary>White noise in [-1, 1] as a pure function of a seed and a sample index, for voices written as functions of time.</summary>
    public static float At(int seed, int index)
    {
        uint h = Mix((uint)index ^ Mix((uint)seed + 0x9E3779B9u));
        return (h >> 8) * (2f / 16777215f) - 1f;
    }

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}

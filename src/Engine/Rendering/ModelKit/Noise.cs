namespace Brinewatch.Engine;

/// <summary>
/// Deterministic, seedable coherent noise for procedural shapes: gradient (Perlin) and value noise in 2D
/// and 3D, and fractal sums of them. Every function returns a value in [-1, 1], depends only on its
/// arguments, and allocates nothing (no tables: lattice points are hashed with the seed).
/// </summary>
public static class Noise
{
    // 1/√2: the diagonal gradients of the 2D set are unit length like the axis ones.
    private const float Diagonal = 0.70710678f;

    /// <summary>A well-mixed 32-bit hash of a lattice point and a seed.</summary>
    public static uint Hash(int x, int y, int z, int seed)
    {
        uint h = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;
        h = Mix(h ^ (uint)x * 0x85EBCA6Bu);
        h = Mix(h ^ (uint)y * 0xC2B2AE35u);
        h = Mix(h ^ (uint)z * 0x27D4EB2Fu);
        return h;
    }

    private static uint Mix(uint h)
    {
        // The final mix of MurmurHash3: every input bit reaches every output bit.
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>2D gradient noise; 0 at every integer lattice point.</summary>
    public static float Perlin2(float x, float y, int seed = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float n00 = Grad2(Hash(x0, y0, 0, seed), fx, fy);
        float n10 = Grad2(Hash(x0 + 1, y0, 0, seed), fx - 1f, fy);
        float n01 = Grad2(Hash(x0, y0 + 1, 0, seed), fx, fy - 1f);
        float n11 = Grad2(Hash(x0 + 1, y0 + 1, 0, seed), fx - 1f, fy - 1f);
        float u = Fade(fx), v = Fade(fy);
        // Unit gradients peak near √½; scale that to 1.
        float n = Lerp(Lerp(n00, n10, u), Lerp(n01, n11, u), v) * 1.41421356f;
        return Math.Clamp(n, -1f, 1f);
    }

    private static float Grad2(uint h, float x, float y) => (h & 7) switch
    {
        0 => x,
        1 => -x,
        2 => y,
        3 => -y,
        4 => (x + y) * Diagonal,
        5 => (-x + y) * Diagonal,
        6 => (x - y) * Diagonal,
        _ => (-x - y) * Diagonal,
    };

    /// <summary>3D gradient noise; 0 at every integer lattice point.</summary>
    public static float Perlin3(float x, float y, float z, int seed = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fy = y - y0, fz = z - z0;
        float u = Fade(fx), v = Fade(fy), w = Fade(fz);
        float n000 = Grad3(Hash(x0, y0, z0, seed), fx, fy, fz);
        float n100 = Grad3(Hash(x0 + 1, y0, z0, seed), fx - 1f, fy, fz);
        float n010 = Grad3(Hash(x0, y0 + 1, z0, seed), fx, fy - 1f, fz);
        float n110 = Grad3(Hash(x0 + 1, y0 + 1, z0, seed), fx - 1f, fy - 1f, fz);
        float n001 = Grad3(Hash(x0, y0, z0 + 1, seed), fx, fy, fz - 1f);
        float n101 = Grad3(Hash(x0 + 1, y0, z0 + 1, seed), fx - 1f, fy, fz - 1f);
        float n011 = Grad3(Hash(x0, y0 + 1, z0 + 1, seed), fx, fy - 1f, fz - 1f);
        float n111 = Grad3(Hash(x0 + 1, y0 + 1, z0 + 1, seed), fx - 1f, fy - 1f, fz - 1f);
        float n = Lerp(
            Lerp(Lerp(n000, n100, u), Lerp(n010, n110, u), v),
            Lerp(Lerp(n001, n101, u), Lerp(n011, n111, u), v),
            w);
        return Math.Clamp(n, -1f, 1f);
    }

    // The twelve cube-edge directions of improved noise (four repeated to fill 16).
    private static float Grad3(uint h, float x, float y, float z)
    {
        uint k = h & 15;
        float a = k < 8 ? x : y;
        float b = k < 4 ? y : k is 12 or 14 ? x : z;
        return ((k & 1) == 0 ? a : -a) + ((k & 2) == 0 ? b : -b);
    }

    /// <summary>2D value noise: smoothly blended random values at the lattice points.</summary>
    public static float Value2(float x, float y, int seed = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float u = Fade(x - x0), v = Fade(y - y0);
        float a = Signed(Hash(x0, y0, 0, seed)), b = Signed(Hash(x0 + 1, y0, 0, seed));
        float c = Signed(Hash(x0, y0 + 1, 0, seed)), d = Signed(Hash(x0 + 1, y0 + 1, 0, seed));
        return Lerp(Lerp(a, b, u), Lerp(c, d, u), v);
    }

    /// <summary>3D value noise.</summary>
    public static float Value3(float x, float y, float z, int seed = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), z0 = (int)MathF.Floor(z);
        float u = Fade(x - x0), v = Fade(y - y0), w = Fade(z - z0);
        float near = Lerp(
            Lerp(Signed(Hash(x0, y0, z0, seed)), Signed(Hash(x0 + 1, y0, z0, seed)), u),
            Lerp(Signed(Hash(x0, y0 + 1, z0, seed)), Signed(Hash(x0 + 1, y0 + 1, z0, seed)), u), v);
        float far = Lerp(
            Lerp(Signed(Hash(x0, y0, z0 + 1, seed)), Signed(Hash(x0 + 1, y0, z0 + 1, seed)), u),
            Lerp(Signed(Hash(x0, y0 + 1, z0 + 1, seed)), Signed(Hash(x0 + 1, y0 + 1, z0 + 1, seed)), u), v);
        return Lerp(near, far, w);
    }

    private static float Signed(uint h) => (h >> 8) / 8388607.5f - 1f;

    /// <summary>Octaves of 2D gradient noise, each finer and fainter, normalised back into [-1, 1].</summary>
    public static float Fractal2(float x, float y, int seed = 0, int octaves = 4, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0f, amplitude = 1f, total = 0f, frequency = 1f;
        for (int i = 0; i < Math.Max(1, octaves); i++)
        {
            sum += Perlin2(x * frequency, y * frequency, seed + i * 1013) * amplitude;
            total += amplitude;
            amplitude *= gain;
            frequency *= lacunarity;
        }
        return Math.Clamp(sum / total, -1f, 1f);
    }

    /// <summary>Octaves of 3D gradient noise, normalised back into [-1, 1].</summary>
    public static float Fractal3(float x, float y, float z, int seed = 0, int octaves = 4, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0f, amplitude = 1f, total = 0f, frequency = 1f;
        for (int i = 0; i < Math.Max(1, octaves); i++)
        {
            sum += Perlin3(x * frequency, y * frequency, z * frequency, seed + i * 1013) * amplitude;
            total += amplitude;
            amplitude *= gain;
            frequency *= lacunarity;
        }
        return Math.Clamp(sum / total, -1f, 1f);
    }
}

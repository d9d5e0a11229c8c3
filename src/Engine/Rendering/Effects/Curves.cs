namespace Brinewatch.Engine;

/// <summary>A key of a <see cref="FloatCurve"/>: a value at a time (usually a fraction 0..1).</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>
/// A piecewise-linear curve of keyframes, held flat before the first key and after the last.
/// Immutable, so templates can share one instance; evaluation allocates nothing.
/// </summary>
public sealed class FloatCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>A curve through the given keys (sorted by time here; an empty list means the constant 1).</summary>
    public FloatCurve(ReadOnlySpan<Keyframe> keys)
    {
        // A stable sort: two keys at one time make a step, and their order matters.
        _keys = keys.IsEmpty ? [new Keyframe(0f, 1f)] : keys.ToArray().OrderBy(static k => k.Time).ToArray();
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>A curve with one value everywhere.</summary>
    public static FloatCurve Constant(float value) => new([new Keyframe(0f, value)]);

    /// <summary>A straight line from <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static FloatCurve Linear(float from, float to) => new([new Keyframe(0f, from), new Keyframe(1f, to)]);

    /// <summary>The value at a time.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        int hi = UpperKey(keys, time);
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
    }

    // Index of the first key later than time; the caller guarantees keys[0] <= time < keys[^1].
    private static int UpperKey(Keyframe[] keys, float time)
    {
        int lo = 1, hi = keys.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time > time) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }
}

/// <summary>A colour key of a <see cref="Gradient"/> (its alpha is ignored: alpha has its own keys).</summary>
public readonly record struct GradientColorKey(float Time, Color Color);

/// <summary>An alpha key of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientAlphaKey(float Time, float Alpha);

/// <summary>
/// Colour and alpha over a 0..1 range, each interpolated linearly between its own keys. Immutable and
/// shareable; evaluation allocates nothing.
/// </summary>
public sealed class Gradient
{
    private readonly GradientColorKey[] _colorKeys;
    private readonly GradientAlphaKey[] _alphaKeys;

    /// <summary>A gradient from colour keys and alpha keys (each sorted here; empty lists mean white and opaque).</summary>
    public Gradient(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        _colorKeys = colorKeys.IsEmpty ? [new GradientColorKey(0f, Color.White)] : colorKeys.ToArray().OrderBy(static k => k.Time).ToArray();
        _alphaKeys = alphaKeys.IsEmpty ? [new GradientAlphaKey(0f, 1f)] : alphaKeys.ToArray().OrderBy(static k => k.Time).ToArray();
    }

    /// <summary>The colour keys in time order.</summary>
    public ReadOnlySpan<GradientColorKey> ColorKeys => _colorKeys;

    /// <summary>The alpha keys in time order.</summary>
    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>One colour (with its alpha) everywhere.</summary>
    public static Gradient Constant(Color color) => new([new GradientColorKey(0f, color)], [new GradientAlphaKey(0f, color.A)]);

    /// <summary>From one colour to another, alpha included.</summary>
    public static Gradient Between(Color from, Color to) => new(
        [new GradientColorKey(0f, from), new GradientColorKey(1f, to)],
        [new GradientAlphaKey(0f, from.A), new GradientAlphaKey(1f, to.A)]);

    /// <summary>The colour at a time.</summary>
    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        return new Color(c.R, c.G, c.B, EvaluateAlpha(time));
    }

    private Color EvaluateColor(float time)
    {
        var keys = _colorKeys;
        if (time <= keys[0].Time) return keys[0].Color;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Color;
        int i = 1;
        while (keys[i].Time <= time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (time - a.Time) / span);
    }

    private float EvaluateAlpha(float time)
    {
        var keys = _alphaKeys;
        if (time <= keys[0].Time) return keys[0].Alpha;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Alpha;
        int i = 1;
        while (keys[i].Time <= time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * ((time - a.Time) / span);
    }
}

using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>What happens when a clip reaches its end.</summary>
public enum WrapMode
{
    /// <summary>Plays once, then stops holding its last pose.</summary>
    Once,
    /// <summary>Starts over from the beginning.</summary>
    Loop,
    /// <summary>Runs back and forth.</summary>
    PingPong,
    /// <summary>Holds its last pose and counts as playing until stopped.</summary>
    ClampForever,
}

/// <summary>The transform property a track drives, in its parent's space.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    LocalPosition,
    /// <summary>Local rotation as Euler angles in degrees (interpolated as angles, so 0 to 360 is a full turn).</summary>
    LocalEulerAngles,
    /// <summary>Local scale.</summary>
    LocalScale,
}

/// <summary>A key of an animation track: a value at a fraction (0..1) of the clip's length.</summary>
public readonly record struct Vector3Keyframe(float Time, Vector3 Value);

/// <summary>
/// One animated property of one transform: either linear keyframes or a code-defined function, both of
/// the clip's normalised time (0 at the start, 1 at the end).
/// </summary>
public sealed class AnimationTrack
{
    private readonly Vector3Keyframe[] _keys;
    private readonly Func<float, Vector3>? _function;

    internal AnimationTrack(string path, AnimatedProperty property, Vector3Keyframe[] keys, Func<float, Vector3>? function)
    {
        Path = path;
        Property = property;
        _keys = keys;
        _function = function;
    }

    /// <summary>Names of children from the animated object down to the target, separated by '/'; empty for the object itself.</summary>
    public string Path { get; }

    /// <summary>The property driven.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>The keys in time order (empty for a function track).</summary>
    public ReadOnlySpan<Vector3Keyframe> Keys => _keys;

    /// <summary>The value at a normalised time, held flat outside the first and last keys.</summary>
    public Vector3 Evaluate(float normalizedTime)
    {
        if (_function is not null) return _function(normalizedTime);
        var keys = _keys;
        if (normalizedTime <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (normalizedTime >= keys[last].Time) return keys[last].Value;
        int lo = 1, hi = last;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time > normalizedTime) hi = mid;
            else lo = mid + 1;
        }
        var a = keys[lo - 1];
        var b = keys[lo];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Value : Vector3.Lerp(a.Value, b.Value, (normalizedTime - a.Time) / span);
    }
}

/// <summary>A callback at a normalised time of a clip.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, Action Callback);

/// <summary>
/// A named animation defined in code: a length, a wrap mode, tracks driving transforms under the animated
/// object, and optional events. Build it once and share it between animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    /// <summary>A clip with a name, a length in seconds and what happens at its end.</summary>
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Loop)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animation clip needs a name", nameof(name));
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length in seconds");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    /// <summary>The name it is played by.</summary>
    public string Name { get; }

    /// <summary>Seconds from start to end at speed 1.</summary>
    public float Length { get; }

    /// <summary>What happens at the end.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>The tracks.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The events, in normalised-time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal List<AnimationTrack> TrackList => _tracks;

    internal List<AnimationEvent> EventList => _events;

    /// <summary>Adds a track of linear keyframes (times are fractions 0..1 of the length); returns the clip.</summary>
    public AnimationClip AddTrack(string path, AnimatedProperty property, ReadOnlySpan<Vector3Keyframe> keys)
    {
        if (keys.IsEmpty) throw new ArgumentException($"Clip '{Name}': the track of '{path}' {property} has no keys", nameof(keys));
        var sorted = keys.ToArray().OrderBy(static k => k.Time).ToArray();
        _tracks.Add(new AnimationTrack(path ?? string.Empty, property, sorted, null));
        return this;
    }

    /// <summary>Adds a track computed by a function of normalised time (0..1); returns the clip.</summary>
    public AnimationClip AddTrack(string path, AnimatedProperty property, Func<float, Vector3> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        _tracks.Add(new AnimationTrack(path ?? string.Empty, property, [], function));
        return this;
    }

    /// <summary>Adds a callback fired each time playback passes a normalised time (0..1); returns the clip.</summary>
    public AnimationClip AddEvent(float normalizedTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var e = new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), callback);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].NormalizedTime > e.NormalizedTime) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s, {WrapMode})";
}

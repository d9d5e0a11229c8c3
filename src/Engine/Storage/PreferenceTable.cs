namespace Brinewatch.Engine;

internal enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored value with its type.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue ?? string.Empty;
    }

    public PreferenceKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string String { get; }

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    // Every NaN is kept as the one NaN the file can spell, so a save always reads back equal.
    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, 0, float.IsNaN(value) ? float.NaN : value, null);
    // Half a character (a lone surrogate) cannot be written as UTF-8, and one such value would make every
    // later save of the whole file fail; it is kept as the replacement character the file can spell.
    public static PreferenceValue FromString(string? value) => new(PreferenceKind.String, 0, 0f, WholeCharacters(value));

    /// <summary>The text with every lone surrogate replaced by U+FFFD; the same instance when it has none.</summary>
    public static string? WholeCharacters(string? text)
    {
        if (text is null) return null;
        char[]? mended = null;
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            mended ??= text.ToCharArray();
            mended[i] = '\uFFFD';
        }
        return mended is null ? text : new string(mended);
    }

    // Floats compare by bits so that NaN equals itself and -0 differs from 0: what was stored is what is read.
    public bool Equals(PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => Kind switch
    {
        PreferenceKind.Int => HashCode.Combine(Kind, Int),
        PreferenceKind.Float => HashCode.Combine(Kind, BitConverter.SingleToInt32Bits(Float)),
        _ => HashCode.Combine(Kind, StringComparer.Ordinal.GetHashCode(String)),
    };
}

/// <summary>The in-memory side of every preferences store: values plus a change counter.</summary>
internal sealed class PreferenceTable
{
    private Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    /// <summary>Rises on every write that changes a value; a store compares it with what it last saved.</summary>
    public long Version { get; private set; }

    public int Count => _values.Count;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(Spelled(key));
    }

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, PreferenceKind.String, out var value) ? value.String : defaultValue;

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        key = Spelled(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        Version++;
    }

    public void ReplaceAll(Dictionary<string, PreferenceValue> values)
    {
        _values = new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        Version++;
    }

    /// <summary>The values sorted by key, so the file reads the same from one save to the next.</summary>
    public KeyValuePair<string, PreferenceValue>[] SortedSnapshot()
    {
        var items = _values.ToArray();
        Array.Sort(items, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return items;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(Spelled(key), out value) && value.Kind == kind;
    }

    // Keys are mended as values are, so that a key with half a character still finds what was stored under it.
    private static string Spelled(string key) => PreferenceValue.WholeCharacters(key)!;
}

namespace Brinewatch.Engine;

/// <summary>A preferences store that lives only as long as the process: the default of a world, and for tests.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceTable _table = new();

    /// <summary>How many times <see cref="Flush"/> was called.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Every stored value, sorted by key.</summary>
    public IReadOnlyList<PreferenceEntry> Entries()
    {
        return PreferenceEntry.From(_table);
    }

    /// <inheritdoc />
    public bool HasKey(string key) => _table.HasKey(key);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    /// <inheritdoc />
    public void SetInt(string key, int value) => _table.Set(key, PreferenceValue.FromInt(value));

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    /// <inheritdoc />
    public void SetFloat(string key, float value) => _table.Set(key, PreferenceValue.FromFloat(value));

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    /// <inheritdoc />
    public void SetString(string key, string value) => _table.Set(key, PreferenceValue.FromString(value));

    /// <inheritdoc />
    public void Flush() => FlushCount++;
}

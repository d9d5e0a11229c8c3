namespace Brinewatch.Engine;

/// <summary>The type of a stored preference value.</summary>
public enum PreferenceType : byte
{
    /// <summary>A 32-bit integer.</summary>
    Int,
    /// <summary>A 32-bit float.</summary>
    Float,
    /// <summary>A string.</summary>
    String,
}

/// <summary>One stored preference: its key, type and value (only the field of its type is meaningful).</summary>
public readonly record struct PreferenceEntry(string Key, PreferenceType Type, int Int, float Float, string String)
{
    /// <summary>Stores this entry in <paramref name="preferences"/>.</summary>
    public void WriteTo(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        switch (Type)
        {
            case PreferenceType.Int: preferences.SetInt(Key, Int); break;
            case PreferenceType.Float: preferences.SetFloat(Key, Float); break;
            default: preferences.SetString(Key, String); break;
        }
    }

    internal static PreferenceEntry[] From(PreferenceTable table)
    {
        var items = table.SortedSnapshot();
        var entries = new PreferenceEntry[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var (key, value) = (items[i].Key, items[i].Value);
            entries[i] = new PreferenceEntry(key, (PreferenceType)value.Kind, value.Int, value.Float, value.String);
        }
        return entries;
    }
}

using System.Diagnostics.CodeAnalysis;

namespace Brinewatch.Engine;

/// <summary>
/// Every string table of one locale, each a text by entry key (the game reads them from its data files).
/// </summary>
public sealed class LocaleStrings
{
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);

    /// <summary>Empty tables for a locale.</summary>
    public LocaleStrings(string code, string name)
        : this(new Locale(code, name))
    {
    }

    /// <summary>Empty tables for a locale.</summary>
    public LocaleStrings(Locale locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        if (!IsValidCode(locale.Code)) throw new ArgumentException($"'{locale.Code}' is not a locale code.", nameof(locale));
        Locale = locale;
    }

    /// <summary>The locale these tables belong to.</summary>
    public Locale Locale { get; }

    /// <summary>Names of the tables.</summary>
    public IReadOnlyCollection<string> TableNames => _tables.Keys;

    /// <summary>An entry of a table; setting adds or replaces it (and creates the table).</summary>
    public string this[string table, string key]
    {
        get => TryGet(table, key, out var value) ? value : throw new KeyNotFoundException($"No entry '{key}' in table '{table}' of {Locale}.");
        set => Set(table, key, value);
    }

    /// <summary>Adds or replaces an entry.</summary>
    public void Set(string table, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!_tables.TryGetValue(table, out var entries))
        {
            entries = new Dictionary<string, string>(StringComparer.Ordinal);
            _tables.Add(table, entries);
        }
        entries[key] = value;
    }

    /// <summary>Looks up an entry of a table.</summary>
    public bool TryGet(string table, string key, [MaybeNullWhen(false)] out string value)
    {
        value = null;
        return _tables.TryGetValue(table, out var entries) && entries.TryGetValue(key, out value);
    }

    /// <summary>The entries of a table, or null when there is no such table.</summary>
    public IReadOnlyDictionary<string, string>? GetTable(string table) =>
        _tables.TryGetValue(table, out var entries) ? entries : null;

    /// <summary>Whether a code is usable: letters, digits, '-' and '_', starting with a letter.</summary>
    public static bool IsValidCode(string? code)
    {
        if (string.IsNullOrEmpty(code) || !char.IsAsciiLetter(code[0])) return false;
        foreach (var c in code)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        }
        return true;
    }
}

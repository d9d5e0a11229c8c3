using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Brinewatch.Engine;

/// <summary>
/// Every string table of one locale. On disk it is one file named after the locale's code, e.g. "en.json":
/// <c>{ "locale": "en", "name": "English", "tables": { "String Localization Table": { "LowHealth": "Low health!" } } }</c>.
/// </summary>
public sealed class LocaleStrings
{
    private const int MaxFileBytes = 16 * 1024 * 1024;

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

    /// <summary>
    /// Loads one locale file. On failure <paramref name="error"/> is one line naming the file, the JSON path and
    /// what is wrong. The code inside must match the file name.
    /// </summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out LocaleStrings? strings, out string error)
    {
        strings = null;
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                error = $"Localization file {path}: {length} bytes is too large.";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            error = $"Localization file {path}: cannot be read: {e.Message}";
            return false;
        }
        return TryParse(bytes, Path.GetFileNameWithoutExtension(path), path, out strings, out error);
    }

    /// <summary>
    /// Parses the content of a locale file. <paramref name="expectedCode"/>, when given, must equal the code
    /// inside; <paramref name="source"/> names the file in the error.
    /// </summary>
    public static bool TryParse(byte[] json, string? expectedCode, string source, [NotNullWhen(true)] out LocaleStrings? strings, out string error)
    {
        ArgumentNullException.ThrowIfNull(json);
        strings = null;
        var memory = json.AsMemory();
        if (memory.Span.StartsWith("\uFEFF"u8)) memory = memory[3..];
        try
        {
            using var document = JsonDocument.Parse(memory);
            if (TryRead(document.RootElement, expectedCode, out strings, out var problem))
            {
                error = string.Empty;
                return true;
            }
            error = $"Localization file {source}: {problem}";
            return false;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            error = $"Localization file {source}: $: not valid JSON: {e.Message}";
            return false;
        }
    }

    private static bool TryRead(JsonElement root, string? expectedCode, [NotNullWhen(true)] out LocaleStrings? strings, out string problem)
    {
        strings = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"$: expected an object, found {root.ValueKind}.";
            return false;
        }

        string? code = null, name = null;
        JsonElement tables = default;
        var hasTables = false;
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "locale" when code is null:
                    if (member.Value.ValueKind != JsonValueKind.String || !IsValidCode(code = member.Value.GetString()))
                    {
                        problem = "$.locale: expected a locale code such as \"en\" or \"pt-BR\".";
                        return false;
                    }
                    break;
                case "name" when name is null:
                    if (member.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name = member.Value.GetString()))
                    {
                        problem = "$.name: expected the language's display name.";
                        return false;
                    }
                    break;
                case "tables" when !hasTables:
                    if (member.Value.ValueKind != JsonValueKind.Object)
                    {
                        problem = $"$.tables: expected an object of tables, found {member.Value.ValueKind}.";
                        return false;
                    }
                    tables = member.Value;
                    hasTables = true;
                    break;
                case "locale" or "name" or "tables":
                    problem = $"{PathOf("$", member.Name)}: appears twice.";
                    return false;
                default:
                    problem = $"{PathOf("$", member.Name)}: unknown member; expected \"locale\", \"name\" and \"tables\".";
                    return false;
            }
        }

        if (code is null || name is null || !hasTables)
        {
            problem = $"$: missing member \"{(code is null ? "locale" : name is null ? "name" : "tables")}\".";
            return false;
        }
        if (expectedCode is not null && !string.Equals(code, expectedCode, StringComparison.Ordinal))
        {
            problem = $"$.locale: \"{code}\" does not match the file name \"{expectedCode}\".";
            return false;
        }

        var result = new LocaleStrings(code, name);
        foreach (var table in tables.EnumerateObject())
        {
            var tablePath = PathOf("$.tables", table.Name);
            if (result._tables.ContainsKey(table.Name))
            {
                problem = $"{tablePath}: appears twice.";
                return false;
            }
            if (table.Value.ValueKind != JsonValueKind.Object)
            {
                problem = $"{tablePath}: expected an object of entries, found {table.Value.ValueKind}.";
                return false;
            }

            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in table.Value.EnumerateObject())
            {
                var entryPath = PathOf(tablePath, entry.Name);
                if (entries.ContainsKey(entry.Name))
                {
                    problem = $"{entryPath}: appears twice.";
                    return false;
                }
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"{entryPath}: expected a string, found {entry.Value.ValueKind}.";
                    return false;
                }
                entries.Add(entry.Name, entry.Value.GetString()!);
            }
            result._tables.Add(table.Name, entries);
        }

        strings = result;
        problem = string.Empty;
        return true;
    }

    private static string PathOf(string parent, string name)
    {
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return $"{parent}[\"{name}\"]";
        }
        return name.Length > 0 && !char.IsAsciiDigit(name[0]) ? $"{parent}.{name}" : $"{parent}[\"{name}\"]";
    }
}

using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brinewatch.Engine;

/// <summary>
/// The on-disk form of the preferences:
/// <c>{"version":1,"values":{"MusicVolume":{"float":0.5},"ShootHelpers":{"int":1},"Highscores":{"string":"..."}}}</c>.
/// Each value is an object with exactly one member naming its type.
/// </summary>
internal static class PreferencesFile
{
    /// <summary>
    /// Written to each file and compared for equality on reading, so raising it makes files saved
    /// with the earlier number fail to parse.
    /// </summary>
    public const int FormatVersion = 1;

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    // JSON numbers cannot hold these, so they are written as strings.
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    public static byte[] Serialize(IReadOnlyList<KeyValuePair<string, PreferenceValue>> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The writer holds back pending bytes until it is disposed, so this block must end before
        // the newline is appended and the buffer is copied.
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                // The writer does not check for repeated names, yet TryRead refuses them, so the
                // caller must supply each key once.
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber(IntTag, value.Int);
                        break;
                    case PreferenceKind.Float:
                        WriteFloat(writer, value.Float);
                        break;
                    case PreferenceKind.String:
                        writer.WriteString(StringTag, value.String);
                        break;
                    default:
                        // Without the throw an unknown kind would leave an empty object, which
                        // TryReadValue rejects, and the whole file would then fail to load.
                        throw new ArgumentOutOfRangeException(nameof(values), value.Kind, "unknown preference kind");
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses a whole file and accepts it only when every entry reads; used to check what a save wrote.</summary>
    public static bool TryParse(byte[] bytes, out Dictionary<string, PreferenceValue> values, out string reason)
    {
        var reading = Read(bytes);
        values = reading.Values;
        reason = reading.Failure ?? (reading.BadEntries.Count > 0 ? reading.BadEntries[0].ToString() : string.Empty);
        return reading.Failure is null && reading.BadEntries.Count == 0;
    }

    /// <summary>
    /// Parses a file entry by entry: a file that is not the documented form at all gives a
    /// <see cref="PreferencesReading.Failure"/>, while entries that do not read are listed and left out so the others are kept.
    /// </summary>
    public static PreferencesReading Read(byte[] bytes)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var bad = new List<BadEntry>();
        if (bytes.Length == 0) return new PreferencesReading(values, bad, "the file is empty");

        var memory = bytes.AsMemory();
        if (memory.Span.StartsWith("\uFEFF"u8)) memory = memory[3..];

        try
        {
            using var document = JsonDocument.Parse(memory);
            var failure = ReadEntries(document.RootElement, values, bad);
            return new PreferencesReading(values, bad, failure);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            values.Clear();
            bad.Clear();
            return new PreferencesReading(values, bad, $"not valid JSON: {e.Message}");
        }
    }

    private static string? ReadEntries(JsonElement root, Dictionary<string, PreferenceValue> values, List<BadEntry> bad)
    {
        if (root.ValueKind != JsonValueKind.Object) return $"$: expected an object, found {root.ValueKind}";
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var versionNumber) || versionNumber != FormatVersion)
        {
            return $"$.version: expected the number {FormatVersion}";
        }
        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            return "$.values: expected an object";
        }

        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var unreadable = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
        {
            seen[entry.Name] = seen.GetValueOrDefault(entry.Name) + 1;
            // A key written twice was never written by this store; the last value that reads wins, as in most JSON readers.
            if (TryReadValue(entry.Value, out var value)) values[entry.Name] = value;
            else unreadable.Add(entry.Name);
        }

        foreach (var (key, count) in seen)
        {
            if (count > 1)
            {
                bad.Add(new BadEntry(key, values.ContainsKey(key)
                    ? $"appears {count} times; the last value that reads is kept"
                    : $"appears {count} times and no value reads: {ExpectedValue}"));
            }
            else if (unreadable.Contains(key))
            {
                bad.Add(new BadEntry(key, ExpectedValue));
            }
        }
        return null;
    }

    private const string ExpectedValue = "expected {\"int\": integer}, {\"float\": number} or {\"string\": text}";

    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;

        using var members = element.EnumerateObject();
        if (!members.MoveNext()) return false;
        // Taken before the second MoveNext, which moves Current on. That second call must fail, so
        // both {} and {"int":1,"float":2} are refused.
        var member = members.Current;
        if (members.MoveNext()) return false;

        var content = member.Value;
        switch (member.Name)
        {
            // A failed guard falls through to default, so 3000000000, too large for an int,
            // rejects the entry rather than wrapping.
            case IntTag when content.ValueKind == JsonValueKind.Number && content.TryGetInt32(out var i):
                value = PreferenceValue.FromInt(i);
                return true;
            case FloatTag when TryReadFloat(content, out var f):
                value = PreferenceValue.FromFloat(f);
                return true;
            case StringTag when content.ValueKind == JsonValueKind.String:
                value = PreferenceValue.FromString(content.GetString());
                return true;
            default:
                return false;
        }
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            // The writer uses the shortest text that reads back to the same bits.
            writer.WriteNumber(FloatTag, value);
        }
        else
        {
            // NaN is tested first because NaN > 0 is false and would otherwise be written as
            // negative infinity.
            writer.WriteString(FloatTag, float.IsNaN(value) ? NaNText : value > 0 ? PositiveInfinityText : NegativeInfinityText);
        }
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                // A number beyond the float range, such as 1e39, can come back as infinity; the
                // finite check refuses it, leaving the string spellings as the only way to store
                // one.
                return element.TryGetSingle(out value) && float.IsFinite(value);
            case JsonValueKind.String:
                switch (element.GetString())
                {
                    case NaNText: value = float.NaN; return true;
                    case PositiveInfinityText: value = float.PositiveInfinity; return true;
                    case NegativeInfinityText: value = float.NegativeInfinity; return true;
                    default: return false;
                }
            default:
                return false;
        }
    }
}

/// <summary>An entry of the file that was left out, with why.</summary>
internal readonly record struct BadEntry(string Key, string Reason)
{
    public override string ToString() => $"$.values[\"{Key}\"]: {Reason}";
}

/// <summary>What a file gave: the values that read, the entries that did not, or why the whole file is unusable.</summary>
internal sealed record PreferencesReading(Dictionary<string, PreferenceValue> Values, IReadOnlyList<BadEntry> BadEntries, string? Failure);

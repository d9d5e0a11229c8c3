/*
 * Turns preference values into UTF-8 JSON bytes and back, leaving reading and saving those bytes
 * to the caller. Serialize writes the entries in the order given. TryParse checks the bytes, then
 * passes the root to TryRead, which sends each entry through TryReadValue and, for floats,
 * TryReadFloat. Both directions share the tag and non-finite constants, so changing one alters
 * what is written and what is accepted together. After a false result the dictionary may still
 * hold entries read before the bad one, so use it only on true.
 */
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

    /// <summary>Parses and validates a whole file; on failure <paramref name="reason"/> says what is wrong and where.</summary>
    public static bool TryParse(byte[] bytes, out Dictionary<string, PreferenceValue> values, out string reason)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (bytes.Length == 0)
        {
            reason = "the file is empty";
            return false;
        }

        var memory = bytes.AsMemory();
        // The UTF-8 byte order mark takes three bytes, and the parser rejects it when given raw
        // memory.
        if (memory.Span.StartsWith("\uFEFF"u8)) memory = memory[3..];

        try
        {
            using var document = JsonDocument.Parse(memory);
            return TryRead(document.RootElement, values, out reason);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Exceptions from TryRead land here too: a string holding a lone surrogate escape
            // parses, but throws once it is read as text.
            reason = $"not valid JSON: {e.Message}";
            return false;
        }
    }

    private static bool TryRead(JsonElement root, Dictionary<string, PreferenceValue> values, out string reason)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = $"$: expected an object, found {root.ValueKind}";
            return false;
        }
        // The kind is tested first because TryGetInt32 throws on anything but a number; it returns
        // false for a number such as 1.5.
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var versionNumber) || versionNumber != FormatVersion)
        {
            reason = $"$.version: expected the number {FormatVersion}";
            return false;
        }
        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            reason = "$.values: expected an object";
            return false;
        }

        foreach (var entry in entries.EnumerateObject())
        {
            var path = $"$.values[\"{entry.Name}\"]";
            // Caught here so the reason names the key; Add would throw instead, and the message
            // would blame the JSON.
            if (values.ContainsKey(entry.Name))
            {
                reason = $"{path}: the key appears twice";
                return false;
            }
            if (!TryReadValue(entry.Value, out var value))
            {
                reason = $"{path}: expected {{\"int\": integer}}, {{\"float\": number}} or {{\"string\": text}}";
                return false;
            }
            values.Add(entry.Name, value);
        }

        reason = string.Empty;
        return true;
    }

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

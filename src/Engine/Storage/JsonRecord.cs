using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brinewatch.Engine;

/// <summary>
/// Reads a stored record (such as a JSON text kept in the preferences) into a plain type. Member names match
/// case-sensitively, public fields and properties are both read, unknown members are ignored and missing
/// ones keep the type's defaults. Anything that is not one JSON object of the right shape gives false.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>Parses <paramref name="text"/> into a <typeparamref name="T"/>; false, never an exception, when it does not fit.</summary>
    public static bool TryParse<T>(string? text, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (!StartsWithObject(text)) return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(text!, _options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            return false;
        }
        return value is not null;
    }

    /// <summary>The same with source-generated metadata, for trimmed builds.</summary>
    public static bool TryParse<T>(string? text, JsonTypeInfo<T> typeInfo, [NotNullWhen(true)] out T? value)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        value = default;
        if (!StartsWithObject(text)) return false;
        try
        {
            value = JsonSerializer.Deserialize(text!, typeInfo);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            return false;
        }
        return value is not null;
    }

    // A dictionary or collection type would happily take an array or a number; a record is only ever an object.
    private static bool StartsWithObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text)
        {
            if (c is ' ' or '\t' or '\r' or '\n' or '\uFEFF') continue;
            return c == '{';
        }
        return false;
    }
}

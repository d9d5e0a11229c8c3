using System.Globalization;
using System.Numerics;

namespace Brinewatch.Game;

/// <summary>A data record that checks its own rules once the loader has filled it.</summary>
public interface IValidatedData
{
    /// <summary>Reports every broken rule through <paramref name="check"/>.</summary>
    void Validate(DataChecks check);
}

/// <summary>
/// Rule checks for one record of a data file. Errors carry the record's JSON path; a field that
/// already failed to read (wrong type, missing) is not reported a second time.
/// </summary>
public sealed class DataChecks
{
    private readonly string _file;
    private readonly string _path;
    private readonly List<DataError> _errors;
    private readonly IReadOnlySet<string> _unreadFields;

    internal DataChecks(string file, string path, List<DataError> errors, IReadOnlySet<string> unreadFields)
    {
        _file = file;
        _path = path;
        _errors = errors;
        _unreadFields = unreadFields;
    }

    /// <summary>
    /// False when the field was in the file but could not be read (or is required and missing): it
    /// holds its default, so rules that depend on it would only report noise.
    /// </summary>
    public bool IsRead(string field) => !_unreadFields.Contains(field);

    /// <summary>Reports a broken rule of a field of this record.</summary>
    public void Fail(string field, object? value, string rule) => Fail(field, field, value, rule);

    /// <summary>Reports a broken rule at a path below this record (such as <c>ships[2].Name</c>).</summary>
    public void Fail(string field, string relativePath, object? value, string rule)
    {
        if (_unreadFields.Contains(field)) return;
        _errors.Add(new DataError(_file, JsonPaths.Member(_path, relativePath), field, value is null ? null : Format(value), rule));
    }

    /// <summary>The field must be at least <paramref name="min"/>.</summary>
    public void AtLeast(string field, int value, int min)
    {
        if (value < min) Fail(field, value, $"must be at least {Format(min)}");
    }

    /// <summary>The field must be at least <paramref name="min"/> and at most <paramref name="max"/>.</summary>
    public void Bounded(string field, int value, int min, int max)
    {
        if (value < min) Fail(field, value, $"must be at least {Format(min)}");
        else if (value > max) Fail(field, value, $"must be at most {Format(max)}");
    }

    /// <summary>The field must be at least <paramref name="min"/> and at most <paramref name="max"/>.</summary>
    public void Bounded(string field, float value, float min, float max)
    {
        if (!(value >= min)) Fail(field, value, $"must be at least {Format(min)}");
        else if (!(value <= max)) Fail(field, value, $"must be at most {Format(max)}");
    }

    /// <summary>The list field may hold at most <paramref name="max"/> items.</summary>
    public void AtMostItems(string field, int count, int max)
    {
        if (count > max) Fail(field, count, $"holds {Format(count)} items; at most {Format(max)} are allowed");
    }

    /// <summary>The field must not be empty and not longer than <see cref="MaxNameLength"/> characters.</summary>
    public void Name(string field, string? value)
    {
        if (string.IsNullOrEmpty(value)) Fail(field, value ?? string.Empty, "must not be empty");
        else if (value.Length > MaxNameLength) Fail(field, JsonPaths.Shorten(value), $"is {Format(value.Length)} characters long; a name has at most {Format(MaxNameLength)}");
    }

    /// <summary>Longest name or identifier: names show on cards and in lists, identifiers go to the game service.</summary>
    public const int MaxNameLength = 100;

    /// <summary>
    /// A position on the sea: at most <see cref="WorldBounds.SeaExtent"/> from the origin across and at most
    /// <see cref="WorldBounds.MaxHeight"/> above or below the water. <paramref name="relativePath"/> is where it is written.
    /// </summary>
    public void OnTheSea(string field, string relativePath, Vector3 value)
    {
        float across = MathF.Sqrt(value.X * value.X + value.Z * value.Z);
        if (!(across <= WorldBounds.SeaExtent))
            Fail(field, relativePath, value, $"lies {Format(across)} from the origin; the sea reaches {Format(WorldBounds.SeaExtent)}");
        else if (!(MathF.Abs(value.Y) <= WorldBounds.MaxHeight))
            Fail(field, relativePath, value, $"height {Format(value.Y)} is off the water: it must be from {Format(-WorldBounds.MaxHeight)} to {Format(WorldBounds.MaxHeight)}");
    }

    /// <summary>An angle in degrees of at most one turn either way.</summary>
    public void Angle(string field, float value) => Bounded(field, value, -360f, 360f);

    /// <summary>The field must be at least <paramref name="min"/>.</summary>
    public void AtLeast(string field, float value, float min)
    {
        if (!(value >= min)) Fail(field, value, $"must be at least {Format(min)}");
    }

    /// <summary>The field must be greater than <paramref name="min"/>.</summary>
    public void Above(string field, float value, float min)
    {
        if (!(value > min)) Fail(field, value, $"must be greater than {Format(min)}");
    }

    /// <summary>The field must be greater than <paramref name="min"/> and at most <paramref name="max"/>.</summary>
    public void Above(string field, float value, float min, float max)
    {
        if (!(value > min)) Fail(field, value, $"must be greater than {Format(min)}");
        else if (!(value <= max)) Fail(field, value, $"must be at most {Format(max)}");
    }

    /// <summary>The field must lie in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public void Between(string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) Fail(field, value, $"must be from {Format(min)} to {Format(max)}");
    }

    /// <summary>An elevation in degrees: at least 0 and below 90 (at 90 the ballistics divide by zero).</summary>
    public void Elevation(string field, float value)
    {
        if (!(value >= 0f && value < 90f)) Fail(field, value, "must be at least 0 and below 90 degrees");
    }

    /// <summary>The field must not be empty.</summary>
    public void NotEmpty(string field, string? value)
    {
        if (string.IsNullOrEmpty(value)) Fail(field, value ?? string.Empty, "must not be empty");
    }

    /// <summary>No component of the vector may be negative.</summary>
    public void NotNegative(string field, Vector3 value)
    {
        if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f)) Fail(field, value, "components must not be negative");
    }

    /// <summary>A value as it would be written in the file.</summary>
    public static string Format(object value) => value switch
    {
        string s => System.Text.Json.JsonSerializer.Serialize(s),
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        Vector3 v => $"[{Format(v.X)}, {Format(v.Y)}, {Format(v.Z)}]",
        Vector2 v => $"[{Format(v.X)}, {Format(v.Y)}]",
        CurvePoint p => $"[{p.X.ToString(CultureInfo.InvariantCulture)}, {p.Y.ToString(CultureInfo.InvariantCulture)}]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}

internal static class JsonPaths
{
    /// <summary>A member path below <paramref name="parent"/>; <paramref name="relative"/> may itself hold dots and indices.</summary>
    public static string Member(string parent, string relative) =>
        relative.Length > 0 && relative[0] == '[' ? parent + relative : parent + "." + relative;

    /// <summary>A name from the file as a report shows it: one longer than any valid name is cut short.</summary>
    public static string Shorten(string name) =>
        name.Length <= DataChecks.MaxNameLength ? name : string.Concat(name.AsSpan(0, 40), "...");

    /// <summary>The path of a member whose name comes from the file (it may need quoting).</summary>
    public static string Named(string parent, string name)
    {
        name = Shorten(name);
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                return $"{parent}['{name.Replace("'", "\\'", StringComparison.Ordinal)}']";
        }
        return name.Length == 0 ? $"{parent}['']" : parent + "." + name;
    }

    public static string Index(string parent, int index) => $"{parent}[{index.ToString(CultureInfo.InvariantCulture)}]";
}

/// <summary>How far the world reaches: every position and distance in the data stays inside it.</summary>
public static class WorldBounds
{
    /// <summary>Farthest a thing may lie from the origin across the sea: the sea is drawn 1100 out, the levels use about 250.</summary>
    public const float SeaExtent = 1000f;

    /// <summary>Highest above (or lowest below) the water a thing may stand: the sea is flat, the levels use 0.</summary>
    public const float MaxHeight = 10f;

    /// <summary>Largest squared play-area or game-over radius: the sea's reach, squared.</summary>
    public const float MaxSquaredRadius = SeaExtent * SeaExtent;
}

using System.Text.RegularExpressions;

namespace Brinewatch.Game;

/// <summary>One broken rule in a data file: where it is, which field, the bad value and the rule.</summary>
/// <param name="File">The file as it was named to the loader.</param>
/// <param name="JsonPath">Where in the file, such as <c>$.ships[2].Health</c>.</param>
/// <param name="Field">The field concerned, if any.</param>
/// <param name="Value">The offending value as written (JSON text), if there is one.</param>
/// <param name="Rule">The rule broken, as a phrase.</param>
public sealed record DataError(string File, string JsonPath, string? Field, string? Value, string Rule)
{
    /// <summary>One readable line.</summary>
    public override string ToString() => Value is null
        ? $"{File}: {JsonPath}: {Rule}"
        : $"{File}: {JsonPath}: value {Value} is invalid: {Rule}";
}

/// <summary>A data file did not load: every error found in it, one line each in the message.</summary>
public sealed class DataValidationException : Exception
{
    /// <summary>An exception for the given errors (at least one).</summary>
    public DataValidationException(IReadOnlyList<DataError> errors)
        : base(string.Join('\n', errors))
    {
        if (errors.Count == 0) throw new ArgumentException("A validation failure needs at least one error", nameof(errors));
        Errors = errors;
    }

    /// <summary>The errors, in the order they were found in the file.</summary>
    public IReadOnlyList<DataError> Errors { get; }
}

/// <summary>
/// Keeps a report readable whatever the data: of the errors that break one rule at one kind of place
/// (the same file, path with the indices left out, field and rule with its numbers and names left out)
/// the first <see cref="MaxPerRule"/> are kept and the rest are counted in one closing line.
/// </summary>
internal static partial class DataErrorLimit
{
    /// <summary>Errors kept per rule and place; enough to see the pattern, few enough to read.</summary>
    public const int MaxPerRule = 20;

    public static IReadOnlyList<DataError> Apply(IReadOnlyList<DataError> errors)
    {
        var counts = new Dictionary<(string, string, string?, string), int>();
        foreach (var error in errors)
        {
            var key = Key(error);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        if (counts.Count == errors.Count) return errors is List<DataError> list ? list.AsReadOnly() : errors;

        var kept = new List<DataError>();
        var seen = new Dictionary<(string, string, string?, string), int>();
        foreach (var error in errors)
        {
            var key = Key(error);
            int n = seen.GetValueOrDefault(key) + 1;
            seen[key] = n;
            if (n <= MaxPerRule) kept.Add(error);
            if (n == MaxPerRule && counts[key] > MaxPerRule)
                kept.Add(new DataError(error.File, key.Item2, error.Field, null, $"… and {counts[key] - MaxPerRule} more like the one above"));
        }
        return kept.AsReadOnly();
    }

    private static (string File, string Path, string? Field, string Rule) Key(DataError error) =>
        (error.File, TableEntry().Replace(Index().Replace(error.JsonPath, "[*]"), "$1.*"), error.Field, Detail().Replace(error.Rule, "#"));

    // The entries of a string table are its keys, not fields: one rule broken by many keys is one kind of error.
    [GeneratedRegex(@"^(\$\.tables(?:\['(?:[^'\\]|\\.)*'\]|\.[A-Za-z0-9_]+))[.\[].*$")]
    private static partial Regex TableEntry();

    [GeneratedRegex(@"\[[0-9]+\]")]
    private static partial Regex Index();

    // Numbers, quoted names and bracketed places differ from one error of a rule to the next.
    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""|\([^)]*\)|\[[^\]]*\]|-?[0-9]+(?:\.[0-9]+)?(?:[eE][-+]?[0-9]+)?")]
    private static partial Regex Detail();
}

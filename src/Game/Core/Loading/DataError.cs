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
    /// <summary>On a closing line of a long report: how many more errors like the ones above it stands for; else 0.</summary>
    public int Hidden { get; init; }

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

    /// <summary>Every fault found, those a long report only counts included.</summary>
    public int FaultCount
    {
        get
        {
            int count = 0;
            foreach (var error in Errors) count += error.Hidden > 0 ? error.Hidden : 1;
            return count;
        }
    }
}

/// <summary>
/// Keeps a report readable whatever the data: of the errors that break one rule at one kind of place
/// (the same file, or files of one folder; the path with its indices left out; the field; the rule with
/// its numbers and names left out) the first <see cref="MaxPerRule"/> are kept and the rest are counted
/// in one closing line.
/// </summary>
internal static partial class DataErrorLimit
{
    /// <summary>Errors kept per rule and place; enough to see the pattern, few enough to read.</summary>
    public const int MaxPerRule = 20;

    public static IReadOnlyList<DataError> Apply(IReadOnlyList<DataError> errors)
    {
        var groups = new Dictionary<(string, string, string?, string), (int Count, bool OneFile)>();
        var firstFile = new Dictionary<(string, string, string?, string), string>();
        foreach (var error in errors)
        {
            var key = Key(error);
            var (count, oneFile) = groups.GetValueOrDefault(key, (0, true));
            if (!firstFile.TryAdd(key, error.File) && firstFile[key] != error.File) oneFile = false;
            groups[key] = (count + 1, oneFile);
        }
        if (groups.Count == errors.Count) return errors is List<DataError> list ? list.AsReadOnly() : errors;

        var kept = new List<DataError>();
        var seen = new Dictionary<(string, string, string?, string), int>();
        foreach (var error in errors)
        {
            var key = Key(error);
            int n = seen.GetValueOrDefault(key) + 1;
            seen[key] = n;
            if (n <= MaxPerRule) kept.Add(error);
            var (count, oneFile) = groups[key];
            if (n == MaxPerRule && count > MaxPerRule)
                kept.Add(new DataError(oneFile ? error.File : key.Item1, key.Item2, error.Field, null, $"… and {count - MaxPerRule} more like the one above")
                {
                    Hidden = count - MaxPerRule,
                });
        }
        return kept.AsReadOnly();
    }

    private static (string File, string Path, string? Field, string Rule) Key(DataError error) =>
        (FileGroup(error.File), TableEntry().Replace(Index().Replace(error.JsonPath, "[*]"), "$1.*"), error.Field, Detail().Replace(error.Rule, "#"));

    // The level files, or the string files, break their rules alike.
    private static string FileGroup(string file)
    {
        int slash = file.LastIndexOf('/');
        return slash > 0 && !Path.IsPathRooted(file) ? file[..(slash + 1)] + "*" : file;
    }

    // The entries of a string table are its keys, not fields: one rule broken by many keys is one kind of error.
    [GeneratedRegex(@"^(\$\.tables(?:\['(?:[^'\\]|\\.)*'\]|\.[A-Za-z0-9_]+))[.\[].*$")]
    private static partial Regex TableEntry();

    [GeneratedRegex(@"\[[0-9]+\]")]
    private static partial Regex Index();

    // Numbers, quoted names and bracketed places differ from one error of a rule to the next.
    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""|\([^)]*\)|\[[^\]]*\]|-?[0-9]+(?:\.[0-9]+)?(?:[eE][-+]?[0-9]+)?")]
    private static partial Regex Detail();
}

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

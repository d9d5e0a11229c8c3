namespace Brinewatch.Engine;

/// <summary>A language the game can be shown in. Two locales are the same when their codes are.</summary>
/// <param name="Code">Short code such as "en" or "pt-BR", also the name of its string file.</param>
/// <param name="Name">Name shown to the player, in the language itself.</param>
public sealed record Locale(string Code, string Name)
{
    /// <summary>Compares by code only, so a placeholder for "en" finds the loaded English.</summary>
    public bool Equals(Locale? other) => other is not null && string.Equals(Code, other.Code, StringComparison.Ordinal);

    /// <inheritdoc />
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Code);

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Code})";
}

/// <summary>What a lookup yields when the selected locale has no entry for the key.</summary>
public enum MissingEntryFallback
{
    /// <summary>The fallback locale's entry, else the key itself.</summary>
    FallbackLocaleThenKey,
    /// <summary>The key itself.</summary>
    KeyOnly,
    /// <summary>Empty text.</summary>
    Empty,
}

/// <summary>Project-wide settings of the localization service.</summary>
public sealed class LocalizationOptions
{
    /// <summary>Code of the locale selected at start and listed first by default.</summary>
    public string DefaultLocale { get; init; } = "en";

    /// <summary>Code of the locale missing entries are taken from; null means the default locale.</summary>
    public string? FallbackLocale { get; init; }

    /// <summary>Codes in the order the locale list should show them; unlisted locales follow, sorted by code.</summary>
    public IReadOnlyList<string>? LocaleOrder { get; init; }

    /// <summary>What a lookup yields for a missing entry.</summary>
    public MissingEntryFallback MissingEntryFallback { get; init; } = MissingEntryFallback.FallbackLocaleThenKey;
}

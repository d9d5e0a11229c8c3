using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Brinewatch.Game;

/// <summary>The locally stored high-score record (the text of the "Highscores" preference).</summary>
public sealed class HighScores
{
    private static readonly JsonSerializerOptions _options = new()
    {
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = false,
    };

    /// <summary>The local records, in stored order.</summary>
    public List<HighScoreData> HighScoreDatas { get; set; } = new();

    /// <summary>
    /// Reads the stored text. False for empty text, anything but a JSON object, or text that does not
    /// parse; unknown members are ignored and missing ones keep their defaults.
    /// </summary>
    public static bool TryRead(string? json, [NotNullWhen(true)] out HighScores? highScores)
    {
        highScores = null;
        if (string.IsNullOrWhiteSpace(json)) return false;
        HighScores? read;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            read = document.RootElement.Deserialize<HighScores>(_options);
        }
        // Text with half a character (a lone surrogate) cannot be turned into JSON bytes at all.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return false;
        }
        if (read is null) return false;
        // An explicit null keeps the defaults, as a missing member would.
        read.HighScoreDatas ??= new List<HighScoreData>();
        var records = read.HighScoreDatas;
        for (int i = 0; i < records.Count; i++)
        {
            records[i] ??= new HighScoreData();
            records[i].PlayerName ??= string.Empty;
        }
        highScores = read;
        return true;
    }
}

/// <summary>One local high-score record.</summary>
public sealed class HighScoreData
{
    /// <summary>The player's name.</summary>
    public string PlayerName { get; set; } = string.Empty;

    /// <summary>The wave reached.</summary>
    public int Wave { get; set; }
}

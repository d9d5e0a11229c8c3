using System.Text.Json.Serialization;

namespace Brinewatch.Game;

/// <summary>One row of the achievements table: a game-side type and the service's identifier. Read-only once loaded.</summary>
public sealed class AchievementRowData : IValidatedData
{
    /// <summary>The game-side achievement.</summary>
    [JsonRequired]
    public AchievementType AchievementType { get; init; }

    /// <summary>The game service's identifier of the achievement (opaque).</summary>
    [JsonRequired]
    public string AchievementID { get; init; } = string.Empty;

    /// <summary>Whether reports for the row are dropped when a level starts.</summary>
    public bool Blocked { get; init; }

    /// <summary>The row as the achievements manager holds it.</summary>
    public AchievementRow ToRow() => new() { AchievementType = AchievementType, AchievementID = AchievementID, Blocked = Blocked };

    void IValidatedData.Validate(DataChecks check) => check.Name(nameof(AchievementID), AchievementID);
}

/// <summary>The shape of Achievements.json; every level scene builds its achievements table from it.</summary>
public sealed class AchievementsFile : IValidatedData
{
    /// <summary>The rows, in the order reports walk them.</summary>
    [JsonPropertyName("achievements"), JsonRequired]
    public IReadOnlyList<AchievementRowData> Achievements { get; init; } = [];

    /// <summary>Most rows: every unlock walks them all; the game ships one per achievement, about twenty.</summary>
    public const int MaxRows = 256;

    void IValidatedData.Validate(DataChecks check)
    {
        check.AtMostItems("achievements", Achievements.Count, MaxRows);
        // A type may have several rows, but the same row twice reports every unlock twice.
        var first = new Dictionary<(AchievementType, string), int>();
        for (int i = 0; i < Achievements.Count; i++)
        {
            var row = Achievements[i];
            if (!first.TryAdd((row.AchievementType, row.AchievementID), i))
                check.Fail(nameof(AchievementRowData.AchievementID), $"achievements[{i}].{nameof(AchievementRowData.AchievementID)}", row.AchievementID,
                    $"repeats the row achievements[{first[(row.AchievementType, row.AchievementID)]}]");
        }
    }
}

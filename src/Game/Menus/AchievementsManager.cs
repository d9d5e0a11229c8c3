using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The game-side achievements; each maps to service identifiers through the table.</summary>
public enum AchievementType
{
    LuckyMan = 0,
    DeadMenTellNoTales = 1,
    SurvivorI = 2,
    CityBuilder = 3,
    Strategist = 4,
    Minesweeper = 5,
    SinkMe = 6,
    Landlubber = 7,
    Builder = 8,
    Shipyarder = 9,
    KingOfSeas = 10,
    GoldenKing = 11,
    SailingMaster = 12,
    Seadog = 13,
    DavyJonesLocker = 14,
    BestPirateIVeEverSeen = 15,
    PirateLegend = 16,
    SurvivorII = 17,
    SurvivorIII = 18,
    SurvivorIV = 19,
    SurvivorV = 20,
}

/// <summary>One row of the achievement table.</summary>
public struct AchievementRow
{
    public AchievementType AchievementType;

    /// <summary>The service's identifier (opaque).</summary>
    public string AchievementID;

    /// <summary>While true every report for the row is dropped.</summary>
    public bool Blocked;
}

/// <summary>Reports achievement progress to the game service; reports are fire and forget.</summary>
public sealed class AchievementsManager : Singleton<AchievementsManager>
{
    private AchievementRow[] _achievements = [];

    /// <summary>The table (level data); a type may have no row or several.</summary>
    public AchievementRow[] Achievements
    {
        get => _achievements;
        set => _achievements = value ?? [];
    }

    /// <summary>Reports every row of the type: a value of 0 or less unlocks, a positive one adds steps.</summary>
    public void Increment(AchievementType achievementType, int value)
    {
        for (int i = 0; i < _achievements.Length; i++)
            if (_achievements[i].AchievementType == achievementType) Increment(_achievements[i], value);
    }

    /// <summary>Drops reports for the type until unblocked.</summary>
    public void Block(AchievementType achievementType) => SetBlocked(achievementType, true);

    /// <summary>Lets reports for the type through again.</summary>
    public void Unblock(AchievementType achievementType) => SetBlocked(achievementType, false);

    private void Increment(AchievementRow achievementRow, int value)
    {
        if (achievementRow.Blocked) return;
        var services = World.Platform.GameServices;
        if (value <= 0) services.UnlockAchievement(achievementRow.AchievementID);
        else services.IncrementAchievement(achievementRow.AchievementID, value);
    }

    private void SetBlocked(AchievementType achievementType, bool blocked)
    {
        for (int i = 0; i < _achievements.Length; i++)
            if (_achievements[i].AchievementType == achievementType) _achievements[i].Blocked = blocked;
    }
}

using System.Collections.Frozen;

namespace Brinewatch.Services;

/// <summary>One achievement the local service knows: how it is named and described, and what unlocks it.</summary>
/// <param name="Id">The identifier the game reports it by.</param>
/// <param name="TitleKey">String table entry of its name.</param>
/// <param name="Title">Its name when the table has no entry.</param>
/// <param name="DescriptionKey">String table entry of its one-line description.</param>
/// <param name="Description">The description when the table has no entry.</param>
/// <param name="StepsToUnlock">Steps that unlock an incremental achievement; null for one that is unlocked at once.</param>
public sealed record AchievementEntry(string Id, string TitleKey, string Title, string DescriptionKey, string Description, int? StepsToUnlock = null)
{
    /// <summary>True for an achievement earned step by step.</summary>
    public bool IsIncremental => StepsToUnlock is > 0;
}

/// <summary>
/// The achievements of the local game service, in the order its screen lists them. The identifiers are the
/// ones the game reports; the totals of the incremental ones are within a few evenings of play.
/// </summary>
public static class AchievementCatalog
{
    private const string Prefix = "brinewatch.achievement.";

    /// <summary>Every achievement, in screen order.</summary>
    public static IReadOnlyList<AchievementEntry> All { get; } =
    [
        Entry("dead_men_tell_no_tales", "DeadMenTellNoTales", "Dead Men Tell No Tales", "Sink 100 raiders", 100),
        Entry("king_of_seas", "KingOfSeas", "King of the Seas", "Beat 50 waves", 50),
        Entry("city_builder", "CityBuilder", "City Builder", "Put up 25 buildings; every fort counts", 25),
        Entry("strategist", "Strategist", "Strategist", "Build 25 defence towers", 25),
        Entry("minesweeper", "Minesweeper", "Minesweeper", "Lay 50 mines", 50),
        Entry("shipyarder", "Shipyarder", "Shipyarder", "Pay for 10 repairs of your ship", 10),
        Entry("lucky_man", "LuckyMan", "Lucky Man", "Beat a wave without your ship losing a hull point"),
        Entry("landlubber", "Landlubber", "Landlubber", "Beat a wave without firing a shot"),
        Entry("builder", "Builder", "Builder", "Fill every construction site of a map"),
        Entry("golden_king", "GoldenKing", "Golden King", "Hold 100000 gold"),
        Entry("survivor_i", "SurvivorI", "Survivor I", "Reach wave 10"),
        Entry("survivor_ii", "SurvivorII", "Survivor II", "Reach wave 20"),
        Entry("survivor_iii", "SurvivorIII", "Survivor III", "Reach wave 30"),
        Entry("survivor_iv", "SurvivorIV", "Survivor IV", "Reach wave 40"),
        Entry("survivor_v", "SurvivorV", "Survivor V", "Reach wave 50"),
        Entry("davy_jones_locker", "DavyJonesLocker", "Davy Jones' Locker", "Sail past the edge of the waters and go down"),
        Entry("pirate_legend", "PirateLegend", "Pirate Legend", "Reach the top three of a map's all-time board"),
        Entry("best_pirate_ive_ever_seen", "BestPirateIVeEverSeen", "Best Pirate I've Ever Seen", "Top a map's all-time board"),
        Entry("sink_me", "SinkMe", "Sink Me!", "Only a rumour in the taverns, so far"),
        Entry("sailing_master", "SailingMaster", "Sailing Master", "Only a rumour in the taverns, so far"),
        Entry("seadog", "Seadog", "Seadog", "Only a rumour in the taverns, so far"),
    ];

    /// <summary>The totals of the incremental achievements, by identifier, for <see cref="SqliteGameServices"/>.</summary>
    public static IReadOnlyDictionary<string, int> StepsToUnlock { get; } = Totals();

    private static AchievementEntry Entry(string id, string name, string title, string description, int? steps = null) =>
        new(Prefix + id, "Achievement_" + name, title, "Achievement_" + name + "_Description", description, steps);

    private static FrozenDictionary<string, int> Totals()
    {
        var totals = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in All)
        {
            if (entry.StepsToUnlock is int steps) totals.Add(entry.Id, steps);
        }
        return totals.ToFrozenDictionary(StringComparer.Ordinal);
    }
}

namespace Brinewatch.Game;

/// <summary>The fixed pool keys of the entities that are not ship or building kinds.</summary>
public static class PoolKeys
{
    /// <summary>The AI that sails an enemy ship.</summary>
    public const string EnemyShipController = "EnemyShipController";
    /// <summary>Every cannonball, from ships and towers.</summary>
    public const string CannonBall = "CannonBall";
    /// <summary>A laid mine.</summary>
    public const string Mine = "Mine";
    /// <summary>Loot that gives mines.</summary>
    public const string Gunpowder = "Gunpowder";
    /// <summary>Loot that repairs the hull.</summary>
    public const string RepairBox = "Repair_Box";
    /// <summary>Loot that gives gold.</summary>
    public const string TreasureChest = "Treasure_Chest";
    /// <summary>A positional one-shot sound; destroyed when done, so never handed out twice.</summary>
    public const string OneTimeSfx = "OneTimeSfx";

    /// <summary>All of them, in the order the pool rows of a level usually list them.</summary>
    public static IReadOnlyList<string> All { get; } =
        [EnemyShipController, CannonBall, Mine, Gunpowder, RepairBox, TreasureChest, OneTimeSfx];
}

/// <summary>
/// The building kinds the game code knows by name. A kind in the buildings file is one of these
/// or a defence tower (a kind with tower tuning); any other name has no behaviour behind it.
/// </summary>
public static class BuildingKinds
{
    /// <summary>The home base; stands only on base-only sites.</summary>
    public const string Base = "Base";
    /// <summary>The pirate effigy: no bonus, just something for the enemy to shoot at.</summary>
    public const string PirateEffige = "PirateEffige";
    /// <summary>The bonus kinds, named as their bonus, in the order of the bonus counts of the economy.</summary>
    public static IReadOnlyList<string> Bonus { get; } = BonusNames();

    /// <summary>The bonus a kind of that name holds while it stands, if it is a bonus kind.</summary>
    public static bool TryGetBonus(string name, out BuildingBonus bonus)
    {
        int index = NameLists.IndexOf(Bonus, name);
        bonus = index >= 0 ? (BuildingBonus)index : default;
        return index >= 0;
    }

    /// <summary>True for the base, the effigy and the bonus kinds: the kinds that must not carry tower tuning.</summary>
    public static bool IsCivil(string name) => name == Base || name == PirateEffige || NameLists.Contains(Bonus, name);

    private static string[] BonusNames()
    {
        var names = new string[(int)BuildingBonus.Count];
        for (int i = 0; i < names.Length; i++) names[i] = ((BuildingBonus)i).ToString();
        return names;
    }
}

/// <summary>The tutorial message contexts, by name, and the chains that stop the game while they run.</summary>
public static class TutorialContexts
{
    /// <summary>Every context, in the order of their values.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "GameStart1", "GameStart2", "GameStart3",
        "Wave1Defeated1", "Wave1Defeated2", "Wave1Defeated3",
        "BuildTab1", "DestroyTab1", "ShipTab1", "FixAllButton1",
        "Mines1", "Mines2",
    ];

    /// <summary>
    /// The chains that switch to the tutorial mode (time stopped) on their first message and leave it
    /// only from their last one: a missing or already-seen message leaves the game frozen.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<string>> FreezingChains { get; } =
    [
        ["GameStart1", "GameStart2", "GameStart3"],
        ["Wave1Defeated1", "Wave1Defeated2", "Wave1Defeated3"],
        ["Mines1", "Mines2"],
    ];
}

internal static class NameLists
{
    public static bool Contains(IReadOnlyList<string> names, string name) => IndexOf(names, name) >= 0;

    public static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}

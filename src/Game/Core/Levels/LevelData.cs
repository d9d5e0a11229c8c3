using System.Numerics;
using System.Text.Json.Serialization;

namespace Brinewatch.Game;

/// <summary>
/// Everything a level scene is built from: its tuning, islands and sites, enemies and spawn ring,
/// steering obstacles, pool rows, tutorial messages, camera values and leaderboard. One file per
/// level (Levels/Level_N.json). Read-only once loaded.
/// </summary>
public sealed class LevelData : IValidatedData
{
    /// <summary>Fewest ordinary sites a level may have: fewer leaves no room to build a defence.</summary>
    public const int MinOrdinarySites = 8;

    /// <summary>Most ordinary sites a level may have.</summary>
    public const int MaxOrdinarySites = 16;

    /// <summary>Most base-only sites: the base is put up on each; the levels have one.</summary>
    public const int MaxBaseSites = 4;

    /// <summary>Most islands: the sea draws the shore of 16 at most; the levels have up to 6.</summary>
    public const int MaxIslands = 16;

    /// <summary>Most rocks in open water: every enemy ship steers round each; the levels have up to 3.</summary>
    public const int MaxObstacles = 64;

    /// <summary>Most enemy kinds, or building kinds in the build menu: one card or pool row each; the levels use up to 10.</summary>
    public const int MaxKindsListed = 32;

    /// <summary>Most hulls in the refit menu: the levels offer 4.</summary>
    public const int MaxHulls = 16;

    /// <summary>Most pool rows: the levels have up to 27.</summary>
    public const int MaxPoolRows = 128;

    /// <summary>Most copies all pool rows make together when the level starts: each is a whole entity; the levels make about 190.</summary>
    public const int MaxPooledCopies = 2000;

    /// <summary>Most tutorial messages: the levels have up to 13.</summary>
    public const int MaxTutorialMessages = 128;

    // Set while loading: whether the lists the pool rows are checked against could all be read.
    private bool _poolCheckable;

    /// <summary>The level's number; its scene is "Level_" followed by it.</summary>
    [JsonRequired]
    public int LevelId { get; init; }

    /// <summary>The level's leaderboard identifier; also the string-table key of the level's name.</summary>
    [JsonRequired]
    public string LevelLeaderboardId { get; init; } = string.Empty;

    /// <summary>The level's tuning, held by the game manager.</summary>
    [JsonRequired]
    public SpecialParams Params { get; init; } = new();

    /// <summary>The player's starting ship and place.</summary>
    public PlayerStartData Player { get; init; } = new();

    /// <summary>The enemy ship kinds waves are made of.</summary>
    [JsonRequired]
    public IReadOnlyList<string> EnemyShips { get; init; } = [];

    /// <summary>Where enemy ships appear.</summary>
    public SpawnParams Spawn { get; init; } = new();

    /// <summary>The islands, in the order the builder walks them.</summary>
    [JsonRequired]
    public IReadOnlyList<IslandData> Islands { get; init; } = [];

    /// <summary>Rocks and reefs in open water that enemy ships steer around.</summary>
    public IReadOnlyList<ObstacleData> Obstacles { get; init; } = [];

    /// <summary>The building kinds the build menu offers, in card order.</summary>
    [JsonRequired]
    public IReadOnlyList<string> BuildingSketches { get; init; } = [];

    /// <summary>The hulls the refit menu offers, in card order.</summary>
    public IReadOnlyList<string> ShipSketches { get; init; } = [];

    /// <summary>The pool rows, in the order the pool walks them.</summary>
    [JsonRequired]
    public IReadOnlyList<PoolItemData> Pool { get; init; } = [];

    /// <summary>The tutorial messages, in the order the tutorial walks them.</summary>
    [JsonRequired]
    public IReadOnlyList<TutorialMessageData> TutorialMessages { get; init; } = [];

    /// <summary>The camera's angles and distances.</summary>
    public CameraParams Camera { get; init; } = new();

    /// <summary>Number of sites in the level that are (or are not) reserved for the base.</summary>
    public int CountSites(bool baseOnly)
    {
        int n = 0;
        foreach (var island in Islands) n += island.CountSites(baseOnly);
        return n;
    }

    void IValidatedData.Validate(DataChecks check)
    {
        check.Bounded(nameof(LevelId), LevelId, 1, GameData.MaxLevels);
        check.Name(nameof(LevelLeaderboardId), LevelLeaderboardId);
        CheckCounts(check);
        bool islandsRead = check.IsRead(nameof(Islands));
        if (islandsRead)
        {
            CheckIslands(check);
            if (check.IsRead(nameof(Params))) CheckPlayArea(check);
            if (check.IsRead(nameof(Spawn))) CheckSpawnRing(check);
            if (check.IsRead(nameof(Player))) CheckPlayerStart(check);
        }
        if (check.IsRead(nameof(Spawn)) && check.IsRead(nameof(Obstacles))) CheckSpawnRingRocks(check);
        if (check.IsRead(nameof(Params))) CheckFirstWave(check);
        if (check.IsRead(nameof(EnemyShips)) && EnemyShips.Count == 0)
            check.Fail(nameof(EnemyShips), 0, "a level needs at least one enemy ship kind");
        CheckNoRepeats(check, nameof(EnemyShips), EnemyShips);
        CheckNoRepeats(check, nameof(BuildingSketches), BuildingSketches);
        CheckNoRepeats(check, nameof(ShipSketches), ShipSketches);
        for (int i = 0; i < BuildingSketches.Count; i++)
        {
            if (BuildingSketches[i] == BuildingKinds.Base)
                check.Fail(nameof(BuildingSketches), $"{nameof(BuildingSketches)}[{i}]", BuildingSketches[i],
                    "the base is put up on base-only sites when the level starts and cannot be offered in the build menu");
        }
        if (islandsRead && check.IsRead(nameof(Params)) && check.IsRead(nameof(BuildingSketches))) CheckStonemason(check);
        if (check.IsRead(nameof(TutorialMessages))) CheckTutorial(check);
        // A list that could not be read is empty here; the pool would look as if it lacked everything.
        _poolCheckable = islandsRead && check.IsRead(nameof(Pool)) && check.IsRead(nameof(Player)) && check.IsRead(nameof(EnemyShips))
            && check.IsRead(nameof(BuildingSketches)) && check.IsRead(nameof(ShipSketches));
    }

    private void CheckCounts(DataChecks check)
    {
        check.AtMostItems(nameof(Islands), Islands.Count, MaxIslands);
        check.AtMostItems(nameof(Obstacles), Obstacles.Count, MaxObstacles);
        check.AtMostItems(nameof(EnemyShips), EnemyShips.Count, MaxKindsListed);
        check.AtMostItems(nameof(BuildingSketches), BuildingSketches.Count, MaxKindsListed);
        check.AtMostItems(nameof(ShipSketches), ShipSketches.Count, MaxHulls);
        check.AtMostItems(nameof(TutorialMessages), TutorialMessages.Count, MaxTutorialMessages);
        check.AtMostItems(nameof(Pool), Pool.Count, MaxPoolRows);
        long copies = 0;
        foreach (var row in Pool) copies += Math.Max(0, row.AmountToPool);
        if (copies > MaxPooledCopies)
            check.Fail(nameof(Pool), copies, $"the rows make {copies} copies when the level starts; at most {MaxPooledCopies} are allowed");
    }

    private void CheckIslands(DataChecks check)
    {
        if (Islands.Count == 0)
        {
            check.Fail(nameof(Islands), 0, "a level needs at least one island");
            return;
        }
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        // Too many islands are reported by count; their pairs are looked at once there are few enough.
        bool pairs = Islands.Count <= MaxIslands;
        for (int i = 0; i < Islands.Count; i++)
        {
            var island = Islands[i];
            if (island.Name.Length > 0 && !names.TryAdd(island.Name, i))
                check.Fail(nameof(IslandData.Name), $"{nameof(Islands)}[{i}].{nameof(IslandData.Name)}", island.Name,
                    $"repeats the name of {nameof(Islands)}[{names[island.Name]}]");
            for (int j = 0; pairs && j < i; j++)
            {
                var other = Islands[j];
                float apart = IslandData.Horizontal(island.Position - other.Position);
                if (island.Radius > 0f && other.Radius > 0f && apart < island.Radius + other.Radius)
                    check.Fail(nameof(IslandData.Position), $"{nameof(Islands)}[{i}].{nameof(IslandData.Position)}", island.Position,
                        $"overlaps {nameof(Islands)}[{j}] ({DataChecks.Format(other.Name)}): the centres are {DataChecks.Format(apart)} apart, the radii add up to {DataChecks.Format(island.Radius + other.Radius)}");
            }
        }

        int baseSites = CountSites(baseOnly: true);
        if (baseSites == 0)
            check.Fail(nameof(Islands), 0, "no construction site is BaseOnly, so the level has nowhere to put the base");
        else if (baseSites > MaxBaseSites)
            check.Fail(nameof(Islands), baseSites, $"the islands hold {baseSites} BaseOnly sites; a level has at most {MaxBaseSites}");
        int ordinary = CountSites(baseOnly: false);
        if (ordinary < MinOrdinarySites || ordinary > MaxOrdinarySites)
            check.Fail(nameof(Islands), ordinary, $"the islands hold {ordinary} ordinary construction sites; a level needs {MinOrdinarySites} to {MaxOrdinarySites}");
    }

    // The radii are squared distances: a radius written as a plain distance puts every island outside.
    private void CheckPlayArea(DataChecks check)
    {
        for (int i = 0; i < Islands.Count; i++)
        {
            float squared = SquaredFromOrigin(Islands[i].Position);
            if (squared >= Params.PlayAreaRadius)
                check.Fail(nameof(IslandData.Position), $"{nameof(Islands)}[{i}].{nameof(IslandData.Position)}", Islands[i].Position,
                    $"lies outside the play area: its squared distance from the origin {DataChecks.Format(squared)} is not below Params.PlayAreaRadius {DataChecks.Format(Params.PlayAreaRadius)}");
        }
    }

    // Ships spawned inside an island would start stuck in its collider.
    private void CheckSpawnRing(DataChecks check)
    {
        for (int i = 0; i < Islands.Count; i++)
        {
            var island = Islands[i];
            float fromOrigin = IslandData.Horizontal(island.Position);
            if (island.Radius > 0f && MathF.Abs(fromOrigin - Spawn.SpawnRadius) <= island.Radius)
                check.Fail(nameof(SpawnParams.SpawnRadius), $"{nameof(Spawn)}.{nameof(SpawnParams.SpawnRadius)}", Spawn.SpawnRadius,
                    $"the spawn ring passes through {nameof(Islands)}[{i}] ({DataChecks.Format(island.Name)}), whose centre is {DataChecks.Format(fromOrigin)} from the origin");
        }
    }

    // A rock on the ring refuses spawns there, and ships waiting for a free point would at last come up inside it.
    private void CheckSpawnRingRocks(DataChecks check)
    {
        for (int i = 0; i < Obstacles.Count; i++)
        {
            var rock = Obstacles[i];
            float fromOrigin = IslandData.Horizontal(rock.Position);
            float reach = rock.Radius + Spawn.SpawnClearance;
            if (rock.Radius > 0f && MathF.Abs(fromOrigin - Spawn.SpawnRadius) <= reach)
                check.Fail(nameof(SpawnParams.SpawnRadius), $"{nameof(Spawn)}.{nameof(SpawnParams.SpawnRadius)}", Spawn.SpawnRadius,
                    $"the spawn ring passes within {DataChecks.Format(reach)} (radius plus SpawnClearance) of {nameof(Obstacles)}[{i}], whose centre is {DataChecks.Format(fromOrigin)} from the origin");
        }
    }

    // Wave strength is spent 2 or more at a time: a first wave below 2 would hold no ship at all.
    private void CheckFirstWave(DataChecks check)
    {
        var curve = Params.WaveCurveData;
        if (curve.Count < 2) return;
        for (int i = 1; i < curve.Count; i++)
            if (curve[i].X <= curve[i - 1].X) return;
        int first = CurveData.GetValue(curve, 1);
        if (first < 2)
            check.Fail(nameof(SpecialParams.WaveCurveData), $"{nameof(Params)}.{nameof(SpecialParams.WaveCurveData)}", first,
                $"gives the first wave a strength of {first}; a wave needs at least 2 to hold a ship");
    }

    private void CheckPlayerStart(DataChecks check)
    {
        const string path = $"{nameof(Player)}.{nameof(PlayerStartData.Position)}";
        var start = Player.Position;
        if (check.IsRead(nameof(Params)) && SquaredFromOrigin(start) >= Params.PlayAreaRadius)
            check.Fail(nameof(PlayerStartData.Position), path, start,
                $"the player would start outside the play area (squared distance {DataChecks.Format(SquaredFromOrigin(start))}, Params.PlayAreaRadius {DataChecks.Format(Params.PlayAreaRadius)})");
        for (int i = 0; i < Islands.Count; i++)
        {
            if (IslandData.Horizontal(start - Islands[i].Position) < Islands[i].Radius)
                check.Fail(nameof(PlayerStartData.Position), path, start,
                    $"the player would start on {nameof(Islands)}[{i}] ({DataChecks.Format(Islands[i].Name)})");
        }
    }

    // Armour is 1 − k·√n: with every ordinary site a Stonemason at k·√n ≥ 1 buildings stop taking damage or heal.
    private void CheckStonemason(DataChecks check)
    {
        if (!NameLists.Contains(BuildingSketches, nameof(BuildingBonus.Stonemason))) return;
        int sites = CountSites(baseOnly: false);
        float armour = 1f - Params.StonemasonBonus * MathF.Sqrt(sites);
        if (armour <= 0f)
            check.Fail(nameof(SpecialParams.StonemasonBonus), $"{nameof(Params)}.{nameof(SpecialParams.StonemasonBonus)}", Params.StonemasonBonus,
                $"with a Stonemason on each of the {sites} ordinary sites the damage factor 1 - k·√n would be {DataChecks.Format(armour)}; it must stay above 0");
    }

    private void CheckTutorial(DataChecks check)
    {
        // A context may hold several messages, shown one after the other; the same text twice is a slip.
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        var seenTexts = new Dictionary<(string, string), int>();
        for (int i = 0; i < TutorialMessages.Count; i++)
        {
            var message = TutorialMessages[i];
            if (!NameLists.Contains(TutorialContexts.Names, message.Context)) continue;
            first.TryAdd(message.Context, i);
            if (!seenTexts.TryAdd((message.Context, message.Content), i))
                check.Fail(nameof(TutorialMessageData.Content), $"{nameof(TutorialMessages)}[{i}].{nameof(TutorialMessageData.Content)}", message.Content,
                    $"repeats {nameof(TutorialMessages)}[{seenTexts[(message.Context, message.Content)]}] in the same context: the same text would show twice in a row");
        }
        // These chains stop time on their first message and restart it from their last one.
        foreach (var chain in TutorialContexts.FreezingChains)
        {
            foreach (var context in chain)
            {
                if (!first.TryGetValue(context, out int index))
                    check.Fail(nameof(TutorialMessages), context,
                        $"has no {context} message; the {chain[0]} chain stops the game and would never let it go on");
                else if (TutorialMessages[index].Seen)
                    check.Fail(nameof(TutorialMessageData.Seen), $"{nameof(TutorialMessages)}[{index}].{nameof(TutorialMessageData.Seen)}", true,
                        $"a seen {context} message is skipped, and the {chain[0]} chain would leave the game stopped");
            }
        }
    }

    private static void CheckNoRepeats(DataChecks check, string field, IReadOnlyList<string> names)
    {
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < names.Count; i++)
        {
            if (!first.TryAdd(names[i], i))
                check.Fail(field, $"{field}[{i}]", names[i], $"repeats {field}[{first[names[i]]}]");
        }
    }

    // The pool logs and yields nothing for a type it has no row for, and its callers count on an entity.
    private void CheckPoolCoversRequests(DataChecks check, Func<string, bool> isKnown)
    {
        // Listed strictest need first: a type asked for in several ways is checked once, by the first.
        var demands = new List<(string Type, string Why, int Copies, bool MustExpand)>();
        foreach (var enemy in EnemyShips) demands.Add((enemy, "an enemy kind, which waves ask for without bound", 0, true));
        demands.Add((PoolKeys.EnemyShipController, "one per enemy afloat, without bound", 0, true));
        demands.Add((PoolKeys.OneTimeSfx, "one-shot sounds are destroyed after playing", 0, true));
        foreach (var key in PoolKeys.All) demands.Add((key, "requested during play", 1, false));
        demands.Add((BuildingKinds.Base, "the base, put up on every base-only site", CountSites(baseOnly: true), false));
        int ordinary = CountSites(baseOnly: false);
        foreach (var building in BuildingSketches) demands.Add((building, "a building of the build menu, which may stand on every ordinary site", ordinary, false));
        demands.Add((Player.StartingShip, "the player's starting ship", 1, false));
        foreach (var hull in ShipSketches) demands.Add((hull, "a hull of the refit menu", 1, false));

        var rows = new Dictionary<string, (long Amount, bool Expands)>(StringComparer.Ordinal);
        foreach (var row in Pool)
        {
            var (amount, expands) = rows.GetValueOrDefault(row.EntityToPool);
            rows[row.EntityToPool] = (amount + row.AmountToPool, expands || row.ShouldExpand);
        }
        var checkedTypes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (type, why, copies, mustExpand) in demands)
        {
            // An unknown name has been reported where it is written.
            if (type.Length == 0 || !isKnown(type) || !checkedTypes.Add(type)) continue;
            bool any = rows.TryGetValue(type, out var pooled);
            var (amount, expands) = pooled;
            if (!any)
                check.Fail(nameof(Pool), type, $"no row pools {DataChecks.Format(type)} ({why})");
            else if (mustExpand && !expands)
                check.Fail(nameof(Pool), type, $"{DataChecks.Format(type)} needs a row with ShouldExpand ({why})");
            else if (!expands && amount < copies)
                check.Fail(nameof(Pool), type, $"{DataChecks.Format(type)} has {amount} copies and may not expand, but needs {copies} ({why})");
        }
    }

    private static float SquaredFromOrigin(Vector3 p) => p.X * p.X + p.Z * p.Z;

    /// <summary>
    /// Checks the names this level uses against the tuning kinds. Either list may be missing when
    /// its own file did not load; its names are then not checked.
    /// </summary>
    internal void CrossCheck(DataChecks check, IReadOnlyDictionary<string, ShipParams>? ships, IReadOnlyDictionary<string, BuildingParams>? buildings)
    {
        if (ships is not null)
        {
            if (Player.StartingShip.Length > 0 && !ships.ContainsKey(Player.StartingShip))
                check.Fail(nameof(PlayerStartData.StartingShip), $"{nameof(Player)}.{nameof(PlayerStartData.StartingShip)}", Player.StartingShip,
                    "names no ship kind of Ships.json");
            for (int i = 0; i < EnemyShips.Count; i++)
            {
                if (!ships.TryGetValue(EnemyShips[i], out var kind))
                    check.Fail(nameof(EnemyShips), $"{nameof(EnemyShips)}[{i}]", EnemyShips[i], "names no ship kind of Ships.json");
                else if (kind.EnemyValue < 1)
                    check.Fail(nameof(EnemyShips), $"{nameof(EnemyShips)}[{i}]", EnemyShips[i],
                        $"has EnemyValue {kind.EnemyValue} in Ships.json; an enemy kind needs at least 1");
            }
            for (int i = 0; i < ShipSketches.Count; i++)
            {
                if (!ships.ContainsKey(ShipSketches[i]))
                    check.Fail(nameof(ShipSketches), $"{nameof(ShipSketches)}[{i}]", ShipSketches[i], "names no ship kind of Ships.json");
            }
        }
        if (buildings is not null)
        {
            for (int i = 0; i < BuildingSketches.Count; i++)
            {
                if (!buildings.ContainsKey(BuildingSketches[i]))
                    check.Fail(nameof(BuildingSketches), $"{nameof(BuildingSketches)}[{i}]", BuildingSketches[i], "names no building kind of Buildings.json");
            }
        }
        bool IsKnown(string type) => NameLists.Contains(PoolKeys.All, type)
            || (ships?.ContainsKey(type) ?? true) || (buildings?.ContainsKey(type) ?? true);
        if (ships is not null && buildings is not null)
        {
            for (int i = 0; i < Pool.Count; i++)
            {
                var type = Pool[i].EntityToPool;
                if (type.Length > 0 && !IsKnown(type))
                    check.Fail(nameof(PoolItemData.EntityToPool), $"{nameof(Pool)}[{i}].{nameof(PoolItemData.EntityToPool)}", type,
                        $"is neither a ship kind, a building kind nor one of {string.Join(", ", PoolKeys.All)}");
            }
        }
        if (_poolCheckable) CheckPoolCoversRequests(check, IsKnown);
    }
}

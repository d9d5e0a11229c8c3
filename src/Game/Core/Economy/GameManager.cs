using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The player's wealth during a level run: gold, mines, the standing buildings and the bonuses they
/// grant. Every change of gold or mines is pushed to the views at once.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>Above this much gold the gold display unlocks GoldenKing.</summary>
    public const int GoldenKingGold = 99999;

    private const string TreasureChestType = "Treasure_Chest";
    private const string RepairBoxType = "Repair_Box";
    private const string GunpowderType = "Gunpowder";

    private int _mineLimit = 5;
    private int _gold;
    private int _mines;
    private readonly List<Building> _buildings = new();

    /// <summary>The level's tuning (level data).</summary>
    public SpecialParams Params { get; set; } = new();

    /// <summary>The stored high-score record, when one was read as the level started.</summary>
    public HighScores? HighScoreData { get; set; }

    /// <summary>The player's controller; every part reaches the player's ship through it (level data).</summary>
    public PlayerController? PlayerController { get; set; }

    /// <summary>The leaderboard of this level (configuration).</summary>
    public string LevelLeaderboardId { get; set; } = string.Empty;

    /// <summary>The on-screen movement joystick (level data).</summary>
    public Joystick? Joystick { get; set; }

    /// <summary>Standing bonus buildings of each kind, indexed by <see cref="BuildingBonus"/>.</summary>
    public int[] BuildingBonusesCount { get; } = new int[(int)BuildingBonus.Count];

    /// <summary>Raised at every start of an interwave; Tavern then Minemaker are paid first.</summary>
    public event Action? BonusUpdate;

    /// <summary>Mines can be added only while fewer than this are held.</summary>
    public int MineLimit
    {
        get => _mineLimit;
        set => _mineLimit = value;
    }

    /// <summary>Current gold.</summary>
    public int Gold => _gold;

    /// <summary>Mines held.</summary>
    public int Mines => _mines;

    /// <summary>Every standing building, in the order put up.</summary>
    public IReadOnlyList<Building> Buildings => _buildings;

    /// <summary>Gold added per interwave.</summary>
    public int GetTavernBonus => Count(BuildingBonus.Tavern) * Params.TavernBonus;

    /// <summary>Mines added per interwave.</summary>
    public int GetMinemakerBonus => Count(BuildingBonus.Minemaker) * Params.MinemakerBonus;

    /// <summary>Factor of the player ship's hull points.</summary>
    public float GetShipwrightBonus => 1f + Params.ShipwrightBonus * Count(BuildingBonus.Shipwright);

    /// <summary>Factor of the damage buildings take from cannonballs.</summary>
    public float GetStonemasonBonus => 1f - Params.StonemasonBonus * MathF.Sqrt(Count(BuildingBonus.Stonemason));

    /// <summary>Factor of the player ship's speed limit, acceleration and turning.</summary>
    public float GetSailmakerBonus => 1f + Params.SailmakerBonus * MathF.Sqrt(Count(BuildingBonus.Sailmaker));

    /// <summary>Factor of the damage of the player's broadsides and of towers.</summary>
    public float GetCannonFoundryBonus => 1f + Params.CannonFoundryBonus * Count(BuildingBonus.CannonFoundry);

    /// <summary>Extra loot multiples, drawn anew at every call; its expected value is LighthouseBonus × n.</summary>
    public int GetLighthouseBonus()
    {
        float x = Params.LighthouseBonus * Count(BuildingBonus.Lighthouse);
        float whole = MathF.Floor(x);
        return (int)whole + (Random.Value <= x - whole ? 1 : 0);
    }

    protected override void Awake()
    {
        BonusUpdate += ApplyTavernBonus;
        BonusUpdate += ApplyMinemakerBonus;
        RefreshMineView();
    }

    protected override void Start()
    {
        var platform = World.Platform;
        platform.Application.TargetFrameRate = 30;
        platform.Application.SleepTimeout = ScreenSleepTimeout.NeverSleep;
        if (HighScores.TryRead(platform.Preferences.GetString(PrefKeys.Highscores), out var highScores))
            HighScoreData = highScores;
    }

    /// <summary>Pays the interwave bonuses and whatever else listens (called by the wave controller).</summary>
    public void RaiseBonusUpdate() => BonusUpdate?.Invoke();

    /// <summary>Gold := amount.</summary>
    public void SetGold(int goldAmount)
    {
        _gold = goldAmount;
        RefreshGoldViews();
    }

    /// <summary>Gold += amount; the gold panel flashes up for a real gain.</summary>
    public void AddGold(int goldAmount)
    {
        _gold += goldAmount;
        RunStatistics.Current?.NoteGoldEarned(goldAmount);
        UIManager.Instance.GoldPanel?.AddBalance(goldAmount > 0 ? 1f : 0f);
        RefreshGoldViews();
    }

    /// <summary>Spends the amount if it is held. Spending 0 refreshes the views.</summary>
    public bool TrySpendGold(int goldAmount)
    {
        if (_gold < goldAmount) return false;
        _gold -= goldAmount;
        RunStatistics.Current?.NoteGoldSpent(goldAmount);
        UIManager.Instance.GoldPanel?.AddBalance(goldAmount > 0 ? -1f : 0f);
        RefreshGoldViews();
        return true;
    }

    /// <summary>Whether the amount is held.</summary>
    public bool CheckGold(int goldAmount) => _gold >= goldAmount;

    /// <summary>Whether mines may be added.</summary>
    public bool AreFreeSlotsForMines() => _mines < _mineLimit;

    /// <summary>Adds the whole amount while below the limit, so the count may end above it.</summary>
    public void AddMines(int minesAmount)
    {
        if (_mines >= _mineLimit) return;
        _mines += minesAmount;
        RefreshMineView();
    }

    /// <summary>Takes one mine if any is held.</summary>
    public bool TrySpendMine()
    {
        if (_mines <= 0) return false;
        _mines--;
        RefreshMineView();
        return true;
    }

    /// <summary>A building was put up.</summary>
    public void NotifyAddedBuilding(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        _buildings.Add(building);
        // The home base a level starts with is no building of the player's.
        if (!building.IsBase) RunStatistics.Current?.NoteBuildingBuilt();
        AchievementsManager.Instance.Increment(building.IsTower ? AchievementType.Strategist : AchievementType.CityBuilder, 1);
    }

    /// <summary>A building came down.</summary>
    public void NotifyRemovedBuilding(Building building)
    {
        _buildings.Remove(building);
        FlowManager.Instance.InterwavePanelHandler?.RefreshView();
    }

    /// <summary>A bonus building of the kind was put up.</summary>
    public void NotifyAddedBuildingBonus(BuildingBonus buildingBonus) => BuildingBonusesCount[(int)buildingBonus]++;

    /// <summary>A bonus building of the kind came down.</summary>
    public void NotifyRemovedBuildingBonus(BuildingBonus buildingBonus) => BuildingBonusesCount[(int)buildingBonus]--;

    /// <summary>Gold plus what the standing buildings are worth after their damage.</summary>
    public int GetPlayerValue()
    {
        int value = _gold;
        foreach (var building in _buildings)
        {
            var kind = building.Params;
            int unitRepairCost = Math.Max(1, kind.Health == 0 ? 0 : kind.Cost / kind.Health);
            value += kind.Cost - (kind.Health - building.Health) * unitRepairCost;
        }
        return value;
    }

    /// <summary>Drops one loot item: always a treasure chest when <paramref name="forceGold"/>.</summary>
    public void SpawnLoot(Vector3 position, Quaternion rotation, bool forceGold)
    {
        float treasure = Params.TreasureChance;
        float repairBox = treasure + Params.RepairBoxChance;
        float r = forceGold ? 0f : Random.Range(0f, repairBox + Params.GunpowderChance);
        var pool = SpawnManager.Instance.Pool;
        if (pool is null) return;

        if (r <= treasure)
        {
            if (pool.GetEntity(TreasureChestType) is not TreasureChest chest) return;
            chest.Activate(position, rotation);
            UIManager.Instance.CreateTreasureUi(chest);
        }
        else
        {
            if (pool.GetEntity(r <= repairBox ? RepairBoxType : GunpowderType) is Collectible loot) loot.Activate(position, rotation);
        }
    }

    private int Count(BuildingBonus bonus) => BuildingBonusesCount[(int)bonus];

    private void ApplyTavernBonus() => AddGold(GetTavernBonus);

    private void ApplyMinemakerBonus()
    {
        if (_mines >= _mineLimit) return;
        _mines += GetMinemakerBonus;
        RefreshMineView();
    }

    private void RefreshGoldViews()
    {
        var flow = FlowManager.Instance;
        var buyPanel = flow.BuyPanelHandler;
        var builder = buyPanel?.ActiveBuilderHandler;
        builder?.RefreshCardsView();
        builder?.RefreshSubPanelsView();
        buyPanel?.ShipUpgradeHandler?.RefreshCardsView();
        flow.InterwavePanelHandler?.RefreshView();
        UIManager.Instance.GoldPanel?.UpdateView(_gold);
        if (_gold > GoldenKingGold) AchievementsManager.Instance.Increment(AchievementType.GoldenKing, -1);
    }

    private void RefreshMineView() => UIManager.Instance.SetMineCount(_mines);
}

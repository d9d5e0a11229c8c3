using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>A small question over the interwave panel: its price, confirm and cancel.</summary>
public abstract class ConfirmationPanelHandler : Behaviour
{
    private int _request;

    /// <summary>Carries out the repair (level data).</summary>
    public ButtonExt? ConfirmButton { get; set; }

    /// <summary>Closes the question (level data).</summary>
    public ButtonExt? CancelButton { get; set; }

    /// <summary>The price line (level data).</summary>
    public Text? CostText { get; set; }

    /// <summary>Redraws the price line.</summary>
    public abstract void RefreshView();

    /// <summary>Carries out the repair and closes.</summary>
    public abstract void OnConfirm();

    /// <summary>Closes without repairing.</summary>
    public void OnCancel() => HideView();

    /// <summary>Hides the panel.</summary>
    public void HideView() => GameObject.SetActive(false);

    protected override void Awake()
    {
        ConfirmButton?.OnClick.AddListener(() =>
        {
            AudioManager.Instance.PlayPressSfx();
            OnConfirm();
        });
        CancelButton?.OnClick.AddListener(() =>
        {
            AudioManager.Instance.PlayPressSfx();
            OnCancel();
        });
    }

    protected override void OnEnable() => RefreshView();

    /// <summary>
    /// Puts "Cost: " and the figures on the price line: at once when the string table is loaded, else when
    /// the entry arrives; a later request wins over one still on its way.
    /// </summary>
    protected void ShowCost(Func<string, string> compose)
    {
        if (CostText is null || !IsAlive) return;
        int request = ++_request;
        var operation = World.Platform.Localization.GetLocalizedStringAsync(LocalizedText.TableName, CostKey);
        if (operation.IsDone) Apply(request, compose(operation.Result));
        else operation.Completed += done => Apply(request, compose(done.Result));
    }

    /// <summary>The string-table entry of the price line.</summary>
    public const string CostKey = "Cost";

    private void Apply(int request, string text)
    {
        if (request != _request || !IsAlive || CostText is not { IsAlive: true } label) return;
        label.Value = text;
    }

    /// <summary>A number as the price line writes it.</summary>
    protected static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Asks to repair every standing building at once, for what the gold pays, and does it.</summary>
public sealed class FixAllConfirmationPanelHandler : ConfirmationPanelHandler
{
    /// <summary>Gold for repairing every listed building in full, as last computed.</summary>
    public int FixAllCost { get; private set; }

    /// <summary>The sum of every listed building's full-repair price; stored in <see cref="FixAllCost"/>.</summary>
    public int GetFixAllCost()
    {
        var buildings = GameManager.Instance.Buildings;
        int cost = 0;
        for (int i = 0; i < buildings.Count; i++) cost += buildings[i].RepairCostMax;
        FixAllCost = cost;
        return cost;
    }

    /// <inheritdoc />
    public override void RefreshView()
    {
        int cost = GetFixAllCost();
        int gold = GameManager.Instance.Gold;
        // Figures taken now, even when the entry arrives later.
        ShowCost(entry => gold > cost
            ? entry + ": " + Number(cost)
            : entry + ": " + Number(gold) + "/" + Number(cost));
    }

    /// <inheritdoc />
    public override void OnConfirm()
    {
        var game = GameManager.Instance;
        var buildings = game.Buildings;
        int cost = GetFixAllCost();
        int gold = game.Gold;
        // The same share of every building's damage, as far as the gold goes.
        if (cost != 0)
        {
            float ratio = MathF.Min(gold / (float)cost, 1f);
            for (int i = 0; i < buildings.Count; i++)
            {
                var building = buildings[i];
                int points = (int)(ratio * building.RepairValueMax);
                int price = building.UnitRepairCost * points;
                if (game.TrySpendGold(price)) building.Repair(points);
            }
        }
        // What truncation left goes to the first damaged buildings, at the partial-repair price.
        for (int i = 0; i < buildings.Count; i++)
        {
            var building = buildings[i];
            int left = game.Gold;
            int value = building.RepairValue(left);
            int price = building.RepairPrice(left);
            if (game.TrySpendGold(price)) building.Repair(value);
        }
        game.TrySpendGold(0);
        HideView();
    }
}

/// <summary>Asks to repair the player's ship for what the gold pays, and does it.</summary>
public sealed class RefitConfirmationPanelHandler : ConfirmationPanelHandler
{
    /// <summary>Gold the repair takes now: all of it, up to a full repair; 0 without a ship.</summary>
    public static int GetRefitCost()
    {
        var game = GameManager.Instance;
        return game.PlayerController?.ShipController?.Ship is { } ship ? ship.RepairPrice(game.Gold) : 0;
    }

    /// <inheritdoc />
    public override void RefreshView() => ShowCost(static entry => entry + ": " + Number(GetRefitCost()));

    /// <inheritdoc />
    public override void OnConfirm()
    {
        var game = GameManager.Instance;
        if (game.PlayerController?.ShipController is { } controller && controller.Ship is { } ship)
        {
            int price = ship.RepairPrice(game.Gold);
            int value = ship.RepairValue(price);
            // Gold that buys not one point of hull is not taken, and a refit of nothing is no refit.
            if (value > 0 && game.TrySpendGold(price))
            {
                controller.Repair(value);
                AchievementsManager.Instance.Increment(AchievementType.Shipyarder, 1);
            }
        }
        game.TrySpendGold(0);
        var camera = Camera.Main(World);
        var audio = AudioManager.Instance;
        audio.PlayOneTimeSfx(camera?.Transform.Position ?? default, audio.GetShipFixSfx());
        HideView();
    }
}

/// <summary>
/// Repair and demolish choices as tabs of their own, with fix-all. Nothing in the game shows it; a level
/// whose data does gets it working. The chosen tab is drawn dark, the others light.
/// </summary>
public sealed class FixPanelHandler : Behaviour
{
    /// <summary>Repair one building at a time (level data).</summary>
    public ButtonExt? FixSingleButton { get; set; }

    /// <summary>Repair every building (level data).</summary>
    public ButtonExt? FixAllButton { get; set; }

    /// <summary>Demolish buildings (level data).</summary>
    public ButtonExt? DemolishButton { get; set; }

    /// <summary>Back to the interwave panel (level data).</summary>
    public ButtonExt? CancelButton { get; set; }

    /// <summary>The repair tab's image (level data).</summary>
    public Image? FixSingleButtonImage { get; set; }

    /// <summary>The fix-all tab's image (level data).</summary>
    public Image? FixAllButtonImage { get; set; }

    /// <summary>The demolish tab's image (level data).</summary>
    public Image? DemolishButtonImage { get; set; }

    /// <summary>The fix-all confirmation (level data).</summary>
    public FixAllConfirmationPanelHandler? FixAllConfirmationPanelHandler { get; set; }

    /// <summary>Tabs not chosen.</summary>
    public Color ColorLight { get; set; } = UiStyle.NavyLight;

    /// <summary>The chosen tab.</summary>
    public Color ColorDark { get; set; } = UiStyle.Navy;

    /// <summary>Refreshes the fix-all confirmation and button; nothing while hidden.</summary>
    public void RefreshView()
    {
        if (!IsActiveAndEnabled) return;
        var fixAll = FixAllConfirmationPanelHandler;
        fixAll?.RefreshView();
        int cost = fixAll?.FixAllCost ?? 0;
        PanelButtons.SetUsable(FixAllButton, cost > 0 && GameManager.Instance.Gold >= cost);
    }

    protected override void Awake()
    {
        FixSingleButton?.OnClick.AddListener(OnFixSingle);
        FixAllButton?.OnClick.AddListener(OnFixAll);
        DemolishButton?.OnClick.AddListener(OnDemolish);
        CancelButton?.OnClick.AddListener(OnCancel);
    }

    protected override void OnEnable()
    {
        RefreshView();
        FixAllConfirmationPanelHandler?.GameObject.SetActive(false);
    }

    /// <summary>Repair one building at a time.</summary>
    public void OnFixSingle()
    {
        AudioManager.Instance.PlayPressSfx();
        var flow = FlowManager.Instance;
        flow.SetMode(GameMode.BuilderMode, false);
        flow.SetRepairBuildings();
        Tabs(ColorDark, ColorLight, ColorLight);
    }

    /// <summary>Repair every building, after asking.</summary>
    public void OnFixAll()
    {
        AudioManager.Instance.PlayPressSfx();
        var flow = FlowManager.Instance;
        flow.SetMode(GameMode.PlayMode, false);
        flow.SetMode(GameMode.BuilderMode, false);
        Tabs(ColorLight, ColorLight, ColorLight);
        FixAllConfirmationPanelHandler?.GameObject.SetActive(true);
    }

    /// <summary>Demolish buildings.</summary>
    public void OnDemolish()
    {
        AudioManager.Instance.PlayPressSfx();
        var flow = FlowManager.Instance;
        flow.SetMode(GameMode.BuilderMode, false);
        flow.SetRemovingBuildings();
        Tabs(ColorLight, ColorLight, ColorDark);
    }

    /// <summary>Back to play and the interwave panel.</summary>
    public void OnCancel()
    {
        AudioManager.Instance.PlayPressSfx();
        var flow = FlowManager.Instance;
        flow.SetMode(GameMode.PlayMode, false);
        Tabs(ColorLight, ColorLight, ColorLight);
        flow.InterwavePanelHandler?.ShowView();
    }

    private void Tabs(Color fixSingle, Color fixAll, Color demolish)
    {
        if (FixSingleButtonImage is { } a) a.Color = fixSingle;
        if (FixAllButtonImage is { } b) b.Color = fixAll;
        if (DemolishButtonImage is { } c) c.Color = demolish;
    }
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>A floating panel of one building, hung over the place the building stood when it was set up.</summary>
public abstract class BuildingPanelHandler : PanelHandler
{
    private Vector3 _buildingPosition;
    private Building? _building;

    /// <summary>The building served.</summary>
    public Building? Building => _building;

    /// <summary>Where the building stood when set up.</summary>
    public Vector3 BuildingPosition => _buildingPosition;

    /// <summary>Height of the panel over the building.</summary>
    protected abstract Vector3 AnchorOffset { get; }

    /// <summary>Remembers the building and where it stands.</summary>
    public virtual void SetUp(Vector3 position, Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        _buildingPosition = position;
        _building = building;
    }

    /// <inheritdoc />
    protected override bool TryGetAnchor(out Vector3 anchor)
    {
        anchor = _buildingPosition + AnchorOffset;
        return _building is not null;
    }

    /// <summary>Hides the panel's object.</summary>
    protected void HidePanel() => GameObject.SetActive(false);

    /// <summary>Camera back to the builder's view (writing the mode also locks camera input).</summary>
    protected static void BuilderCamera() => CameraManager.Instance.CameraMode = CameraMode.Builder;
}

/// <summary>The floating build-confirmation panel over a sketch: the price, then build or drop the sketch.</summary>
public class BuildPanelHandler : BuildingPanelHandler
{
    private int _shownPrice;
    private bool _priceShown;

    /// <summary>The price label (level data).</summary>
    public Text? PriceText { get; set; }

    /// <summary>Height of the panel over the sketch.</summary>
    public Vector3 Offset { get; set; } = Vector3.UnitY * 10f;

    /// <inheritdoc />
    protected override Vector3 AnchorOffset => Offset;

    /// <inheritdoc />
    public override void SetUp(Vector3 position, Building building)
    {
        base.SetUp(position, building);
        ShowNumber(PriceText, "-", building.Params.Cost, ref _shownPrice, ref _priceShown);
    }

    /// <inheritdoc />
    public override void ActivatePanel()
    {
        SetView(true, false);
        SetView(true, true);
    }

    /// <inheritdoc />
    public override void Confirm()
    {
        SetView(false, false);
        FlowManager.Instance.BuilderController?.BuildChosenBuilding();
    }

    /// <inheritdoc />
    public override void Cancel()
    {
        SetView(false, false);
        FlowManager.Instance.BuilderController?.CancelBuilding();
    }
}

/// <summary>The floating demolish panel over a building: the refund, then pull it down or leave it.</summary>
public class RemovePanelHandler : BuildingPanelHandler
{
    private int _shownRefund;
    private bool _refundShown;

    /// <summary>The refund label (level data).</summary>
    public Text? PriceText { get; set; }

    /// <summary>Height of the panel over the building.</summary>
    public Vector3 Offset { get; set; } = Vector3.UnitY * 10f;

    /// <inheritdoc />
    protected override Vector3 AnchorOffset => Offset;

    /// <summary>Gold back for pulling the building down: its price less a full repair, never below 0.</summary>
    public int Refund => Building is { } b ? Math.Max(0, b.Params.Cost - b.RepairCostMax) : 0;

    /// <summary>Shows the refund.</summary>
    public void RefreshView() => ShowNumber(PriceText, "+", Refund, ref _shownRefund, ref _refundShown);

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshView();
    }

    /// <inheritdoc />
    public override void ActivatePanel()
    {
        SetView(true, true);
        // The base's panel stays hidden: nothing to confirm there, so the camera stays where it is.
        if (GameObject.ActiveSelf && Building is { } building) FlowManager.Instance.SetMagnificationCameraMode(building.Transform);
        RefreshView();
    }

    /// <inheritdoc />
    public override void Confirm()
    {
        SetView(false, false);
        var building = Building;
        GameManager.Instance.AddGold(Refund);
        HidePanel();
        // Through the normal path, so the building leaves its ruins.
        building?.TakeDamage(building.Params.Health, false);
        BuilderCamera();
    }

    /// <inheritdoc />
    public override void Cancel()
    {
        SetView(false, false);
        HidePanel();
        BuilderCamera();
    }
}

/// <summary>The floating repair panel over a building: the full-repair price, then repair what the gold pays for.</summary>
public class RepairPanelHandler : BuildingPanelHandler
{
    private int _shownPrice;
    private bool _priceShown;

    /// <summary>The price label (level data).</summary>
    public Text? PriceText { get; set; }

    /// <summary>Height of the panel over the building.</summary>
    public Vector3 Offset { get; set; } = Vector3.UnitY * 10f;

    /// <inheritdoc />
    protected override Vector3 AnchorOffset => Offset;

    /// <summary>Shows the full-repair price and whether any repair can be paid; the building calls it on every gold change.</summary>
    public void RefreshView()
    {
        // A hidden panel catches up when it is shown.
        if (!GameObject.ActiveInHierarchy || Building is not { } building) return;
        int gold = GameManager.Instance.Gold;
        SetInteractive(building.RepairValue(gold) > 0 && building.RepairCostMax > 0);
        ShowNumber(PriceText, "-", building.RepairCostMax, ref _shownPrice, ref _priceShown);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshView();
    }

    /// <inheritdoc />
    public override void ActivatePanel()
    {
        SetView(true, true);
        if (Building is { } building) FlowManager.Instance.SetMagnificationCameraMode(building.Transform);
        RefreshView();
    }

    /// <inheritdoc />
    public override void Confirm()
    {
        SetView(false, false);
        if (Building is { } building)
        {
            var game = GameManager.Instance;
            int gold = game.Gold;
            int value = building.RepairValue(gold);
            int price = building.RepairPrice(gold);
            building.Repair(value);
            game.TrySpendGold(price);
        }
        BuilderCamera();
        HidePanel();
    }

    /// <inheritdoc />
    public override void Cancel()
    {
        SetView(false, false);
        HidePanel();
        BuilderCamera();
    }
}

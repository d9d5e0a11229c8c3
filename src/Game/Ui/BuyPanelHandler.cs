using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The buy panel between waves: a row of tabs (defence buildings, civil buildings, ship, fix, demolish) and a
/// return button. The building tabs choose which build menu is active; the selected tab shows light, the others
/// dark. Whenever the panel is shown in the builder it opens on the defence tab.
/// </summary>
public sealed class BuyPanelHandler : Behaviour
{
    private bool _switching;

    public Button? DefenseBuildingButton { get; set; }
    public Button? CivilBuildingButton { get; set; }
    public Button? ShipButton { get; set; }
    public Button? FixButton { get; set; }
    public Button? DemolishButton { get; set; }

    /// <summary>The row of tabs (level data).</summary>
    public GameObject? ButtonsPanel { get; set; }

    public Image? DefenseBuildingButtonImage { get; set; }
    public Image? CivilBuildingButtonImage { get; set; }
    public Image? ShipButtonImage { get; set; }
    public Image? FixButtonImage { get; set; }
    public Image? DemolishButtonImage { get; set; }

    /// <summary>The selected tab's colour.</summary>
    public Color ColorLight { get; set; } = UiStyle.NavyLight;

    /// <summary>The other tabs' colour.</summary>
    public Color ColorDark { get; set; } = UiStyle.Navy;

    /// <summary>Closes the panel back to the interwave (level data); a key can click it.</summary>
    public Button? ReturnButton { get; set; }

    public BuilderHandler? CivilBuilderHandler { get; set; }
    public BuilderHandler? DefenseBuilderHandler { get; set; }
    public ShipUpgradeHandler? ShipUpgradeHandler { get; set; }

    /// <summary>The build menu of the selected building tab.</summary>
    public BuilderHandler? ActiveBuilderHandler { get; set; }

    protected override void Awake()
    {
        ActiveBuilderHandler = DefenseBuilderHandler;
        Wire(DefenseBuildingButton, OnDefenseBuildingButton);
        Wire(CivilBuildingButton, OnCivilBuildingButton);
        Wire(ShipButton, OnShipButton);
        Wire(FixButton, OnFixButton);
        Wire(DemolishButton, OnDemolishButton);
        Wire(ReturnButton, OnReturnButton);
    }

    protected override void OnEnable()
    {
        // The panel opens in the builder (from the interwave, or back from placing): on the defence tab. Shown
        // from inside a tab's own action, or outside the builder, it changes nothing more.
        if (_switching || FlowManager.Instance.GameMode != GameMode.BuilderMode) return;
        OnDefenseBuildingButton();
    }

    /// <summary>The defence tab: its build menu becomes the active one, showing its cards.</summary>
    public void OnDefenseBuildingButton() => ShowBuildMenu(DefenseBuilderHandler, CivilBuilderHandler, DefenseBuildingButtonImage);

    /// <summary>The civil tab: its build menu becomes the active one, showing its cards.</summary>
    public void OnCivilBuildingButton() => ShowBuildMenu(CivilBuilderHandler, DefenseBuilderHandler, CivilBuildingButtonImage);

    /// <summary>The ship tab: the hull cards.</summary>
    public void OnShipButton()
    {
        var flow = FlowManager.Instance;
        flow.SetMode(GameMode.ShipUpgradeMode, false);
        ReturnButton?.GameObject.SetActive(true);
        Select(ShipButtonImage);
        TutorialManager.Instance.ShowMessage(TutorialMessageContext.ShipTab1);
    }

    /// <summary>The fix tab: taps on buildings open their repair panels.</summary>
    public void OnFixButton()
    {
        var flow = FlowManager.Instance;
        flow.SetMode(GameMode.BuilderMode, false);
        flow.SetRepairBuildings();
        Select(FixButtonImage);
    }

    /// <summary>The demolish tab: taps on buildings open their demolish panels.</summary>
    public void OnDemolishButton()
    {
        var flow = FlowManager.Instance;
        flow.SetMode(GameMode.BuilderMode, false);
        flow.SetRemovingBuildings();
        Select(DemolishButtonImage);
        TutorialManager.Instance.ShowMessage(TutorialMessageContext.DestroyTab1);
    }

    /// <summary>Back to the interwave panel, when the buy panel is up.</summary>
    public void OnReturnButton()
    {
        if (!GameObject.ActiveSelf) return;
        var flow = FlowManager.Instance;
        flow.SetMode(GameMode.PlayMode, false);
        flow.InterwavePanelHandler?.ShowView();
        GameObject.SetActive(false);
    }

    private void ShowBuildMenu(BuilderHandler? menu, BuilderHandler? other, Image? tab)
    {
        var flow = FlowManager.Instance;
        _switching = true;
        try
        {
            // Through play mode: a placement under way is dropped and both menus are hidden.
            flow.SetMode(GameMode.PlayMode, false);
            ActiveBuilderHandler = menu;
            flow.SetMode(GameMode.BuilderMode, false);
            // From the interwave the other row may still be up; one row shows at a time.
            other?.CardsScrollRect?.SetActive(false);
            menu?.ShowView(BuilderPhase.ChooseCard, false);
        }
        finally
        {
            _switching = false;
        }
        ReturnButton?.GameObject.SetActive(true);
        Select(tab);
    }

    private void Select(Image? tab)
    {
        foreach (var image in (Image?[])[DefenseBuildingButtonImage, CivilBuildingButtonImage, ShipButtonImage, FixButtonImage, DemolishButtonImage])
        {
            SetColor(image, ColorDark);
            ChosenMark.Set(image, false);
        }
        SetColor(tab, ColorLight);
        ChosenMark.Set(tab, true);
    }

    private static void SetColor(Image? image, Color color)
    {
        if (image is not null) image.Color = color;
    }

    private static void Wire(Button? button, Action action)
    {
        button?.OnClick.AddListener(() =>
        {
            AudioManager.Instance.PlayPressSfx();
            action();
        });
    }
}

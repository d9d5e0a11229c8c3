using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// One build menu (civil or defence): its row of building cards, its back button, and its phase: choosing a
/// card, placing the chosen kind, or tapping standing buildings to repair or demolish them. While repairing or
/// demolishing, every standing building also has an unseen button over it, so the keyboard and gamepad can pick
/// a building as a tap does; its panel then takes the focus.
/// </summary>
public sealed class BuilderHandler : Behaviour
{
    private const string BuildingLayerName = "Building";

    private BuilderPhase _builderPhase;
    private BuildingCard[] _buildingCards = [];
    private Button? _backButton;
    private WorldPointButtons<Building>? _buildingButtons;

    /// <summary>Name of the keyboard's button over a standing building.</summary>
    public const string BuildingButtonName = "Building Button";

    /// <summary>The scroll view of the cards (level data).</summary>
    public GameObject? CardsScrollRect { get; set; }

    /// <summary>The scrolled content that holds the cards (level data).</summary>
    public RectTransform? ContentRectTransform { get; set; }

    /// <summary>Horizontal distance between two cards, in canvas units (level data).</summary>
    public int CardPositionOffset { get; set; }

    /// <summary>Position of the first card, and the margin after the last (level data).</summary>
    public int FirstCardPositionOffset { get; set; }

    /// <summary>The cards; once the menu is created, in their shown order, cheapest first (level data).</summary>
    public BuildingCard[] BuildingCards
    {
        get => _buildingCards;
        set => _buildingCards = value ?? [];
    }

    /// <summary>The button that goes back to the cards (level data); a key can click it.</summary>
    public Button? Back
    {
        get => _backButton;
        set => _backButton = value;
    }

    /// <summary>The back button's object.</summary>
    public GameObject? BackButton => _backButton?.GameObject;

    /// <summary>The phase last shown.</summary>
    public BuilderPhase BuilderPhase => _builderPhase;



    protected override void Awake()
    {
        _buildingCards = CardRow.Lay(_buildingCards, ContentRectTransform, FirstCardPositionOffset, CardPositionOffset, static (card, x) => card.SetUp(x));
        _backButton?.OnClick.AddListener(OnBackButton);
        BackButton?.SetActive(false);
        _buildingButtons = new WorldPointButtons<Building>(GameObject, BuildingButtonName, ChooseWithKeys);
    }

    /// <summary>The keyboard's button over <paramref name="building"/>, once it has been offered (null before).</summary>
    public Button? BuildingButtonOf(Building building) => _buildingButtons?.Of(building);

    // After the camera moved: the buttons sit where the buildings are seen.
    protected override void LateUpdate()
    {
        if (_buildingButtons is not { } buttons) return;
        bool picking = _builderPhase is BuilderPhase.RemoveBuildings or BuilderPhase.RepairBuildings
            && FlowManager.Instance.GameMode == GameMode.BuilderMode && Time.TimeScale > 0f && !OtherMenuOffers();
        if (!picking && buttons.IsEmpty) return;
        var camera = picking ? EdgeArrow.GameCamera() : null;
        buttons.Begin();
        if (camera is not null)
        {
            var buildings = GameManager.Instance.Buildings;
            for (int i = 0; i < buildings.Count; i++)
            {
                var b = buildings[i];
                if (b.IsSketch || !b.GameObject.ActiveInHierarchy || PanelOf(b) is not { } panel || panel.GameObject.ActiveSelf) continue;
                buttons.Offer(b, b.Transform.Position, camera);
            }
        }
        buttons.End();
    }

    // Both menus enter these phases together; one set of buttons is enough: the civil menu's, whose back button shows.
    private bool OtherMenuOffers() =>
        FlowManager.Instance.BuyPanelHandler?.CivilBuilderHandler is { IsActiveAndEnabled: true } civil && civil != this && civil._builderPhase == _builderPhase;

    private BuildingPanelHandler? PanelOf(Building building) =>
        _builderPhase == BuilderPhase.RemoveBuildings ? building.RemovePanelHandler : building.RepairPanelHandler;

    // As a tap on the building; its panel's first usable button takes the focus.
    private void ChooseWithKeys(Building building)
    {
        HideSubPanels();
        if (_builderPhase == BuilderPhase.RemoveBuildings) building.ShowRemoveView(true);
        else building.ShowRepairView(true);
        if (PanelOf(building) is not { } panel) return;
        Button? next = panel.IsOpen ? panel.ConfirmButton : panel.MainButton;
        if (next is null || !next.Interactable) next = panel.CancelButton;
        if (next is not null) World.Ui.Navigation.SetFocusSoon(next);
    }

    /// <summary>Shows the menu in a phase; without <paramref name="dontShowBackButton"/> the later phases show the back button.</summary>
    public void ShowView(BuilderPhase builderPhase, bool dontShowBackButton)
    {
        switch (builderPhase)
        {
            case BuilderPhase.ChooseCard:
                CardsScrollRect?.SetActive(true);
                RefreshCardsView();
                ShowColors(BuildingColorMode.None);
                SetBuyPanel(true);
                BackButton?.SetActive(false);
                CameraManager.Instance.UnlockInput = false;
                break;
            case BuilderPhase.BuildChosenBuilding:
            case BuilderPhase.RemoveBuildings:
            case BuilderPhase.RepairBuildings:
                HideView(false);
                if (builderPhase == BuilderPhase.RemoveBuildings) RefreshCardsView();
                ShowColors(builderPhase switch
                {
                    BuilderPhase.RemoveBuildings => BuildingColorMode.Remove,
                    BuilderPhase.RepairBuildings => BuildingColorMode.Repair,
                    _ => BuildingColorMode.None,
                });
                SetBuyPanel(false);
                if (!dontShowBackButton) BackButton?.SetActive(true);
                CameraManager.Instance.UnlockInput = true;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(builderPhase), builderPhase, null);
        }
        _builderPhase = builderPhase;
        RefreshSubPanelsView();
    }

    /// <summary>Hides the cards and every building's repair and demolish panels, and the back button when asked.</summary>
    public void HideView(bool hideBackButton)
    {
        CardsScrollRect?.SetActive(false);
        HideSubPanels();
        ShowColors(BuildingColorMode.None);
        if (hideBackButton) BackButton?.SetActive(false);
    }

    /// <summary>Back to the cards.</summary>
    public void OnBackButton() => ShowView(BuilderPhase.ChooseCard, false);

    /// <summary>Refreshes every card (affordability).</summary>
    public void RefreshCardsView()
    {
        foreach (var card in _buildingCards) card.RefreshView();
    }

    /// <summary>Refreshes the floating panels of the standing buildings.</summary>
    public void RefreshSubPanelsView()
    {
        var buildings = GameManager.Instance.Buildings;
        for (int i = 0; i < buildings.Count; i++) buildings[i].RefreshSubPanelsView();
    }

    protected override void Update()
    {
        switch (_builderPhase)
        {
            case BuilderPhase.ChooseCard:
            case BuilderPhase.BuildChosenBuilding:
                return;
            case BuilderPhase.RemoveBuildings:
            case BuilderPhase.RepairBuildings:
                // The phase outlives the builder view; taps at sea in play open nothing.
                if (FlowManager.Instance.GameMode != GameMode.BuilderMode) return;
                WatchBuildingTap();
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(_builderPhase), _builderPhase, null);
        }
    }

    private void WatchBuildingTap()
    {
        if (!PointerWentDown(out var screen)) return;
        var camera = Camera.Main(World);
        if (camera is null) return;
        int layer = World.Physics.NameToLayer(BuildingLayerName);
        if (layer < 0) return;
        if (!World.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, BuilderController.TapRayLength, 1 << layer)) return;
        if (hit.Collider?.GetComponent<Building>() is not { } building) return;
        HideSubPanels();
        if (_builderPhase == BuilderPhase.RemoveBuildings) building.ShowRemoveView(true);
        else building.ShowRepairView(true);
    }

    // The first touch, else the left mouse button, on the frame it goes down.
    private bool PointerWentDown(out Vector2 screen)
    {
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            screen = touch.Position;
            if (touch.Phase == TouchPhase.Began) return true;
        }
        screen = Input.MousePosition;
        return Input.GetMouseButtonDown(0);
    }

    private static void HideSubPanels()
    {
        var buildings = GameManager.Instance.Buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            buildings[i].ShowRemoveView(false);
            buildings[i].ShowRepairView(false);
        }
    }

    private static void ShowColors(BuildingColorMode mode)
    {
        var buildings = GameManager.Instance.Buildings;
        for (int i = 0; i < buildings.Count; i++) buildings[i].ShowColor(mode);
    }

    private static void SetBuyPanel(bool visible) => FlowManager.Instance.BuyPanelHandler?.GameObject.SetActive(visible);
}

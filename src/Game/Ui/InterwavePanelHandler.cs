using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The panel between waves: open the builder, repair every building at once, or repair the ship. The two
/// repairs ask first in their confirmation panels. Its buttons follow the gold, the buildings and the hull.
/// From the keyboard or pad, a question opened takes the focus on its confirm button.
/// </summary>
public sealed class InterwavePanelHandler : Behaviour
{
    /// <summary>Opens the build menu (level data).</summary>
    public ButtonExt? BuilderButton { get; set; }

    /// <summary>Asks to repair every building (level data).</summary>
    public ButtonExt? FixAllButton { get; set; }

    /// <summary>Asks to repair the ship (level data).</summary>
    public ButtonExt? RefitButton { get; set; }

    /// <summary>The ship repair's confirmation (level data).</summary>
    public RefitConfirmationPanelHandler? RefitConfirmationPanelHandler { get; set; }

    /// <summary>The fix-all confirmation (level data).</summary>
    public FixAllConfirmationPanelHandler? FixAllConfirmationPanelHandler { get; set; }

    /// <summary>The coming wave's ships, shown while this panel is (level data).</summary>
    public NextWaveStrip? NextWaveStrip { get; set; }

    /// <summary>Shows the panel.</summary>
    public void ShowView() => GameObject.SetActive(true);

    /// <summary>Hides the panel.</summary>
    public void HideView() => GameObject.SetActive(false);

    /// <summary>Refreshes the buttons and confirmation panels; nothing while hidden.</summary>
    public void RefreshView()
    {
        if (!IsActiveAndEnabled) return;
        var game = GameManager.Instance;
        int gold = game.Gold;

        bool canRefit = false;
        if (game.PlayerController?.ShipController?.Ship is { } ship)
            canRefit = ship.RepairValue(gold) > 0 && ship.RepairCostMax > 0;
        PanelButtons.SetUsable(RefitButton, canRefit);

        bool canFixAll = false;
        if (FixAllConfirmationPanelHandler is { } fixAll && fixAll.GetFixAllCost() > 0)
        {
            var buildings = game.Buildings;
            for (int i = 0; i < buildings.Count; i++)
            {
                if (buildings[i].RepairValue(gold) <= 0) continue;
                canFixAll = true;
                break;
            }
        }
        PanelButtons.SetUsable(FixAllButton, canFixAll);

        RefitConfirmationPanelHandler?.RefreshView();
        FixAllConfirmationPanelHandler?.RefreshView();
    }

    protected override void Awake()
    {
        BuilderButton?.OnClick.AddListener(OnBuilder);
        FixAllButton?.OnClick.AddListener(OnFixAll);
        RefitButton?.OnClick.AddListener(OnRefit);
    }

    protected override void OnEnable()
    {
        NextWaveStrip?.GameObject.SetActive(true);
        RefreshView();
        RefitConfirmationPanelHandler?.GameObject.SetActive(false);
        FixAllConfirmationPanelHandler?.GameObject.SetActive(false);
    }

    protected override void OnDisable() => NextWaveStrip?.GameObject.SetActive(false);

    // The strip is given after this panel woke: it starts as the panel is.
    protected override void Start() => NextWaveStrip?.GameObject.SetActive(IsActiveAndEnabled);

    /// <summary>Opens the build menu on its cards in builder mode, in place of this panel.</summary>
    public void OnBuilder()
    {
        AudioManager.Instance.PlayPressSfx();
        var flow = FlowManager.Instance;
        flow.SetMode(GameMode.BuilderMode, false);
        flow.BuyPanelHandler?.ActiveBuilderHandler?.ShowView(BuilderPhase.ChooseCard, false);
        HideView();
        flow.BuyPanelHandler?.GameObject.SetActive(true);
        TutorialManager.Instance.ShowMessage(TutorialMessageContext.BuildTab1);
    }

    /// <summary>Asks to repair every building.</summary>
    public void OnFixAll()
    {
        AudioManager.Instance.PlayPressSfx();
        // The two questions share a place: one at a time.
        RefitConfirmationPanelHandler?.GameObject.SetActive(false);
        FixAllConfirmationPanelHandler?.GameObject.SetActive(true);
        FocusQuestion(FixAllConfirmationPanelHandler);
        TutorialManager.Instance.ShowMessage(TutorialMessageContext.FixAllButton1);
    }

    // A keyboard or pad player (one who has the focus) goes on to the question's confirm.
    private void FocusQuestion(ConfirmationPanelHandler? question)
    {
        var navigation = World.Ui.Navigation;
        if (navigation.Focused is not null && question?.ConfirmButton is { } confirm) navigation.SetFocusSoon(confirm);
    }

    /// <summary>Asks to repair the ship.</summary>
    public void OnRefit()
    {
        AudioManager.Instance.PlayPressSfx();
        FixAllConfirmationPanelHandler?.GameObject.SetActive(false);
        RefitConfirmationPanelHandler?.GameObject.SetActive(true);
        FocusQuestion(RefitConfirmationPanelHandler);
    }
}

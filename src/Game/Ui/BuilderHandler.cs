using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// One build menu (civil or defence): its phases, its card view and back button shown and hidden, and
/// the camera input it unlocks.
/// </summary>
public sealed class BuilderHandler : Behaviour
{
    private BuilderPhase _builderPhase;

    /// <summary>The scroll view of the cards (level data).</summary>
    public GameObject? CardsScrollRect { get; set; }

    /// <summary>The back button (level data).</summary>
    public GameObject? BackButton { get; set; }

    /// <summary>The phase last shown.</summary>
    public BuilderPhase BuilderPhase => _builderPhase;

    /// <summary>How often the cards were refreshed.</summary>
    public int CardsRefreshes { get; private set; }

    /// <summary>How often the buildings' sub-panels were refreshed.</summary>
    public int SubPanelsRefreshes { get; private set; }

    /// <summary>Shows the menu in a phase.</summary>
    public void ShowView(BuilderPhase builderPhase, bool dontShowBackButton)
    {
        switch (builderPhase)
        {
            case BuilderPhase.ChooseCard:
                CardsScrollRect?.SetActive(true);
                RefreshCardsView();
                SetBuyPanel(true);
                BackButton?.SetActive(false);
                CameraManager.Instance.UnlockInput = false;
                break;
            case BuilderPhase.BuildChosenBuilding:
            case BuilderPhase.RemoveBuildings:
            case BuilderPhase.RepairBuildings:
                HideView(false);
                if (builderPhase == BuilderPhase.RemoveBuildings) RefreshCardsView();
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

    /// <summary>Hides the cards, and the back button when asked.</summary>
    public void HideView(bool hideBackButton)
    {
        CardsScrollRect?.SetActive(false);
        if (hideBackButton) BackButton?.SetActive(false);
    }

    /// <summary>Refreshes every card (affordability).</summary>
    public void RefreshCardsView() => CardsRefreshes++;

    /// <summary>Refreshes the floating panels of the standing buildings.</summary>
    public void RefreshSubPanelsView() => SubPanelsRefreshes++;

    private static void SetBuyPanel(bool visible) => FlowManager.Instance.BuyPanelHandler?.GameObject.SetActive(visible);
}

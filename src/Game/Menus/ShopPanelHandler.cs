using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The shop: nothing for sale yet, only the way back. It leaves the back key alone.</summary>
public sealed class ShopPanelHandler : MenuPanel
{
    public Button? GoBackToStartPanelButton { get; set; }
    public StartPanelHandler? StartPanelHandler { get; set; }

    public void GoBackToStartPanel() => GoTo(StartPanelHandler);

    protected override void Awake()
    {
        GoBackToStartPanelButton?.OnClick.AddListener(GoBackToStartPanel);
        GoBackToStartPanelButton?.OnClick.AddListener(PlayPress);
    }
}

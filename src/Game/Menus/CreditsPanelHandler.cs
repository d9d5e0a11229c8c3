using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Who made the game. Back leads to the start panel, not to the settings it was opened from.</summary>
public sealed class CreditsPanelHandler : MenuPanel
{
    public Button? BackButton { get; set; }
    public StartPanelHandler? StartPanelHandler { get; set; }

    public void OnBackButton() => GoTo(StartPanelHandler);

    protected override void Awake()
    {
        BackButton?.OnClick.AddListener(OnBackButton);
        BackButton?.OnClick.AddListener(PlayPress);
    }

    protected override void Update()
    {
        if (TakeBackPress()) OnBackButton();
    }
}

using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The panel between waves: shown, hidden and refreshed.</summary>
public sealed class InterwavePanelHandler : Behaviour
{
    /// <summary>How often the panel refreshed while shown.</summary>
    public int Refreshes { get; private set; }

    /// <summary>Shows the panel.</summary>
    public void ShowView() => GameObject.SetActive(true);

    /// <summary>Hides the panel.</summary>
    public void HideView() => GameObject.SetActive(false);

    /// <summary>Refreshes the buttons and confirmation panels; nothing while hidden.</summary>
    public void RefreshView()
    {
        if (!IsActiveAndEnabled) return;
        Refreshes++;
    }

    protected override void OnEnable() => RefreshView();
}

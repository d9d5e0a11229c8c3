using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The panel shown when the player's ship goes down. So far it only shows itself.</summary>
public sealed class DeathPanel : Behaviour
{
    /// <summary>Shows the panel.</summary>
    public void Show() => GameObject.SetActive(true);
}

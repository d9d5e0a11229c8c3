using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The ship's hull bar.</summary>
public sealed class ShipHealthPanel : Behaviour
{
    /// <summary>Flashes the bar: −1 for damage, +1 for repair, 0 for neither.</summary>
    public void AddBalance(float value)
    {
    }
}

/// <summary>The base's health bar.</summary>
public sealed class BaseHealthPanel : Behaviour
{
    /// <summary>The base building, set by the base before its first frame.</summary>
    public Building? BaseBuilding { get; set; }

    /// <summary>Flashes the bar: −1 for damage, +1 for repair, 0 for neither.</summary>
    public void AddBalance(float value)
    {
    }
}

/// <summary>The wave number.</summary>
public sealed class WaveNumberPanel : Behaviour
{
    /// <summary>Shows the wave number.</summary>
    public void UpdateView(int wave)
    {
    }
}

/// <summary>The enemies counter.</summary>
public sealed class EnemiesNumberPanel : Behaviour
{
    /// <summary>Shows ships left of the wave's ships; no text and a grey skull when the wave has none.</summary>
    public void UpdateView(int enemiesDown, int allEnemies)
    {
    }
}

/// <summary>The start-wave button and its disabled image.</summary>
public sealed class StartWavePanel : Behaviour
{
    /// <summary>Shows the button when enabled, the disabled image otherwise.</summary>
    public void UpdateView(bool enabled)
    {
    }
}

/// <summary>The panel with retry and exit after the score report.</summary>
public sealed class GameOverPanel : Behaviour
{
}

/// <summary>The arrow toward the home island.</summary>
public sealed class IslandUI : Behaviour
{
    /// <summary>The home island.</summary>
    public Island? Island { get; set; }
}

/// <summary>The screen marker of an enemy ship: health bar and edge arrow.</summary>
public sealed class EnemyShipUI : Behaviour
{
    /// <summary>The followed enemy's controller.</summary>
    public ShipController? ShipController { get; set; }
}

/// <summary>The screen marker of a treasure chest: an edge arrow.</summary>
public sealed class TreasureUI : Behaviour
{
    /// <summary>The followed chest.</summary>
    public TreasureChest? TreasureChest { get; set; }
}

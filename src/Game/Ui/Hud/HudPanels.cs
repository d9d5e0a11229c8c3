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

/// <summary>A button that knows whether it is held down.</summary>
public class ButtonPressed : Button
{
    /// <summary>True between pointer down and pointer up.</summary>
    public bool Pressed { get; set; }
}

/// <summary>A button that swaps its images' sprites when it becomes unusable.</summary>
public class ButtonExt : Button
{
    /// <summary>Sets whether the button can be used.</summary>
    public void SetInteractable(bool active) => Interactable = active;
}

/// <summary>The mine slots.</summary>
public sealed class MineCount : Behaviour
{
    /// <summary>Shows the first <paramref name="count"/> slots.</summary>
    public void SetMineCount(int count)
    {
    }
}

using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Debug aid: the three enemy flags (game over stops the enemies) and the gold cheat; nothing in the
/// shipped game reads the flags.
/// </summary>
public sealed class CheatManager : Singleton<CheatManager>
{
    public bool IsTargetingOnlyBase { get; set; }
    public bool IsTargetingOnlyPlayer { get; set; }
    public bool AreEnemiesStopped { get; set; }

    /// <summary>Adds gold through the economy.</summary>
    public void AddGold(int i) => GameManager.Instance.AddGold(i);

    /// <summary>Flips targeting only the base; turning it on turns targeting only the player off.</summary>
    public void TargetOnlyBase()
    {
        IsTargetingOnlyBase = !IsTargetingOnlyBase;
        if (IsTargetingOnlyBase) IsTargetingOnlyPlayer = false;
    }

    /// <summary>Flips targeting only the player; turning it on turns targeting only the base off.</summary>
    public void TargetOnlyPlayer()
    {
        IsTargetingOnlyPlayer = !IsTargetingOnlyPlayer;
        if (IsTargetingOnlyPlayer) IsTargetingOnlyBase = false;
    }

    /// <summary>Flips the stopped flag.</summary>
    public void StopEnemies() => AreEnemiesStopped = !AreEnemiesStopped;
}

namespace Brinewatch.Game;

/// <summary>The wave cycle and the registries of attractors, targets and enemy ships; it arrives with the enemy AI.</summary>
public sealed class EnemyManager : Singleton<EnemyManager>
{
}

/*
 * Gives the scene builder a HUD step that leaves the context unchanged.
 */
namespace Brinewatch.Game;

public static partial class LevelScene
{
    private static void WireHud(LevelContext context)
    {
    }
}

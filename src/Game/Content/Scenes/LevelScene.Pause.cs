/*
 * Gives the level build a pause step that does nothing.
 */
namespace Brinewatch.Game;

public static partial class LevelScene
{
    private static void WirePause(LevelContext context)
    {
    }
}

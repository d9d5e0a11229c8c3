namespace Brinewatch.Game;

public static partial class LevelScene
{
    private static void WireAudio(LevelContext context)
    {
    }
}

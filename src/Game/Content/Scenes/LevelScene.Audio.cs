namespace Brinewatch.Game;

public static partial class LevelScene
{
    private static void WireAudio(LevelContext context)
    {
        if (context.World.FindObjectOfType<AudioManager>() is { } audio) GameSounds.Fill(audio);
        if (context.World.FindObjectOfType<MusicManager>() is { } music) GameSounds.FillStingers(music);
    }
}

namespace Brinewatch.Game;

public static partial class LevelScene
{
    private static void WireAudio(LevelContext context)
    {
        // The scene is still being built, so the scene-wide lookups cannot see it yet: search its roots.
        GameSounds.Warm();
        var roots = context.Game.GameObject.Scene?.RootObjects ?? [];
        if (roots.Select(r => r.GetComponent<AudioManager>()).FirstOrDefault(a => a is not null) is { } audio) GameSounds.Fill(audio);
        if (roots.Select(r => r.GetComponent<MusicManager>()).FirstOrDefault(m => m is not null) is { } music) GameSounds.FillLevelMusic(music);
    }
}

namespace Brinewatch.Game;

public static partial class LevelScene
{
    private static void WireAudio(LevelContext context)
    {
        // Made once per process; after the menu's head start this only waits for what is still under way.
        GameSounds.WarmLevel();
        // The scene is still being built, so the scene-wide lookups cannot see it yet: search its roots.
        var roots = context.Game.GameObject.Scene?.RootObjects ?? [];
        if (roots.Select(r => r.GetComponent<AudioManager>()).FirstOrDefault(a => a is not null) is { } audio) GameSounds.Fill(audio);
        if (roots.Select(r => r.GetComponent<MusicManager>()).FirstOrDefault(m => m is not null) is { } music) GameSounds.FillLevelMusic(music);
    }
}

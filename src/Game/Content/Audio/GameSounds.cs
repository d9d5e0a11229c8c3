using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Hands the synthesized clips to a scene's sound and music managers.</summary>
public static class GameSounds
{
    /// <summary>
    /// Starts synthesizing what the menu plays (its piece and the interface clips) on a worker, so the menu's
    /// build finds them made, or waits only for what is left.
    /// </summary>
    public static void PrewarmMenu() => _ = Task.Run(static () =>
    {
        Parallel.Invoke(
            // The second menu piece is wanted only when the menu comes back: it waits for the first.
            static () =>
            {
                _ = MusicPieces.Menu;
                WaitForHold();
                _ = MusicPieces.MenuLookout;
            },
            MakeInterfaceSounds);
    });

    private static Task? _levelWarm;

    /// <summary>
    /// Work the sounds not needed for the first frame wait for before they start (the desktop's font rasterising,
    /// which the first frame needs): both want every core. Null lets them start at once.
    /// </summary>
    public static Task? HoldBackgroundWorkFor { get; set; }

    private static void WaitForHold()
    {
        if (HoldBackgroundWorkFor is not { } hold) return;
        // Whatever became of that work, the sounds are made; its failure is its owner's to report.
        hold.ContinueWith(static _ => { }, TaskScheduler.Default).Wait();
    }

    /// <summary>Starts synthesizing a level's clips on a worker thread, so the first level finds them ready (once a process).</summary>
    public static void Prewarm()
    {
        if (Volatile.Read(ref _levelWarm) is not null) return;
        var warm = new Task(static () =>
        {
            WaitForHold();
            WarmLevel();
        });
        if (Interlocked.CompareExchange(ref _levelWarm, warm, null) is null) warm.Start(TaskScheduler.Default);
    }

    /// <summary>True once the warm that <see cref="Prewarm"/> started has finished.</summary>
    public static bool LevelWarmed => Volatile.Read(ref _levelWarm) is { IsCompleted: true };

    /// <summary>Makes every clip a level uses that is not made yet, the independent ones side by side; waits for any already under way.</summary>
    public static void WarmLevel()
    {
        Parallel.Invoke(
            static () => _ = CombatSounds.Sets,
            // The pieces are made one at a time anyway (each keeps the cores busy): in the order a level plays them.
            static () =>
            {
                _ = MusicPieces.Wave;
                _ = MusicPieces.InterWave;
                _ = MusicPieces.WaveLookout;
                _ = MusicPieces.InterWaveLookout;
                _ = MusicPieces.GameOver;
            },
            static () => _ = AmbientSounds.Shore,
            static () =>
            {
                _ = MusicStingers.WinWave;
                _ = MusicStingers.GameOver;
            },
            MakeInterfaceSounds);
    }

    // The menu's and the level's warm-ups both make the interface's clicks.
    private static void MakeInterfaceSounds()
    {
        _ = InterfaceSounds.Press;
        _ = InterfaceSounds.Confirm;
        _ = InterfaceSounds.Cancel;
        _ = InterfaceSounds.CardChosen;
        _ = InterfaceSounds.StartGame;
    }

    /// <summary>Every clip the game makes, each once: the fighting's sets, the interface, the stingers, the shore and the music.</summary>
    public static IReadOnlyList<AudioClip> Everything()
    {
        WarmLevel();
        _ = MusicPieces.Menu;
        _ = MusicPieces.MenuLookout;
        var clips = new List<AudioClip>();
        foreach (var (_, set, _) in CombatSounds.Sets.All) clips.AddRange(set);
        clips.AddRange([InterfaceSounds.Press, InterfaceSounds.Confirm, InterfaceSounds.Cancel, InterfaceSounds.CardChosen, InterfaceSounds.StartGame,
            MusicStingers.WinWave, MusicStingers.GameOver, AmbientSounds.Shore, .. MusicPieces.All]);
        return clips.Distinct().ToArray();
    }

    /// <summary>Gives the manager its five interface clips.</summary>
    public static void FillInterface(AudioManager audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        audio.CancelAudioClip = InterfaceSounds.Cancel;
        audio.ConfirmAudioClip = InterfaceSounds.Confirm;
        audio.PressAudioClip = InterfaceSounds.Press;
        audio.CardChosenAudioClip = InterfaceSounds.CardChosen;
        audio.StartGameAudioClip = InterfaceSounds.StartGame;
    }

    /// <summary>Gives the manager every clip set of the fighting and the interface clips.</summary>
    public static void Fill(AudioManager audio)
    {
        FillInterface(audio);
        var sets = CombatSounds.Sets;
        // Each scene gets its own arrays: the shared clips stay as made whatever a scene does with its sets.
        audio.CannonFireSfxes = [.. sets.CannonFire];
        audio.SetMineSfxes = [.. sets.SetMine];
        audio.CannonHitShipSfxes = [.. sets.CannonHitShip];
        audio.CannonHitBuildingSfxes = [.. sets.CannonHitBuilding];
        audio.CannonHitWaterSfxes = [.. sets.CannonHitWater];
        audio.CannonHitIslandSfxes = [.. sets.CannonHitIsland];
        audio.MineExplodeSfxes = [.. sets.MineExplode];
        audio.CollectGoldSfxes = [.. sets.CollectGold];
        audio.CollectMineSfxes = [.. sets.CollectMine];
        audio.CollectRepairBoxSfxes = [.. sets.CollectRepairBox];
        audio.PutBuildingSfxes = [.. sets.PutBuilding];
        audio.BurningShipSfxes = [.. sets.BurningShip];
        audio.ShipUpgradeSfxes = [.. sets.ShipUpgrade];
        audio.ShipFixSfxes = [.. sets.ShipFix];
        audio.ShipCollisionSfxes = [.. sets.ShipCollision];
        audio.FloatingShipSfxes = [.. sets.FloatingShip];
        audio.ShipExplodeSfxes = [.. sets.ShipExplode];
    }

    /// <summary>Makes a music manager the menu's: it starts the menu piece, fading in.</summary>
    public static void FillMenuMusic(MusicManager music)
    {
        ArgumentNullException.ThrowIfNull(music);
        music.IsMainMenu = true;
        // A world's first menu plays the first piece whatever the set holds, so it does not wait for the second
        // to be made; from the next visit on the set is whole and the pieces take turns.
        music.MainMenuAudioClips = MusicPieces.MenuLookoutMade || music.MainMenuTurnsTaken > 0 ? MusicPieces.MenuPieces : [MusicPieces.Menu];
    }

    /// <summary>Gives a level's music manager its pieces, its two stingers and the ambient loop.</summary>
    public static void FillLevelMusic(MusicManager music)
    {
        ArgumentNullException.ThrowIfNull(music);
        music.WinWaveAudioClip = MusicStingers.WinWave;
        music.GameOverOneTimeAudioClip = MusicStingers.GameOver;
        music.AmbientAudioClip = AmbientSounds.Shore;
        music.WaveAudioClips = MusicPieces.WavePieces;
        music.InterWaveAudioClips = MusicPieces.InterWavePieces;
        music.GameOverMusicAudioClip = MusicPieces.GameOver;
    }
}

using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Background music. So far only the game-over call, counted until the music itself is written.</summary>
public sealed class MusicManager : Singleton<MusicManager>
{
    /// <summary>How often the game-over sound was played.</summary>
    public int GameOverSoundsPlayed { get; private set; }

    /// <summary>Plays the game-over stinger and queues the game-over music.</summary>
    public void PlayGameOverSound() => GameOverSoundsPlayed++;

    /// <summary>How often the wave-won sound was played.</summary>
    public int WinWaveSoundsPlayed { get; private set; }

    /// <summary>Plays the wave-won stinger.</summary>
    public void PlayWinWaveSound() => WinWaveSoundsPlayed++;

    /// <summary>Queues the building-phase music.</summary>
    public void PlayInterWaveMusic()
    {
    }

    /// <summary>Queues the battle music.</summary>
    public void PlayWaveMusic()
    {
    }
}

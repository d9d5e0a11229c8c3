namespace Brinewatch.Game;

/// <summary>Sound effects and the two mixer volumes; it arrives with the sound of the game.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
}

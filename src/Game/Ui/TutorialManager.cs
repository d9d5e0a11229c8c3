namespace Brinewatch.Game;

/// <summary>The tutorial chains; it arrives with the tutorial.</summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
}

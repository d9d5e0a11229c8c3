namespace Brinewatch.Game;

/// <summary>The situations a tutorial message belongs to.</summary>
public enum TutorialMessageContext
{
    GameStart1 = 0,
    GameStart2 = 1,
    GameStart3 = 2,
    Wave1Defeated1 = 3,
    Wave1Defeated2 = 4,
    Wave1Defeated3 = 5,
    BuildTab1 = 6,
    DestroyTab1 = 7,
    ShipTab1 = 8,
    FixAllButton1 = 9,
    Mines1 = 10,
    Mines2 = 11,
}

/// <summary>The tutorial chains.</summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>Shows the message of a context when it is due.</summary>
    public void ShowMessage(TutorialMessageContext context)
    {
    }
}

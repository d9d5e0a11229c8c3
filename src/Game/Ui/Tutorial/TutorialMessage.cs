namespace Brinewatch.Game;

/// <summary>One tutorial message: its situation, the string-table key of its text, and whether it is never shown.</summary>
public readonly record struct TutorialMessage(TutorialMessageContext Context, string Content, bool Seen = false)
{
    /// <summary>The message a level's data describes; null when its context is no known one.</summary>
    public static TutorialMessage? From(TutorialMessageData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The names are listed in the order of the values; an exact match only (no numbers, no combinations).
        int index = NameLists.IndexOf(TutorialContexts.Names, data.Context);
        if (index < 0 || !Enum.IsDefined((TutorialMessageContext)index)) return null;
        return new TutorialMessage((TutorialMessageContext)index, data.Content, data.Seen);
    }
}

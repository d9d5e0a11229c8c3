namespace Brinewatch.Game;

/// <summary>One tutorial message: its situation, the string-table key of its text, and whether it is never shown.</summary>
public readonly record struct TutorialMessage(TutorialMessageContext Context, string Content, bool Seen = false)
{
    /// <summary>The message a level's data describes; null when its context is no known one.</summary>
    public static TutorialMessage? From(TutorialMessageData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!Enum.TryParse<TutorialMessageContext>(data.Context, ignoreCase: false, out var context)
            || !Enum.IsDefined(context) || !char.IsAsciiLetter(data.Context[0]))
            return null;
        return new TutorialMessage(context, data.Content, data.Seen);
    }
}

using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Texts of the game's string table, looked up the one way the game does it.</summary>
public static class LocalizedText
{
    /// <summary>The table every game text lives in.</summary>
    public const string TableName = "String Localization Table";

    /// <summary>
    /// Looks up a text in the selected language and hands it to <paramref name="apply"/>: at once when the table
    /// is loaded, else when the lookup completes (on a later frame). A missing entry follows the service's fallback.
    /// </summary>
    public static void Get(string key, Action<string> apply)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(apply);
        var operation = World.Current.Platform.Localization.GetLocalizedStringAsync(TableName, key);
        if (operation.IsDone) apply(operation.Result);
        else operation.Completed += done => apply(done.Result);
    }
}

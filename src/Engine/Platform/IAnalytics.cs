namespace Brinewatch.Engine;

/// <summary>
/// The analytics client. Events are sent as they happen and never fail the caller. Custom event values are
/// strings, integers (int, long), floating-point numbers (float, double) or booleans.
/// </summary>
public interface IAnalytics
{
    /// <summary>A level run started.</summary>
    void LevelStart(string levelName);

    /// <summary>A level run was lost.</summary>
    void LevelFail(string levelName);

    /// <summary>A level run was left before its end.</summary>
    void LevelQuit(string levelName);

    /// <summary>A named event with named values.</summary>
    void CustomEvent(string eventName, IReadOnlyDictionary<string, object> values);
}

namespace Brinewatch.Engine;

/// <summary>An analytics client that only records: <c>LevelStart(Default)</c>, <c>CustomEvent(New Wave, {wave number=3})</c>.</summary>
public sealed class FakeAnalytics : RecordingFake, IAnalytics
{
    /// <inheritdoc />
    public void LevelStart(string levelName) => Record(nameof(LevelStart), levelName);

    /// <inheritdoc />
    public void LevelFail(string levelName) => Record(nameof(LevelFail), levelName);

    /// <inheritdoc />
    public void LevelQuit(string levelName) => Record(nameof(LevelQuit), levelName);

    /// <inheritdoc />
    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Record(nameof(CustomEvent), eventName, values);
    }
}

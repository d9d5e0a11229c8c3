namespace Brinewatch.Game;

/// <summary>How many ships of one kind a coming wave holds.</summary>
/// <param name="Type">The kind's ship template.</param>
/// <param name="Count">Ships of that kind.</param>
public readonly record struct WaveKindCount(Ship Type, int Count);

/// <summary>A coming wave as the interwave shows it: its size and its kinds, the most valuable first.</summary>
public sealed class WavePreview
{
    /// <summary>A wave of no ships.</summary>
    public static readonly WavePreview Empty = new(0, []);

    private WavePreview(int total, IReadOnlyList<WaveKindCount> kinds)
    {
        Total = total;
        Kinds = kinds;
    }

    /// <summary>Ships in the wave.</summary>
    public int Total { get; }

    /// <summary>Each kind once, in the order of its first pick (the most valuable first).</summary>
    public IReadOnlyList<WaveKindCount> Kinds { get; }

    /// <summary>Counts the picks of a composed wave by kind (ship tuning name).</summary>
    public static WavePreview Of(IReadOnlyList<Ship> picks)
    {
        ArgumentNullException.ThrowIfNull(picks);
        if (picks.Count == 0) return Empty;
        var kinds = new List<WaveKindCount>();
        foreach (var pick in picks)
        {
            int at = kinds.FindIndex(k => string.Equals(k.Type.Params.Name, pick.Params.Name, StringComparison.Ordinal));
            if (at < 0) kinds.Add(new WaveKindCount(pick, 1));
            else kinds[at] = kinds[at] with { Count = kinds[at].Count + 1 };
        }
        return new WavePreview(picks.Count, kinds);
    }
}

using System.Numerics;
using System.Text.Json.Serialization;

namespace Brinewatch.Game;

/// <summary>One island of a level: where it lies, how it looks and its construction sites. Read-only once loaded.</summary>
public sealed class IslandData : IValidatedData
{
    /// <summary>Two sites closer than this on one island would put two buildings into each other.</summary>
    public const float MinSiteSpacing = 4f;

    /// <summary>Name of the island's scene object; unique within the level.</summary>
    [JsonRequired]
    public string Name { get; init; } = string.Empty;

    /// <summary>World position of the island's centre on the sea (y is the height, normally 0).</summary>
    [JsonRequired]
    public Vector3 Position { get; init; }

    /// <summary>Radius of the island's land, in world units.</summary>
    [JsonRequired]
    public float Radius { get; init; }

    /// <summary>Seed of the island's generated shape and decoration placement; any whole number, it counts nothing.</summary>
    public int Seed { get; init; }

    /// <summary>Number of palms scattered on the island.</summary>
    public int Palms { get; init; }

    /// <summary>Number of rocks scattered on the island.</summary>
    public int Rocks { get; init; }

    /// <summary>The island's steering influence on enemy ships; none means enemies do not steer around it.</summary>
    public AttractorRanges? Attractor { get; init; }

    /// <summary>The island's sites, in the order the builder walks them.</summary>
    [JsonRequired]
    public IReadOnlyList<ConstructionSiteData> ConstructionSites { get; init; } = [];

    /// <summary>World position of one of this island's sites.</summary>
    public Vector3 SiteWorldPosition(ConstructionSiteData site)
    {
        ArgumentNullException.ThrowIfNull(site);
        return Position + site.Position;
    }

    /// <summary>How many of the island's sites are (or are not) reserved for the base.</summary>
    public int CountSites(bool baseOnly)
    {
        int n = 0;
        foreach (var site in ConstructionSites)
        {
            if (site.BaseOnly == baseOnly) n++;
        }
        return n;
    }

    /// <summary>Widest island: the levels' islands have radii of 12 to 26; the shore is drawn from 32 samples.</summary>
    public const float MaxRadius = 100f;

    /// <summary>Most palms or rocks on one island: each is geometry in the island's mesh; the levels use up to 10.</summary>
    public const int MaxDecorations = 64;

    void IValidatedData.Validate(DataChecks check)
    {
        check.Name(nameof(Name), Name);
        check.OnTheSea(nameof(Position), nameof(Position), Position);
        check.Above(nameof(Radius), Radius, 0f, MaxRadius);
        check.Bounded(nameof(Palms), Palms, 0, MaxDecorations);
        check.Bounded(nameof(Rocks), Rocks, 0, MaxDecorations);
        if (!check.IsRead(nameof(ConstructionSites))) return;
        if (ConstructionSites.Count == 0)
        {
            check.Fail(nameof(ConstructionSites), 0, "an island needs at least one construction site");
            return;
        }
        bool radiusRead = check.IsRead(nameof(Radius)) && Radius > 0f;
        var spacing = new SiteGrid(MinSiteSpacing);
        for (int i = 0; i < ConstructionSites.Count; i++)
        {
            var site = ConstructionSites[i];
            var local = site.Position;
            string path = $"{nameof(ConstructionSites)}[{i}]";
            string positionPath = $"{path}.{nameof(ConstructionSiteData.Position)}";
            if (radiusRead && Horizontal(local) > Radius)
                check.Fail(nameof(ConstructionSiteData.Position), positionPath, local,
                    $"lies {DataChecks.Format(Horizontal(local))} from the island's centre, beyond its radius {DataChecks.Format(Radius)}");
            if (!(MathF.Abs(local.Y) <= WorldBounds.MaxHeight))
                check.Fail(nameof(ConstructionSiteData.Position), positionPath, local,
                    $"height {DataChecks.Format(local.Y)} is off the island: it must be from {DataChecks.Format(-WorldBounds.MaxHeight)} to {DataChecks.Format(WorldBounds.MaxHeight)}");
            if (!(site.Rotation >= -360f && site.Rotation <= 360f))
                check.Fail(nameof(ConstructionSiteData.Rotation), $"{path}.{nameof(ConstructionSiteData.Rotation)}", site.Rotation, "must be from -360 to 360");
            // Only a site with a sane position is placed: one far off would only bloat the grid.
            if (!(Horizontal(local) <= MaxRadius)) continue;
            int near = spacing.NearestWithin(local, out float apart);
            if (near >= 0)
                check.Fail(nameof(ConstructionSiteData.Position), positionPath, local,
                    $"is {DataChecks.Format(apart)} from {nameof(ConstructionSites)}[{near}]; sites must be at least {DataChecks.Format(MinSiteSpacing)} apart");
            spacing.Add(local, i);
        }
    }

    internal static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

/// <summary>One construction site of an island. Read-only once loaded.</summary>
public sealed class ConstructionSiteData
{
    /// <summary>Position relative to the island's centre (not turned with the island).</summary>
    [JsonRequired]
    public Vector3 Position { get; init; }

    /// <summary>True: only the base may stand here.</summary>
    public bool BaseOnly { get; init; }

    /// <summary>Heading of a building put up here, in degrees (+z turned toward +x).</summary>
    public float Rotation { get; init; }
}

/// <summary>The ranges of an attractor, the steering influence enemy ships brake for and are pushed away by.</summary>
public sealed class AttractorRanges : IValidatedData
{
    /// <summary>Distance up to which braking is at full strength.</summary>
    public float NearBrakingRange { get; init; }

    /// <summary>Width of the zone beyond the near range over which braking fades to zero.</summary>
    public float FarBrakingRange { get; init; }

    /// <summary>Shown by the debug drawing only.</summary>
    public float NearBlockingRange { get; init; }

    /// <summary>Shown by the debug drawing only.</summary>
    public float FarBlockingRange { get; init; }

    /// <summary>Distance under which a ship is pushed away.</summary>
    public float RepulsionRange { get; init; }

    /// <summary>Widest range of an influence: the levels use up to 34; every enemy ship weighs every influence in reach.</summary>
    public const float MaxRange = 500f;

    void IValidatedData.Validate(DataChecks check)
    {
        check.Bounded(nameof(NearBrakingRange), NearBrakingRange, 0f, MaxRange);
        check.Bounded(nameof(FarBrakingRange), FarBrakingRange, 0f, MaxRange);
        check.Bounded(nameof(NearBlockingRange), NearBlockingRange, 0f, MaxRange);
        check.Bounded(nameof(FarBlockingRange), FarBlockingRange, 0f, MaxRange);
        check.Bounded(nameof(RepulsionRange), RepulsionRange, 0f, MaxRange);
        // Braking divides by the far range: at zero a ship exactly at the near range brakes by NaN.
        if (NearBrakingRange > 0f && FarBrakingRange == 0f)
            check.Fail(nameof(FarBrakingRange), FarBrakingRange, "must be greater than 0 when NearBrakingRange is set");
    }
}

/// <summary>A rock or reef in open water that enemy ships steer around. Read-only once loaded.</summary>
public sealed class ObstacleData : IValidatedData
{
    /// <summary>World position.</summary>
    [JsonRequired]
    public Vector3 Position { get; init; }

    /// <summary>Radius of the rock that is drawn and collided with.</summary>
    [JsonRequired]
    public float Radius { get; init; }

    /// <summary>Seed of the rock's generated shape; any whole number, it counts nothing.</summary>
    public int Seed { get; init; }

    /// <summary>The obstacle's steering influence.</summary>
    [JsonRequired]
    public AttractorRanges Attractor { get; init; } = new();

    /// <summary>Widest rock: the levels' rocks have radii of 5 to 8.</summary>
    public const float MaxRadius = 50f;

    void IValidatedData.Validate(DataChecks check)
    {
        check.Above(nameof(Radius), Radius, 0f, MaxRadius);
        check.OnTheSea(nameof(Position), nameof(Position), Position);
    }
}

/// <summary>
/// Sites by grid cell, so that the spacing rule looks at the few sites round each one instead of at every
/// pair. A cell is half the spacing wide: two sites in one cell are always too close, and every site within
/// the spacing lies in the five by five cells round a site.
/// </summary>
internal sealed class SiteGrid
{
    // A cell holding more has many reported overlaps already; keeping them all would only slow the check.
    private const int KeptPerCell = 8;

    private readonly float _spacing;
    private readonly float _cell;
    private readonly Dictionary<(int, int), List<(Vector3 At, int Index)>> _cells = new();

    public SiteGrid(float spacing)
    {
        _spacing = spacing;
        _cell = spacing / 2f;
    }

    /// <summary>The index of the nearest site added that lies closer than the spacing (the first of equals), or -1.</summary>
    public int NearestWithin(Vector3 at, out float apart)
    {
        var (cx, cz) = CellOf(at);
        int nearest = -1;
        apart = float.MaxValue;
        for (int dz = -2; dz <= 2; dz++)
        for (int dx = -2; dx <= 2; dx++)
        {
            if (!_cells.TryGetValue((cx + dx, cz + dz), out var sites)) continue;
            foreach (var (other, index) in sites)
            {
                float d = IslandData.Horizontal(at - other);
                if (d < _spacing && (d < apart || (d == apart && index < nearest)))
                {
                    nearest = index;
                    apart = d;
                }
            }
        }
        return nearest;
    }

    public void Add(Vector3 at, int index)
    {
        var cell = CellOf(at);
        if (!_cells.TryGetValue(cell, out var sites)) _cells.Add(cell, sites = new List<(Vector3, int)>(1));
        if (sites.Count < KeptPerCell) sites.Add((at, index));
    }

    private (int, int) CellOf(Vector3 at) => ((int)MathF.Floor(at.X / _cell), (int)MathF.Floor(at.Z / _cell));
}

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

    /// <summary>Seed of the island's generated shape and decoration placement.</summary>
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

    void IValidatedData.Validate(DataChecks check)
    {
        check.NotEmpty(nameof(Name), Name);
        check.Above(nameof(Radius), Radius, 0f);
        check.AtLeast(nameof(Palms), Palms, 0);
        check.AtLeast(nameof(Rocks), Rocks, 0);
        if (!check.IsRead(nameof(ConstructionSites))) return;
        if (ConstructionSites.Count == 0)
        {
            check.Fail(nameof(ConstructionSites), 0, "an island needs at least one construction site");
            return;
        }
        for (int i = 0; i < ConstructionSites.Count; i++)
        {
            var local = ConstructionSites[i].Position;
            string path = $"{nameof(ConstructionSites)}[{i}].{nameof(ConstructionSiteData.Position)}";
            if (check.IsRead(nameof(Radius)) && Radius > 0f && Horizontal(local) > Radius)
                check.Fail(nameof(ConstructionSiteData.Position), path, local,
                    $"lies {DataChecks.Format(Horizontal(local))} from the island's centre, beyond its radius {DataChecks.Format(Radius)}");
            for (int j = 0; j < i; j++)
            {
                float apart = Horizontal(local - ConstructionSites[j].Position);
                if (apart < MinSiteSpacing)
                    check.Fail(nameof(ConstructionSiteData.Position), path, local,
                        $"is {DataChecks.Format(apart)} from {nameof(ConstructionSites)}[{j}]; sites must be at least {DataChecks.Format(MinSiteSpacing)} apart");
            }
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

    void IValidatedData.Validate(DataChecks check)
    {
        check.AtLeast(nameof(NearBrakingRange), NearBrakingRange, 0f);
        check.AtLeast(nameof(FarBrakingRange), FarBrakingRange, 0f);
        check.AtLeast(nameof(NearBlockingRange), NearBlockingRange, 0f);
        check.AtLeast(nameof(FarBlockingRange), FarBlockingRange, 0f);
        check.AtLeast(nameof(RepulsionRange), RepulsionRange, 0f);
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

    /// <summary>Seed of the rock's generated shape.</summary>
    public int Seed { get; init; }

    /// <summary>The obstacle's steering influence.</summary>
    [JsonRequired]
    public AttractorRanges Attractor { get; init; } = new();

    void IValidatedData.Validate(DataChecks check) => check.Above(nameof(Radius), Radius, 0f);
}

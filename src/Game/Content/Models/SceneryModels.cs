using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The sea, islands, clouds and the water material they share.</summary>
public static class SceneryModels
{
    /// <summary>Open sea colour.</summary>
    public static readonly Color OpenSea = Color.FromHex("#2471A3");

    /// <summary>
    /// A flat square sea grid centred on the origin, fine near the middle and coarser outwards so a big sea
    /// stays cheap; the water shader moves its vertices.
    /// </summary>
    public static Mesh SeaGrid(float halfSize, int cellsPerSide, float fineHalfSize)
    {
        var coords = new float[cellsPerSide + 1];
        int half = cellsPerSide / 2;
        float fineStep = fineHalfSize / (half * 0.6f);
        for (int i = 0; i <= cellsPerSide; i++)
        {
            float u = (i - half) / (float)half;
            float a = MathF.Abs(u);
            // Even steps out to 60 % of the cells, then growing to reach the edge.
            float d = a <= 0.6f ? a * half * fineStep : fineHalfSize + (halfSize - fineHalfSize) * MathF.Pow((a - 0.6f) / 0.4f, 2f);
            coords[i] = MathF.CopySign(d, u);
        }
        var b = new MeshBuilder();
        var white = Color.White;
        for (int z = 0; z < cellsPerSide; z++)
        for (int x = 0; x < cellsPerSide; x++)
        {
            // Clockwise from above: the face looks up.
            b.AddQuad(new Vector3(coords[x], 0f, coords[z]), new Vector3(coords[x], 0f, coords[z + 1]),
                new Vector3(coords[x + 1], 0f, coords[z + 1]), new Vector3(coords[x + 1], 0f, coords[z]), white);
        }
        return b.Build("sea");
    }

    /// <summary>
    /// The late-afternoon look shared by every scene: a cool sky and ambient, fog melting the sea into the
    /// horizon, and a warm sun 35° high travelling along <paramref name="sunHeadingDegrees"/> (from behind
    /// a camera that looks that way).
    /// </summary>
    public static Light Daylight(World world, float fogStart, float fogEnd, float sunHeadingDegrees)
    {
        var settings = world.Rendering.Settings;
        settings.SkyTopColor = Color.FromHex("#3F86C4");
        settings.SkyHorizonColor = Color.FromHex("#CFE0E8");
        settings.FogColor = Color.FromHex("#CFE0E8");
        settings.AmbientColor = Color.FromHex("#6F8FB0");
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;

        var sun = new GameObject(world, "Sun").AddComponent<Light>();
        sun.Color = Color.FromHex("#FFE2B8");
        sun.Intensity = 1.3f;
        float heading = sunHeadingDegrees * Rotations.Deg2Rad, elevation = 35f * Rotations.Deg2Rad;
        var travel = new Vector3(MathF.Sin(heading) * MathF.Cos(elevation), -MathF.Sin(elevation), MathF.Cos(heading) * MathF.Cos(elevation));
        sun.Transform.Rotation = Rotations.LookRotation(travel);
        return sun;
    }

    /// <summary>The sea plane with its own water material (islands register their shores on it).</summary>
    public static Material Sea(World world, float halfSize, int cellsPerSide, float fineHalfSize)
    {
        var sea = SeaMaterial();
        var go = new GameObject(world, "Sea");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = SeaGrid(halfSize, cellsPerSide, fineHalfSize);
        r.SharedMaterial = sea;
        return sea;
    }

    /// <summary>A sea material with the palette's deep, shallow and foam colours and no shores yet.</summary>
    public static Material SeaMaterial()
    {
        var sea = new Material("Sea", ShaderKind.Water, OpenSea);
        sea.SetColor("_DeepColor", Color.FromHex("#1B4F72"));
        sea.SetColor("_ShallowColor", Color.FromHex("#3FB8AF"));
        sea.SetColor("_FoamColor", Color.FromHex("#E8F6F3"));
        return sea;
    }

    /// <summary>Most shores the sea draws.</summary>
    public const int MaxShores = 16;

    /// <summary>Headings at which a shore's waterline is given to the sea, evenly round the full turn.</summary>
    public const int ShoreSamples = 32;

    private static readonly string[,] _coastNames = CoastNames();

    /// <summary>
    /// Registers a round shore with the sea so the shallow ring and foam follow it (16 at most): the sea meets
    /// the land <paramref name="radius"/> from the centre, on a beach of the given slope (rise per unit run).
    /// </summary>
    public static bool AddShore(Material sea, int index, Vector3 centre, float radius, float slope = 0.5f)
    {
        if (index is < 0 or >= MaxShores) return false;
        sea.SetFloat($"_Shore{index}X", centre.X);
        sea.SetFloat($"_Shore{index}Z", centre.Z);
        sea.SetFloat($"_Shore{index}Radius", radius);
        sea.SetFloat($"_Shore{index}Slope", slope);
        // Round all the way: nothing left over from an island registered here before.
        for (int j = 0; j < ShoreSamples; j++) sea.SetFloat(_coastNames[index, j], radius);
        return true;
    }

    /// <summary>
    /// Registers the shore of the island <see cref="Island"/> builds from <paramref name="radius"/> and
    /// <paramref name="seed"/>, standing unrotated at <paramref name="centre"/>: its real waterline, so the
    /// surf runs along the beach rather than round a circle.
    /// </summary>
    public static bool AddIslandShore(Material sea, int index, Vector3 centre, float radius, int seed)
    {
        if (index is < 0 or >= MaxShores) return false;
        Span<float> coast = stackalloc float[ShoreSamples];
        float slope = Scenery.IslandWaterline(radius, seed, coast);
        float farthest = 0f;
        for (int j = 0; j < coast.Length; j++) farthest = MathF.Max(farthest, coast[j]);
        AddShore(sea, index, centre, farthest, slope);
        for (int j = 0; j < coast.Length; j++) sea.SetFloat(_coastNames[index, j], coast[j]);
        return true;
    }

    /// <summary>Name of the sea property holding a shore's waterline distance at one of its headings.</summary>
    public static string CoastProperty(int index, int sample) => _coastNames[index, sample];

    private static string[,] CoastNames()
    {
        var names = new string[MaxShores, ShoreSamples];
        for (int i = 0; i < MaxShores; i++)
            for (int j = 0; j < ShoreSamples; j++) names[i, j] = $"_Shore{i}Coast{j}";
        return names;
    }

    /// <summary>Height of an island's grass plateau above the sea, where its construction sites lie.</summary>
    public static float PlateauHeight(float radius) => radius * 0.18f * 0.9f;

    /// <summary>
    /// An island with palms leaning outward and a few rocks, all from one seed. Palms keep clear of the given
    /// spots (x, z relative to the island, and how far to keep off), where buildings will stand.
    /// </summary>
    public static Mesh Island(float radius, int seed, int palms, int rocks, IReadOnlyList<Vector3>? keepClear = null)
    {
        var b = new MeshBuilder();
        b.AddIsland(Vector3.Zero, radius, seed);
        float top = radius * 0.18f;
        var random = new GameRandom(seed * 31 + 7);
        for (int i = 0; i < palms; i++)
        {
            float a = random.Range(0f, MathF.Tau);
            float r = radius * random.Range(0.45f, 0.7f);
            float height = random.Range(3.5f, 5.5f);
            // A palm on a building's spot is moved on its own stream, so the rest of the island stays as it was.
            if (keepClear is not null && Blocked(keepClear, a, r))
            {
                var retry = new GameRandom(seed * 131 + i);
                for (int attempt = 0; attempt < 24 && Blocked(keepClear, a, r); attempt++)
                {
                    a = retry.Range(0f, MathF.Tau);
                    r = radius * retry.Range(0.45f, 0.7f);
                }
                if (Blocked(keepClear, a, r)) continue;
            }
            b.AddPalmTree(new Vector3(MathF.Sin(a) * r, top * 0.55f, MathF.Cos(a) * r), seed + i, height: height);
        }
        for (int i = 0; i < rocks; i++)
        {
            float a = random.Range(0f, MathF.Tau);
            float r = radius * random.Range(0.85f, 1.05f);
            b.AddRock(new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r), random.Range(0.6f, 1.4f), seed + 100 + i);
        }
        return b.Build($"island {seed}");
    }

    private static bool Blocked(IReadOnlyList<Vector3> keepClear, float angle, float distance)
    {
        float x = MathF.Sin(angle) * distance, z = MathF.Cos(angle) * distance;
        for (int i = 0; i < keepClear.Count; i++)
        {
            var spot = keepClear[i];
            float dx = x - spot.X, dz = z - spot.Y;
            if (dx * dx + dz * dz < spot.Z * spot.Z) return true;
        }
        return false;
    }

    /// <summary>A cloud template for the cloud ring: each copy is a seeded puff cluster.</summary>
    public static Template CloudTemplate(int variants = 4)
    {
        var meshes = new Mesh[variants];
        for (int i = 0; i < variants; i++) meshes[i] = new MeshBuilder().AddCloud(Vector3.Zero, 6f, 900 + i).Build($"cloud {i}");
        int next = 0;
        return new Template("Cloud", world =>
        {
            var go = new GameObject(world, "Cloud");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = meshes[next++ % meshes.Length];
            r.SharedMaterial = CloudMaterial;
            return go;
        });
    }

    private static readonly Material CloudMaterial = new("Cloud", ShaderKind.Lit);
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The three looks of one building, made as children of its object.</summary>
/// <param name="Healthy">The standing building; its renderer's material takes the emission pulse.</param>
/// <param name="Destroyed">The same footprint broken and charred; also the template of the ruins.</param>
/// <param name="Sketch">The healthy model drawn translucent green while the player places it.</param>
public readonly record struct BuildingVariants(GameObject Healthy, GameObject Destroyed, GameObject Sketch);

/// <summary>
/// Procedural buildings, one silhouette per kind, each standing on y = 0 with its front toward +z and
/// sized to its construction site (ordinary sites are rings of radius 2.6; the base's site is larger).
/// </summary>
public static partial class BuildingModels
{
    /// <summary>Name of the healthy variant object.</summary>
    public const string HealthyName = "Healthy";
    /// <summary>Name of the destroyed variant object.</summary>
    public const string DestroyedName = "Destroyed";
    /// <summary>Name of the placement sketch object.</summary>
    public const string SketchName = "Sketch";
    /// <summary>The part of a tower's healthy model that turns to its target: pivot at its mount, barrel along +z.</summary>
    public const string GunName = "Gun";
    /// <summary>The end of a tower gun's barrel, a child of the gun.</summary>
    public const string MuzzleName = "Muzzle";
    /// <summary>The top of the foundry's chimney, where its smoke rises.</summary>
    public const string ChimneyName = "Chimney";
    /// <summary>The foundry's working smoke, a child of its chimney anchor.</summary>
    public const string ChimneySmokeName = "Chimney smoke";
    /// <summary>The glowing parts (lamp, furnace mouth) of a healthy model.</summary>
    public const string GlowName = "Glow";
    /// <summary>A tower sketch's range circle: a disc of radius 1 in its local x-y plane, scaled to the range.</summary>
    public const string RangeName = "Range";

    /// <summary>The range circle's colour: the sketch's green, faint inside, bright at the rim.</summary>
    public static readonly Material RangeMaterial = new("Tower range", ShaderKind.UnlitTransparent, Color.FromHex("#7CF09A"));

    private static Mesh? _rangeRing;

    /// <summary>The shared range-circle mesh.</summary>
    public static Mesh RangeRing => _rangeRing ??= BuildRangeRing();

    /// <summary>The placement sketch: translucent green over pale vertex colours.</summary>
    public static readonly Material SketchMaterial = new("Building sketch", ShaderKind.LitTransparent, Color.FromHex("#5BE37A").WithAlpha(0.5f));

    private static readonly Color SketchTint = Color.FromHex("#EFFFF2");

    /// <summary>
    /// Makes the healthy, destroyed and sketch variants of <paramref name="kind"/> under <paramref name="parent"/>.
    /// The healthy one starts active, the other two inactive.
    /// </summary>
    public static BuildingVariants Build(World world, BuildingParams kind, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(parent);
        var look = Meshes(kind);

        var healthy = new GameObject(world, HealthyName, parent.Transform);
        var body = healthy.AddComponent<MeshRenderer>();
        body.Mesh = look.Body;
        body.SharedMaterial = SharedMaterials.Lit;
        // The building's own material, made now so the gun shares it and pulses with the body.
        var own = body.Material!;
        if (look.Glow is { } glowMesh)
        {
            var glow = new GameObject(world, GlowName, healthy.Transform).AddComponent<MeshRenderer>();
            glow.Mesh = glowMesh;
            glow.SharedMaterial = SharedMaterials.LanternGlow;
        }
        if (look.Gun is { } gun)
        {
            var gunObject = new GameObject(world, GunName, healthy.Transform);
            gunObject.Transform.LocalPosition = look.GunMount;
            var r = gunObject.AddComponent<MeshRenderer>();
            r.Mesh = gun;
            r.SharedMaterial = own;
            new GameObject(world, MuzzleName, gunObject.Transform).Transform.LocalPosition = look.Muzzle;
        }
        if (look.Chimney is { } chimney)
        {
            var anchor = new GameObject(world, ChimneyName, healthy.Transform);
            anchor.Transform.LocalPosition = chimney;
            ChimneySmoke(world, anchor.Transform);
        }

        var destroyed = new GameObject(world, DestroyedName, parent.Transform);
        var ruins = destroyed.AddComponent<MeshRenderer>();
        ruins.Mesh = look.Ruins;
        ruins.SharedMaterial = SharedMaterials.Lit;
        destroyed.SetActive(false);

        var sketch = new GameObject(world, SketchName, parent.Transform);
        var ghost = sketch.AddComponent<MeshRenderer>();
        ghost.Mesh = look.Sketch;
        ghost.SharedMaterial = SketchMaterial;
        if (kind.Tower is not null)
        {
            // Lying flat: the tower keeps it on the water and scales its x-y plane to the range.
            var range = new GameObject(world, RangeName, sketch.Transform);
            range.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
            var ring = range.AddComponent<MeshRenderer>();
            ring.Mesh = RangeRing;
            ring.SharedMaterial = RangeMaterial;
        }
        sketch.SetActive(false);
        return new BuildingVariants(healthy, destroyed, sketch);
    }

    /// <summary>The meshes of a kind's three looks, built once and shown by every copy of the kind.</summary>
    private sealed record KindMeshes(Mesh Body, Mesh? Glow, Mesh? Gun, Vector3 GunMount, Vector3 Muzzle, Vector3? Chimney, Mesh Ruins, Mesh Sketch);

    // A level's pools hold dozens of copies of each kind, and a mesh never changes once built: one set per
    // look (the name and the tower tier decide it) serves them all, on the GPU too.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Name, int Tier), Lazy<KindMeshes>> _kindMeshes = new();

    private static KindMeshes Meshes(BuildingParams kind)
    {
        var key = (kind.Name, kind.Tower is null ? 0 : TowerTier(kind));
        return _kindMeshes.GetOrAdd(key, static (_, k) => new Lazy<KindMeshes>(() => BuildMeshes(k)), kind).Value;
    }

    private static KindMeshes BuildMeshes(BuildingParams kind)
    {
        var look = Parts(kind);
        string mesh = MeshName(kind);
        var whole = Whole(look);
        return new KindMeshes(
            look.Body.Build(mesh),
            look.Glow.TriangleCount > 0 ? look.Glow.Build(mesh + " glow") : null,
            look.Gun?.Build(mesh + " gun"),
            look.GunMount,
            look.Muzzle,
            look.Chimney,
            Ruins(whole, Seed(kind.Name)).Build(mesh + " ruins"),
            whole.Recolor(static (_, n, c) => Palette.Shade(Color.Lerp(c, SketchTint, 0.75f), 0.9f + 0.1f * n.Y)).Build(mesh + " sketch"));
    }

    /// <summary>The whole healthy model of a kind as one mesh (the gun at rest, facing +z), standing on y = 0.</summary>
    public static Mesh For(BuildingParams kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Whole(Parts(kind)).Build(MeshName(kind));
    }

    /// <summary>The destroyed model of a kind: its footprint broken, charred and strewn with rubble.</summary>
    public static Mesh DestroyedFor(BuildingParams kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Ruins(Whole(Parts(kind)), Seed(kind.Name)).Build(MeshName(kind) + " ruins");
    }

    /// <summary>Tower tier 1..3 (size and silhouette grow with it): the shipped towers by name, others by price.</summary>
    public static int TowerTier(BuildingParams kind) => kind.Name switch
    {
        "Watchtower" => 1,
        "Bastion" => 2,
        "Sea Fort" => 3,
        _ => kind.Cost < 300 ? 1 : kind.Cost < 550 ? 2 : 3,
    };

    private static readonly Gradient SmokeFade = new(
        [new GradientColorKey(0f, Color.White)],
        [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.15f, 1f), new GradientAlphaKey(1f, 0f)]);

    /// <summary>A thin plume from the foundry's chimney while it works; it goes with the healthy model.</summary>
    private static void ChimneySmoke(World world, Transform anchor)
    {
        var ps = new GameObject(world, ChimneySmokeName, anchor).AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = 3f;
        ps.StartLifetime = new FloatRange(2.5f, 3.5f);
        ps.StartSpeed = new FloatRange(1.2f, 1.8f);
        ps.StartSize = new FloatRange(0.5f, 0.8f);
        ps.StartColor = new ColorRange(Color.FromHex("#9A9A9A").WithAlpha(0.6f), Color.FromHex("#C8C8C8").WithAlpha(0.5f));
        ps.GravityModifier = -0.04f;
        ps.Shape = EmitterShape.Cone(10f, 0.3f).Rotated(new Vector3(-90f, 0f, 0f));
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 3f);
        ps.ColorOverLifetime = SmokeFade;
        ps.MaxParticles = 16;
    }

    private static string MeshName(BuildingParams kind) => "building " + kind.Name.ToLowerInvariant();

    /// <summary>A model in its parts: the body, its glowing bits, and the turning gun of a tower in gun space.</summary>
    private sealed class Look
    {
        public readonly MeshBuilder Body = new();
        public readonly MeshBuilder Glow = new();
        public MeshBuilder? Gun;
        public Vector3 GunMount;
        public Vector3 Muzzle;
        public Vector3? Chimney;
    }

    private static Look Parts(BuildingParams kind)
    {
        var look = new Look();
        if (kind.Name == BuildingKinds.Base) Fort(look.Body);
        else if (kind.Tower is not null) Tower(look, TowerTier(kind));
        else if (kind.Name == BuildingKinds.PirateEffige) Effigy(look.Body);
        else if (BuildingKinds.TryGetBonus(kind.Name, out var bonus))
        {
            switch (bonus)
            {
                case BuildingBonus.Tavern: Tavern(look.Body); break;
                case BuildingBonus.Minemaker: Minemaker(look.Body); break;
                case BuildingBonus.Sailmaker: Sailmaker(look.Body); break;
                case BuildingBonus.Shipwright: Shipwright(look.Body); break;
                case BuildingBonus.Stonemason: Stonemason(look.Body); break;
                case BuildingBonus.CannonFoundry: Foundry(look); break;
                case BuildingBonus.Lighthouse: Lighthouse(look); break;
                default: House(look.Body, kind.Name); break;
            }
        }
        else House(look.Body, kind.Name);
        // Heaps and tilted timbers that dip below the site are cut off at the ground.
        look.Body.Displace(static v => v.Y < 0f ? new Vector3(0f, -v.Y, 0f) : Vector3.Zero);
        return look;
    }

    private static MeshBuilder Whole(Look look)
    {
        var whole = new MeshBuilder();
        whole.Add(look.Body);
        whole.Add(look.Glow);
        if (look.Gun is not null) whole.Add(look.Gun, Matrix4x4.CreateTranslation(look.GunMount));
        return whole;
    }

    private static int Seed(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name) hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7FFFFFFF);
    }

    // A faint disc with a bright rim and a soft inner edge, in the x-y plane, seen from either side.
    private static Mesh BuildRangeRing()
    {
        const int segments = 96;
        var b = new MeshBuilder();
        var fill = new Color(1f, 1f, 1f, 0.08f);
        var soft = new Color(1f, 1f, 1f, 0.3f);
        var rim = new Color(1f, 1f, 1f, 0.95f);
        var clear = new Color(1f, 1f, 1f, 0.08f);
        for (int i = 0; i < segments; i++)
        {
            float t0 = MathF.Tau * i / segments, t1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(t0), MathF.Sin(t0), 0f);
            var d1 = new Vector3(MathF.Cos(t1), MathF.Sin(t1), 0f);
            Both(b, Vector3.Zero, d0 * 0.9f, d1 * 0.9f, fill, fill, fill);
            Band(b, d0, d1, 0.9f, 0.975f, clear, soft);
            Band(b, d0, d1, 0.975f, 1f, rim, rim);
        }
        return b.Build("tower range");

        static void Band(MeshBuilder b, Vector3 d0, Vector3 d1, float inner, float outer, Color a, Color c)
        {
            Both(b, d0 * inner, d0 * outer, d1 * outer, a, c, c);
            Both(b, d0 * inner, d1 * outer, d1 * inner, a, c, a);
        }

        static void Both(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color c0, Color c1, Color c2)
        {
            b.AddTriangle(p0, p1, p2, c0, c1, c2);
            b.AddTriangle(p0, p2, p1, c0, c2, c1);
        }
    }
}

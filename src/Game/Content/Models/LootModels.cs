using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Procedural looks of the floating pickups: a treasure chest, a repair crate, a gunpowder keg and a
/// sea mine. Each is built under a child named <see cref="ModelName"/> whose waterline is y = 0, so the
/// idle clip can bob and roll it while the pickup's own trigger stays put. Sizes are chosen to read
/// from the follow camera: about a fifth of the player's gunboat.
/// </summary>
public static class LootModels
{
    /// <summary>The child that carries the look and that the idle clips move.</summary>
    public const string ModelName = "Model";

    /// <summary>The chest's pulsing glint, under the model.</summary>
    public const string GlintName = "Glint";

    /// <summary>Where a mine's fuse burns, under the model.</summary>
    public const string FuseAnchorName = "Fuse Anchor";

    /// <summary>The looks are drawn a size up from life so that they read from the follow camera.</summary>
    public const float LookScale = 1.4f;

    /// <summary>Idle clip names, one per kind.</summary>
    public const string ChestIdleClip = "Chest Idle";

    /// <summary>Idle clip of the repair crate.</summary>
    public const string CrateIdleClip = "Crate Idle";

    /// <summary>Idle clip of the gunpowder keg.</summary>
    public const string KegIdleClip = "Keg Idle";

    /// <summary>Idle clip of the mine.</summary>
    public const string MineIdleClip = "Mine Idle";

    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color MineBlack = Color.FromHex("#1A1A1C");
    private static readonly Color Good = Color.FromHex("#2ECC71");
    private static readonly Color Blood = Color.FromHex("#8E1B1B");

    private static readonly Lazy<Mesh> ChestMesh = new(BuildChest);
    private static readonly Lazy<Mesh> CrateMesh = new(BuildCrate);
    private static readonly Lazy<Mesh> KegMesh = new(BuildKeg);
    private static readonly Lazy<Mesh> MineMesh = new(BuildMine);
    private static readonly Lazy<Mesh> GlintMesh = new(BuildGlint);
    private static readonly Lazy<Mesh> EmberMesh = new(BuildEmber);

    private static readonly Material Glow = MakeGlow();

    // ---- looks -----------------------------------------------------------------------------

    /// <summary>Adds the chest's model (with its glint) under <paramref name="root"/>.</summary>
    public static GameObject AddChest(GameObject root)
    {
        var model = Model(root, ChestMesh.Value);
        var glint = new GameObject(root.World, GlintName, model.Transform);
        glint.Transform.LocalPosition = new Vector3(0.35f, 0.85f, 0.2f);
        var r = glint.AddComponent<MeshRenderer>();
        r.Mesh = GlintMesh.Value;
        r.SharedMaterial = Glow;
        return model;
    }

    /// <summary>Adds the repair crate's model under <paramref name="root"/>.</summary>
    public static GameObject AddCrate(GameObject root) => Model(root, CrateMesh.Value);

    /// <summary>Adds the gunpowder keg's model under <paramref name="root"/>.</summary>
    public static GameObject AddKeg(GameObject root) => Model(root, KegMesh.Value);

    /// <summary>Adds the mine's model under <paramref name="root"/>, with a glowing fuse tip and its fuse anchor.</summary>
    public static GameObject AddMine(GameObject root)
    {
        var model = Model(root, MineMesh.Value);
        var tip = new GameObject(root.World, FuseAnchorName, model.Transform);
        tip.Transform.LocalPosition = MineFuseTip;
        var r = tip.AddComponent<MeshRenderer>();
        r.Mesh = EmberMesh.Value;
        r.SharedMaterial = Glow;
        return model;
    }

    private static GameObject Model(GameObject root, Mesh mesh)
    {
        var model = new GameObject(root.World, ModelName, root.Transform);
        model.Transform.LocalScale = new Vector3(LookScale);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = SharedMaterials.Lit;
        return model;
    }

    private static Material MakeGlow()
    {
        var m = new Material("Loot glow", ShaderKind.Unlit, Color.FromHex("#FFF3C4"));
        m.SetColor(Material.EmissionColor, Color.FromHex("#FFD27A"));
        return m;
    }

    // ---- idle clips ------------------------------------------------------------------------

    /// <summary>A chest riding low: a slow heave with a gentle roll, and a glint that flares once a cycle.</summary>
    public static AnimationClip ChestIdle() => Floating(ChestIdleClip, 3.4f, 0.09f, 4f, 2.5f)
        .AddTrack(ModelName + "/" + GlintName, AnimatedProperty.LocalScale, static t =>
        {
            // Mostly hidden; a quick flare a quarter into the cycle.
            float flare = MathF.Max(0f, MathF.Cos((t - 0.25f) * MathF.Tau));
            float s = 0.05f + 0.95f * MathF.Pow(flare, 10f);
            return new Vector3(s);
        })
        .AddTrack(ModelName + "/" + GlintName, AnimatedProperty.LocalEulerAngles, static t => new Vector3(0f, 0f, t * 180f));

    /// <summary>A light crate: a quicker bob and more roll.</summary>
    public static AnimationClip CrateIdle() => Floating(CrateIdleClip, 2.8f, 0.1f, 6f, 4f);

    /// <summary>A keg rolls about its long axis as it rides the swell.</summary>
    public static AnimationClip KegIdle() => Floating(KegIdleClip, 3f, 0.08f, 3f, 12f);

    /// <summary>A heavy mine: a slow, small heave and a lazy turn.</summary>
    public static AnimationClip MineIdle() => new AnimationClip(MineIdleClip, 4f)
        .AddTrack(ModelName, AnimatedProperty.LocalPosition, static t => new Vector3(0f, 0.06f * MathF.Sin(t * MathF.Tau), 0f))
        .AddTrack(ModelName, AnimatedProperty.LocalEulerAngles, static t =>
            new Vector3(3f * MathF.Sin(t * MathF.Tau + 1f), 20f * MathF.Sin(t * MathF.Tau), 3f * MathF.Cos(t * MathF.Tau)));

    // Whole cycles of the clip's normalised time, so every loop meets its start.
    private static AnimationClip Floating(string name, float length, float heave, float pitch, float roll) => new AnimationClip(name, length)
        .AddTrack(ModelName, AnimatedProperty.LocalPosition, t =>
            new Vector3(0f, heave * MathF.Sin(t * MathF.Tau), 0f))
        .AddTrack(ModelName, AnimatedProperty.LocalEulerAngles, t =>
            new Vector3(pitch * MathF.Sin(t * MathF.Tau + 1.3f), 0f, roll * MathF.Sin(t * 2f * MathF.Tau + 0.4f) * 0.35f + roll * 0.65f * MathF.Sin(t * MathF.Tau)));

    // ---- collection sparkle ----------------------------------------------------------------

    /// <summary>One-shot: gold sparks rising from a collected chest.</summary>
    public static Template GoldSparkle { get; } = Sparkle("GoldSparkle", Color.FromHex("#FFE58A"), Color.FromHex("#F2B51E"));

    /// <summary>One-shot: green-white sparks rising from a collected repair crate.</summary>
    public static Template RepairSparkle { get; } = Sparkle("RepairSparkle", Color.FromHex("#C8F7DA"), Good);

    /// <summary>One-shot: ember sparks rising from a collected keg.</summary>
    public static Template PowderSparkle { get; } = Sparkle("PowderSparkle", Color.FromHex("#FFC04A"), Palette.Fire);

    private static Template Sparkle(string name, Color core, Color tint) => new(name, w =>
    {
        var ps = new GameObject(w, name).AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.Duration = 0.5f;
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        // Hard, bright chips that keep their colour over the blue sea, then thin out near the top.
        ps.SoftSprite = false;
        ps.StartLifetime = new FloatRange(0.9f, 1.5f);
        ps.StartSpeed = new FloatRange(2.5f, 5f);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.StartColor = new ColorRange(core, tint);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-360f, 360f);
        ps.Shape = EmitterShape.Cone(30f, 0.8f).Rotated(new Vector3(-90f, 0f, 0f));
        ps.GravityModifier = 0.25f;
        ps.Drag = 1.5f;
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 0.4f);
        ps.ColorOverLifetime = new Gradient(
            [new GradientColorKey(0f, Color.White)],
            [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(0.65f, 1f), new GradientAlphaKey(1f, 0f)]);
        ps.MaxParticles = 30;
        ps.GameObject.AddComponent<OneTimeFx>();
        return ps.GameObject;
    });

    // ---- meshes ----------------------------------------------------------------------------

    private static Mesh BuildChest()
    {
        var b = new MeshBuilder();
        const float w = 1.5f, d = 1.0f, bottom = -0.3f, top = 0.5f;
        var darkWood = Palette.DarkWood;
        var band = Palette.Brass;
        // The body: planks in two shades, a dark base board.
        b.AddBox(new Vector3(0f, (bottom + top) * 0.5f, 0f), new Vector3(w, top - bottom, d), Palette.Wood);
        for (int i = 0; i < 3; i++)
        {
            float y = bottom + 0.2f + i * 0.22f;
            b.AddBox(new Vector3(0f, y, 0f), new Vector3(w + 0.02f, 0.03f, d + 0.02f), darkWood);
        }
        b.AddBox(new Vector3(0f, bottom + 0.05f, 0f), new Vector3(w + 0.04f, 0.1f, d + 0.04f), darkWood);

        // Heaped gold inside, a few loose coins and two gems: what the camera sees from above.
        b.PushTransform(new Vector3(0f, top - 0.12f, 0.03f), Quaternion.Identity, new Vector3(1.5f, 0.6f, 0.9f));
        b.AddUvSphere(Vector3.Zero, 0.46f, 10, 6, Gold);
        b.PopTransform();
        (float X, float Z, float Tilt)[] coins = [(-0.45f, 0.2f, 20f), (-0.15f, -0.18f, -15f), (0.2f, 0.22f, 10f), (0.48f, -0.12f, -25f), (0.05f, 0.02f, 5f)];
        foreach (var (x, z, tilt) in coins)
        {
            float y = top + 0.1f - 0.2f * (x * x + z * z);
            b.PushTransform(new Vector3(x, y, z), Rotations.Euler(tilt, tilt * 3f, tilt * 0.5f));
            b.AddCylinder(Vector3.Zero, 0.12f, 0.04f, 8, Palette.Brass);
            b.AddCylinder(new Vector3(0f, 0.04f, 0f), 0.08f, 0.005f, 8, Gold);
            b.PopTransform();
        }
        b.AddIcosphere(new Vector3(-0.3f, top + 0.12f, 0.05f), 0.09f, 0, Color.FromHex("#D63A3A"));
        b.AddIcosphere(new Vector3(0.32f, top + 0.11f, 0.12f), 0.08f, 0, Color.FromHex("#3A7BD6"));

        // The lid thrown back on its hinge, standing up behind the gold.
        var hinge = new Vector3(0f, top, -d * 0.5f);
        b.PushTransform(Matrix4x4.CreateTranslation(-hinge) * Matrix4x4.CreateRotationX(-105f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(hinge));
        Arch(b, new Vector3(0f, top, 0f), w * 0.5f, d * 0.5f, 0.38f, 8, Palette.Shade(Palette.Wood, 1.08f), darkWood);
        foreach (float x in new[] { -0.5f, 0.5f })
            Arch(b, new Vector3(x, top, 0f), 0.07f, d * 0.5f + 0.03f, 0.41f, 8, band, band);
        b.PopTransform();

        // Bands down the body, corner caps and the lock plate.
        foreach (float x in new[] { -0.5f, 0.5f })
            b.AddBox(new Vector3(x, (bottom + top) * 0.5f, 0f), new Vector3(0.14f, top - bottom + 0.02f, d + 0.06f), band);
        foreach (float x in new[] { -w * 0.5f, w * 0.5f })
        foreach (float z in new[] { -d * 0.5f, d * 0.5f })
            b.AddBox(new Vector3(x, (bottom + top) * 0.5f, z), new Vector3(0.1f, top - bottom + 0.02f, 0.1f), band);
        b.AddBox(new Vector3(0f, top - 0.12f, d * 0.5f + 0.03f), new Vector3(0.26f, 0.3f, 0.05f), Gold);
        b.AddBox(new Vector3(0f, top - 0.16f, d * 0.5f + 0.06f), new Vector3(0.06f, 0.1f, 0.03f), Palette.Iron);
        return b.Build("treasure chest");
    }

    private static Mesh BuildCrate()
    {
        var b = new MeshBuilder();
        const float s = 1.15f, bottom = -0.4f;
        float mid = bottom + s * 0.5f;
        var plank = Palette.Shade(Palette.Wood, 1.12f);
        b.AddBox(new Vector3(0f, mid, 0f), new Vector3(s, s, s), plank);
        // Plank seams on the four sides and the top.
        for (int i = 1; i < 4; i++)
        {
            float o = -s * 0.5f + i * s / 4f;
            b.AddBox(new Vector3(0f, bottom + i * s / 4f, 0f), new Vector3(s + 0.01f, 0.025f, s + 0.01f), Palette.Shade(Palette.Wood, 0.8f));
            b.AddBox(new Vector3(o, bottom + s + 0.005f, 0f), new Vector3(0.025f, 0.01f, s), Palette.Shade(Palette.Wood, 0.8f));
        }
        // A dark frame on every edge.
        const float f = 0.12f;
        float h = s * 0.5f;
        foreach (float a in new[] { -h, h })
        foreach (float c in new[] { -h, h })
        {
            b.AddBox(new Vector3(a, mid, c), new Vector3(f, s + 0.02f, f), Palette.DarkWood);
            b.AddBox(new Vector3(0f, mid + a, c), new Vector3(s + 0.02f, f, f), Palette.DarkWood);
            b.AddBox(new Vector3(a, mid + c, 0f), new Vector3(f, f, s + 0.02f), Palette.DarkWood);
        }
        // Rope round the middle, both ways over the top.
        b.AddBox(new Vector3(0f, mid, 0f), new Vector3(s + 0.06f, 0.07f, s + 0.06f), Palette.Canvas);
        b.AddBox(new Vector3(0f, mid + 0.02f, 0f), new Vector3(0.07f, s + 0.06f, s + 0.06f), Palette.Canvas);
        // The repair mark: a white plate with a green cross, on the top and on each side.
        for (int side = 0; side < 5; side++)
        {
            Quaternion turn = side < 4 ? Rotations.Euler(90f, side * 90f, 0f) : Quaternion.Identity;
            // The plate lies on the face's plane, pushed just outside it.
            var centre = side < 4 ? Rotations.Rotate(Rotations.Euler(0f, side * 90f, 0f), new Vector3(0f, 0f, h + 0.04f)) + new Vector3(0f, mid + 0.22f, 0f)
                : new Vector3(0.25f, bottom + s + 0.04f, 0.25f);
            b.PushTransform(centre, turn);
            float plate = side < 4 ? 0.34f : 0.42f;
            b.AddBox(Vector3.Zero, new Vector3(plate, 0.04f, plate), Palette.CreamSail);
            b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(plate * 0.72f, 0.04f, plate * 0.22f), Good);
            b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(plate * 0.22f, 0.04f, plate * 0.72f), Good);
            b.PopTransform();
        }
        return b.Build("repair crate");
    }

    private static Mesh BuildKeg()
    {
        var b = new MeshBuilder();
        // A barrel profile (radius, height along its axis), bulging in the middle, with iron hoops.
        Vector2[] profile =
        [
            new(0.42f, -0.6f), new(0.44f, -0.52f), new(0.47f, -0.44f), new(0.53f, -0.2f), new(0.55f, -0.04f), new(0.55f, 0.04f),
            new(0.53f, 0.2f), new(0.47f, 0.44f), new(0.44f, 0.52f), new(0.42f, 0.6f),
        ];
        var staves = Palette.Shade(Palette.DarkWood, 1.15f);
        Color[] colors = [Palette.Iron, staves, staves, Palette.Iron, staves, Palette.Iron, staves, staves, Palette.Iron];
        // Lying on its side along x, floating half out of the water.
        b.PushTransform(new Vector3(0f, 0.1f, 0f), Rotations.Euler(0f, 0f, 90f));
        b.AddLathe(profile, 12, colors);
        // The ends: a pale lid with a black powder cross on each.
        foreach (float end in new[] { -0.6f, 0.6f })
        {
            float sign = MathF.Sign(end);
            b.AddCylinder(new Vector3(0f, end - (sign < 0 ? 0.02f : 0f), 0f), 0.38f, 0.02f, 12, Palette.Shade(Palette.Wood, 1.2f));
            b.AddBox(new Vector3(0f, end + sign * 0.02f, 0f), new Vector3(0.5f, 0.02f, 0.08f), Palette.Charcoal);
            b.AddBox(new Vector3(0f, end + sign * 0.02f, 0f), new Vector3(0.08f, 0.02f, 0.5f), Palette.Charcoal);
        }
        b.PopTransform();
        // A red painted band and a bung with a short wick on top.
        b.PushTransform(new Vector3(0f, 0.1f, 0f), Rotations.Euler(0f, 0f, 90f));
        b.AddLathe([new Vector2(0.56f, -0.09f), new Vector2(0.56f, 0.09f)], 12, Blood, false, false);
        b.PopTransform();
        b.AddCylinder(new Vector3(0.2f, 0.6f, 0f), 0.07f, 0.08f, 6, Palette.Brass);
        b.AddCylinder(new Vector3(0.2f, 0.67f, 0f), 0.025f, 0.18f, 4, Palette.Canvas, topRadius: 0.015f);
        return b.Build("gunpowder keg");
    }

    // The fuse rises from the mine's crown.
    private static readonly Vector3 MineFuseTip = new(0f, 1.12f, 0f);

    private static Mesh BuildMine()
    {
        var b = new MeshBuilder();
        var centre = new Vector3(0f, 0.25f, 0f);
        const float r = 0.62f;
        b.AddUvSphere(centre, r, 12, 8, MineBlack);
        // A riveted belt round the middle.
        b.AddCylinder(centre - new Vector3(0f, 0.06f, 0f), r + 0.03f, 0.12f, 12, Palette.Iron);
        // Horns over the upper half: a ring of five and one leaning up on each side of the fuse.
        var horn = Palette.Shade(Palette.Iron, 1.3f);
        for (int i = 0; i < 6; i++)
        {
            float yaw = i * 60f + 30f;
            float elevation = i % 2 == 0 ? 20f : 50f;
            var dir = Rotations.Rotate(Rotations.Euler(-elevation, yaw, 0f), Vector3.UnitZ);
            Horn(b, centre + dir * (r - 0.05f), dir, horn);
        }
        // The fuse: a brass collar and a short cord.
        b.AddCylinder(centre + new Vector3(0f, r - 0.06f, 0f), 0.14f, 0.12f, 8, Palette.Brass);
        b.AddCylinder(centre + new Vector3(0f, r + 0.05f, 0f), 0.04f, MineFuseTip.Y - (centre.Y + r + 0.05f), 5, Palette.Canvas, topRadius: 0.03f);
        return b.Build("sea mine");
    }

    private static void Horn(MeshBuilder b, Vector3 at, Vector3 direction, Color color)
    {
        b.PushTransform(at, Shapes.FromToRotation(Vector3.UnitY, direction));
        b.AddCylinder(Vector3.Zero, 0.08f, 0.26f, 6, color, topRadius: 0.06f);
        b.AddCylinder(new Vector3(0f, 0.26f, 0f), 0.075f, 0.06f, 6, Palette.Brass);
        b.PopTransform();
    }

    // A four-pointed star in the camera's view plane; seen from both sides.
    private static Mesh BuildGlint()
    {
        var b = new MeshBuilder();
        var white = Color.White;
        const float longArm = 0.42f, shortArm = 0.07f;
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2f;
            var tip = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * longArm;
            var left = new Vector3(MathF.Cos(a + MathF.PI / 4f), MathF.Sin(a + MathF.PI / 4f), 0f) * shortArm;
            var right = new Vector3(MathF.Cos(a - MathF.PI / 4f), MathF.Sin(a - MathF.PI / 4f), 0f) * shortArm;
            b.AddDoubleSidedTriangle(Vector3.Zero, right, tip, white, white);
            b.AddDoubleSidedTriangle(Vector3.Zero, tip, left, white, white);
        }
        // The same star turned a quarter about up, so it shows from any heading.
        var flat = b.Build("glint");
        var both = new MeshBuilder();
        both.AddMesh(flat, Matrix4x4.Identity);
        both.AddMesh(flat, Matrix4x4.CreateRotationY(MathF.PI / 2f));
        return both.Build("glint");
    }

    private static Mesh BuildEmber()
    {
        var b = new MeshBuilder();
        b.AddIcosphere(Vector3.Zero, 0.07f, 1, Color.White);
        return b.Build("fuse ember");
    }

    // A half cylinder along x over a box top: the rounded lid of a chest, with flat end caps.
    private static void Arch(MeshBuilder b, Vector3 baseCentre, float halfWidth, float halfDepth, float height, int segments, Color color, Color ends)
    {
        var left = new Vector3[segments + 1];
        var right = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.PI * i / segments;
            float z = halfDepth * MathF.Cos(a), y = height * MathF.Sin(a);
            left[i] = baseCentre + new Vector3(-halfWidth, y, z);
            right[i] = baseCentre + new Vector3(halfWidth, y, z);
        }
        var axis = baseCentre;
        for (int i = 0; i < segments; i++)
        {
            var mid = (left[i] + right[i + 1]) * 0.5f;
            var outward = mid - new Vector3(mid.X, axis.Y, axis.Z);
            Outward(b, left[i], right[i], right[i + 1], left[i + 1], outward, color);
            Outward(b, axis with { X = axis.X - halfWidth }, left[i + 1], left[i], -Vector3.UnitX, ends);
            Outward(b, axis with { X = axis.X + halfWidth }, right[i], right[i + 1], Vector3.UnitX, ends);
        }
        Outward(b, left[0], right[0], right[segments], left[segments], -Vector3.UnitY, ends);
    }

    private static void Outward(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 s, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(q - p, r - p), outward) < 0f) b.AddQuad(p, s, r, q, color);
        else b.AddQuad(p, q, r, s, color);
    }

    private static void Outward(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(q - p, r - p), outward) < 0f) b.AddTriangle(p, r, q, color);
        else b.AddTriangle(p, q, r, color);
    }
}

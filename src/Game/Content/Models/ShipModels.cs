using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Sail cut of a ship kind.</summary>
public enum SailKind
{
    /// <summary>Square sails on yards.</summary>
    Square,
    /// <summary>Triangular lateen sails on slanted yards.</summary>
    Lateen,
}

/// <summary>The look of one ship kind: hull size, rig and colours.</summary>
public sealed record ShipLook(
    string Name,
    float Length,
    float Beam,
    float Freeboard,
    int Masts,
    SailKind Sails,
    Color HullColor,
    Color DeckColor,
    Color SailColor,
    Color PennantColor,
    int GunsPerSide);

/// <summary>Procedural low-poly ships: a lofted hull, deck, gun ports, masts with yards, sails, pennant and stern lantern.</summary>
public static class ShipModels
{
    /// <summary>The player's small gunboat: cream sail, blue pennant.</summary>
    public static readonly ShipLook Gunboat = new("Gunboat", 7f, 2.4f, 0.9f, 1, SailKind.Square,
        Color.FromHex("#8B5A2B"), Color.FromHex("#A26A35"), Color.FromHex("#F4EFE1"), Color.FromHex("#2E6FD8"), 2);

    /// <summary>A two-masted raider: tar-black hull, blood-red sails.</summary>
    public static readonly ShipLook Brig = new("Brig", 10f, 3.2f, 1.1f, 2, SailKind.Square,
        Color.FromHex("#1E1B18"), Color.FromHex("#5C3A1E"), Color.FromHex("#8E1B1B"), Color.FromHex("#2B2B2B"), 3);

    /// <summary>A three-masted man-of-war: tar-black hull, charcoal lateen sails.</summary>
    public static readonly ShipLook Frigate = new("Frigate", 14f, 4f, 1.4f, 3, SailKind.Lateen,
        Color.FromHex("#1E1B18"), Color.FromHex("#5C3A1E"), Color.FromHex("#2B2B2B"), Color.FromHex("#8E1B1B"), 4);

    private static readonly Color Iron = Color.FromHex("#3B3B3B");
    private static readonly Color DarkWood = Color.FromHex("#5C3A1E");
    private static readonly Color Rope = Color.FromHex("#E9DFC8");

    /// <summary>The hull with deck, rails and gun ports, bow toward +z, waterline at y = 0.</summary>
    public static Mesh Hull(ShipLook look)
    {
        var b = new MeshBuilder();
        const int stations = 9;
        float half = look.Length * 0.5f;
        float keel = look.Freeboard * 0.9f;
        var left = new Vector3[stations, 3];
        var right = new Vector3[stations, 3];
        for (int i = 0; i < stations; i++)
        {
            float t = i / (float)(stations - 1);
            float z = -half + t * look.Length;
            // Full amidships, a flat stern and a sharp bow.
            float width = look.Beam * 0.5f * MathF.Pow(MathF.Sin(MathF.PI * (0.18f + 0.82f * t)), 0.55f);
            if (i == stations - 1) width = 0.02f;
            float sheer = look.Freeboard * (1f + 0.35f * MathF.Pow(MathF.Abs(t - 0.45f) * 2f, 2f));
            left[i, 0] = new Vector3(-width, sheer, z);
            left[i, 1] = new Vector3(-width * 0.8f, -keel * 0.45f, z);
            left[i, 2] = new Vector3(0f, -keel, z);
            right[i, 0] = new Vector3(width, sheer, z);
            right[i, 1] = new Vector3(width * 0.8f, -keel * 0.45f, z);
            right[i, 2] = new Vector3(0f, -keel, z);
        }
        var below = Palette.Shade(look.HullColor, 0.75f);
        for (int i = 0; i + 1 < stations; i++)
        {
            for (int k = 0; k < 2; k++)
            {
                var color = k == 0 ? look.HullColor : below;
                Quad(b, right[i, k], right[i + 1, k], right[i + 1, k + 1], right[i, k + 1], Vector3.UnitX, color);
                Quad(b, left[i, k], left[i + 1, k], left[i + 1, k + 1], left[i, k + 1], -Vector3.UnitX, color);
            }
            // The deck, a little below the rail.
            var dl0 = left[i, 0] - new Vector3(0, 0.15f, 0);
            var dr0 = right[i, 0] - new Vector3(0, 0.15f, 0);
            var dl1 = left[i + 1, 0] - new Vector3(0, 0.15f, 0);
            var dr1 = right[i + 1, 0] - new Vector3(0, 0.15f, 0);
            Quad(b, dl0, dr0, dr1, dl1, Vector3.UnitY, look.DeckColor);
        }
        // Transom.
        Quad(b, left[0, 0], right[0, 0], right[0, 1], left[0, 1], -Vector3.UnitZ, look.HullColor);
        Tri(b, left[0, 1], right[0, 1], right[0, 2], -Vector3.UnitZ, below);

        // Gun ports along both sides, dark squares just under the rail.
        for (int g = 0; g < look.GunsPerSide; g++)
        {
            float z = -half * 0.55f + (g + 0.5f) * (look.Length * 0.65f / look.GunsPerSide);
            float width = look.Beam * 0.5f * 0.97f;
            float y = look.Freeboard * 0.55f;
            foreach (float side in new[] { -1f, 1f })
            {
                b.AddBox(new Vector3(side * width, y, z), new Vector3(0.12f, 0.35f, 0.4f), Iron);
                // A barrel poking out: a cylinder laid on its side.
                b.PushTransform(new Vector3(side * width, y, z), Rotations.Euler(0f, 0f, -90f * side));
                b.AddCylinder(Vector3.Zero, 0.09f, 0.4f, 6, Iron);
                b.PopTransform();
            }
        }
        // A stern cabin on bigger ships.
        if (look.Masts > 1)
            b.AddBox(new Vector3(0f, look.Freeboard + 0.35f, -half * 0.78f), new Vector3(look.Beam * 0.6f, 0.7f, look.Length * 0.14f), Palette.Shade(look.DeckColor, 0.85f));
        return b.Build(look.Name + " hull");
    }

    /// <summary>Masts, yards and rigging (without the sails).</summary>
    public static Mesh Rig(ShipLook look)
    {
        var b = new MeshBuilder();
        foreach (var (z, height) in Masts(look))
        {
            b.AddCylinder(new Vector3(0f, look.Freeboard - 0.2f, z), 0.12f, height, 6, DarkWood, topRadius: 0.07f);
            float yardY = look.Freeboard + height * (look.Sails == SailKind.Square ? 0.85f : 0.7f);
            float yard = look.Beam * 0.75f;
            if (look.Sails == SailKind.Square)
                b.AddBox(new Vector3(0f, yardY, z), new Vector3(yard, 0.09f, 0.09f), DarkWood);
        }
        // Bowsprit.
        b.PushTransform(new Vector3(0f, look.Freeboard * 1.2f, look.Length * 0.5f), Rotations.Euler(-18f, 0f, 0f));
        b.AddCylinder(Vector3.Zero, 0.07f, look.Length * 0.18f, 5, DarkWood);
        b.PopTransform();
        // Stays from the mastheads to bow and stern.
        foreach (var (z, height) in Masts(look))
        {
            var head = new Vector3(0f, look.Freeboard + height * 0.95f, z);
            Stay(b, head, new Vector3(0f, look.Freeboard * 1.3f, look.Length * 0.5f));
            Stay(b, head, new Vector3(0f, look.Freeboard * 1.2f, -look.Length * 0.45f));
        }
        return b.Build(look.Name + " rig");
    }

    /// <summary>The sails, billowed forward, and the pennant at the main masthead (draw double-sided).</summary>
    public static Mesh Sails(ShipLook look)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < look.Masts; i++) AddSails(b, look, i);
        return b.Build(look.Name + " sails");
    }

    private static void AddSails(MeshBuilder b, ShipLook look, int index)
    {
        var masts = Masts(look);
        {
            var (z, height) = masts[index];
            float top = look.Freeboard + height * 0.85f;
            float bottom = look.Freeboard + height * 0.25f;
            float w = look.Beam * 0.7f;
            if (look.Sails == SailKind.Square)
            {
                // A 2 × 2 patch pushed forward in the middle reads as wind in the canvas.
                const int n = 3;
                var grid = new Vector3[n, n];
                for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    float u = i / (float)(n - 1), v = j / (float)(n - 1);
                    float bulge = MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * (0.2f + 0.8f * v)) * w * 0.18f;
                    float halfWidth = w * 0.5f * (0.85f + 0.15f * v);
                    grid[i, j] = new Vector3(-halfWidth + u * 2f * halfWidth, bottom + v * (top - bottom), z + 0.12f + bulge);
                }
                for (int i = 0; i + 1 < n; i++)
                for (int j = 0; j + 1 < n; j++)
                {
                    b.AddDoubleSidedTriangle(grid[i, j], grid[i + 1, j], grid[i + 1, j + 1], look.SailColor, Palette.Shade(look.SailColor, 0.85f));
                    b.AddDoubleSidedTriangle(grid[i, j], grid[i + 1, j + 1], grid[i, j + 1], look.SailColor, Palette.Shade(look.SailColor, 0.85f));
                }
            }
            else
            {
                var head = new Vector3(0.05f, top + 0.4f, z + look.Length * 0.08f);
                var tack = new Vector3(0.05f, bottom, z + look.Length * 0.12f);
                var clew = new Vector3(0.05f, bottom + 0.2f, z - look.Length * 0.14f);
                var belly = (head + tack + clew) / 3f + new Vector3(0.35f, 0f, 0f);
                b.AddDoubleSidedTriangle(head, tack, belly, look.SailColor, Palette.Shade(look.SailColor, 0.85f));
                b.AddDoubleSidedTriangle(tack, clew, belly, look.SailColor, Palette.Shade(look.SailColor, 0.85f));
                b.AddDoubleSidedTriangle(clew, head, belly, look.SailColor, Palette.Shade(look.SailColor, 0.85f));
            }
        }
        // Pennant streaming aft from the tallest masthead.
        if (index != (look.Masts > 1 ? 1 : 0)) return;
        var (mainZ, mainHeight) = masts[index];
        var peak = new Vector3(0f, look.Freeboard + mainHeight - 0.1f, mainZ);
        b.AddDoubleSidedTriangle(peak, peak + new Vector3(0f, -0.35f, 0f), peak + new Vector3(0.05f, -0.15f, -1.1f), look.PennantColor, Palette.Shade(look.PennantColor, 0.8f));
    }

    /// <summary>The stern lantern's glass, drawn unlit with a warm emission.</summary>
    public static Mesh Lantern(ShipLook look) =>
        new MeshBuilder().AddBox(LanternPosition(look), new Vector3(0.25f, 0.3f, 0.25f), Color.FromHex("#FFD27A")).Build(look.Name + " lantern");

    /// <summary>Where the stern lantern hangs.</summary>
    public static Vector3 LanternPosition(ShipLook look) => new(0f, look.Freeboard * 1.9f, -look.Length * 0.5f - 0.1f);

    /// <summary>Name of the hull bone, the child that heels.</summary>
    public const string HullBoneName = "Hull Bone";

    /// <summary>Name prefix of the mast bones ("Mast Bone 0", ...), children that lean toward the heading.</summary>
    public const string MastBonePrefix = "Mast Bone ";

    /// <summary>Name prefix of the loot anchors, the first one amidships.</summary>
    public const string LootAnchorPrefix = "Loot Anchor ";

    /// <summary>Name prefixes of the cannon anchors of each broadside.</summary>
    public const string LeftCannonPrefix = "Left Cannon ", RightCannonPrefix = "Right Cannon ";

    /// <summary>Name of the mine anchor at the stern.</summary>
    public const string MineAnchorName = "Mine Anchor";

    /// <summary>Name prefix of the wake anchors at the quarters.</summary>
    public const string TrailAnchorPrefix = "Trail Anchor ";

    /// <summary>Loot anchors every ship carries.</summary>
    public const int LootAnchorCount = 3;

    /// <summary>
    /// A whole ship as an object tree under one root: the hull bone (hull, stays, lantern), one bone per mast
    /// pivoting at its foot (mast, yard, sail), and empty anchors for cannons, loot, the mine and the wakes.
    /// </summary>
    public static GameObject Build(World world, ShipLook look, Transform? parent = null)
    {
        var root = new GameObject(world, look.Name, parent);
        var hull = new GameObject(world, HullBoneName, root.Transform);
        AddPart(hull, "Hull", Hull(look), SharedMaterials.Lit);
        AddPart(hull, "Rig", Rigging(look), SharedMaterials.Lit);
        AddPart(hull, "Lantern", Lantern(look), SharedMaterials.LanternGlow);
        var masts = Masts(look);
        for (int i = 0; i < masts.Length; i++)
        {
            // Masts are siblings of the hull bone: each leans on its own, without the heel.
            var foot = new Vector3(0f, look.Freeboard - 0.2f, masts[i].Z);
            var bone = new GameObject(world, MastBonePrefix + i, root.Transform);
            bone.Transform.LocalPosition = foot;
            AddPart(bone, "Mast", MastRig(look, i, foot), SharedMaterials.Lit);
            AddPart(bone, "Sail", MastSails(look, i, foot), SharedMaterials.Canvas);
        }
        for (int g = 0; g < look.GunsPerSide; g++)
        {
            float z = GunZ(look, g);
            Anchor(root, LeftCannonPrefix + g, new Vector3(-look.Beam * 0.5f - 0.2f, look.Freeboard * 0.55f, z), -90f);
            Anchor(root, RightCannonPrefix + g, new Vector3(look.Beam * 0.5f + 0.2f, look.Freeboard * 0.55f, z), 90f);
        }
        for (int i = 0; i < LootAnchorCount; i++)
            Anchor(root, LootAnchorPrefix + i, new Vector3((i - 1) * look.Beam * 0.4f, 0f, (1 - i) * look.Length * 0.25f), 0f);
        Anchor(root, MineAnchorName, new Vector3(0f, 0f, -look.Length * 0.5f - 0.8f), 180f);
        Anchor(root, TrailAnchorPrefix + 0, new Vector3(-look.Beam * 0.4f, 0f, -look.Length * 0.45f), 180f);
        Anchor(root, TrailAnchorPrefix + 1, new Vector3(look.Beam * 0.4f, 0f, -look.Length * 0.45f), 180f);
        return root;
    }

    /// <summary>The children of <paramref name="root"/> named prefix + 0, 1, ... up to the first gap.</summary>
    public static Transform[] Numbered(GameObject root, string prefix)
    {
        int count = 0;
        while (root.Transform.Find(prefix + count) is not null) count++;
        var found = new Transform[count];
        for (int i = 0; i < count; i++) found[i] = root.Transform.Find(prefix + i)!;
        return found;
    }

    private static void Anchor(GameObject root, string name, Vector3 position, float heading)
    {
        var anchor = new GameObject(root.World, name, root.Transform);
        anchor.Transform.LocalPosition = position;
        anchor.Transform.LocalRotation = Rotations.Euler(0f, heading, 0f);
    }

    private static float GunZ(ShipLook look, int g) =>
        -look.Length * 0.5f * 0.55f + (g + 0.5f) * (look.Length * 0.65f / look.GunsPerSide);

    /// <summary>Bowsprit and stays: the rigging that stays with the hull.</summary>
    public static Mesh Rigging(ShipLook look)
    {
        var b = new MeshBuilder();
        b.PushTransform(new Vector3(0f, look.Freeboard * 1.2f, look.Length * 0.5f), Rotations.Euler(-18f, 0f, 0f));
        b.AddCylinder(Vector3.Zero, 0.07f, look.Length * 0.18f, 5, DarkWood);
        b.PopTransform();
        foreach (var (z, height) in Masts(look))
        {
            var head = new Vector3(0f, look.Freeboard + height * 0.95f, z);
            Stay(b, head, new Vector3(0f, look.Freeboard * 1.3f, look.Length * 0.5f));
            Stay(b, head, new Vector3(0f, look.Freeboard * 1.2f, -look.Length * 0.45f));
        }
        return b.Build(look.Name + " rigging");
    }

    /// <summary>One mast with its yard, relative to the mast's foot.</summary>
    public static Mesh MastRig(ShipLook look, int index, Vector3 foot)
    {
        var b = new MeshBuilder();
        b.PushTransform(-foot, Quaternion.Identity);
        var (z, height) = Masts(look)[index];
        b.AddCylinder(new Vector3(0f, look.Freeboard - 0.2f, z), 0.12f, height, 6, DarkWood, topRadius: 0.07f);
        if (look.Sails == SailKind.Square)
            b.AddBox(new Vector3(0f, look.Freeboard + height * 0.85f, z), new Vector3(look.Beam * 0.75f, 0.09f, 0.09f), DarkWood);
        b.PopTransform();
        return b.Build(look.Name + " mast " + index);
    }

    /// <summary>One mast's sail (and the pennant on the main mast), relative to the mast's foot.</summary>
    public static Mesh MastSails(ShipLook look, int index, Vector3 foot)
    {
        var b = new MeshBuilder();
        b.PushTransform(-foot, Quaternion.Identity);
        AddSails(b, look, index);
        b.PopTransform();
        return b.Build(look.Name + " sail " + index);
    }

    private static void AddPart(GameObject root, string name, Mesh mesh, Material material)
    {
        var part = new GameObject(root.World, name, root.Transform);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    private static void Stay(MeshBuilder b, Vector3 from, Vector3 to)
    {
        var d = to - from;
        b.PushTransform(from, Shapes.FromToRotation(Vector3.UnitY, Vector3.Normalize(d)));
        b.AddCylinder(Vector3.Zero, 0.025f, d.Length(), 4, Rope, caps: false);
        b.PopTransform();
    }

    private static (float Z, float Height)[] Masts(ShipLook look)
    {
        var masts = new (float, float)[look.Masts];
        for (int i = 0; i < look.Masts; i++)
        {
            float t = look.Masts == 1 ? 0.55f : 0.25f + 0.5f * i / (look.Masts - 1);
            float z = -look.Length * 0.5f + t * look.Length;
            float height = look.Length * (look.Masts == 1 ? 0.75f : i == 1 || look.Masts == 2 && i == 0 ? 0.7f : 0.58f);
            masts[i] = (z, height);
        }
        return masts;
    }

    // Winding follows the hint so faces point out whatever order the corners came in.
    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0f) b.AddQuad(p0, p1, p2, p3, color);
        else b.AddQuad(p3, p2, p1, p0, color);
    }

    private static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0f) b.AddTriangle(p0, p1, p2, color);
        else b.AddTriangle(p2, p1, p0, color);
    }
}

/// <summary>Materials shared by the procedural models (vertex colours carry the look).</summary>
public static class SharedMaterials
{
    /// <summary>Lit, opaque, vertex-coloured.</summary>
    public static readonly Material Lit = new("Lit", ShaderKind.Lit);

    /// <summary>Lit sails and flags (their triangles come in both windings).</summary>
    public static readonly Material Canvas = new("Canvas", ShaderKind.Lit);

    /// <summary>A warm glowing lantern.</summary>
    public static readonly Material LanternGlow = MakeGlow();

    private static Material MakeGlow()
    {
        var m = new Material("Lantern glow", ShaderKind.Unlit, Color.FromHex("#FFD27A"));
        m.SetColor(Material.EmissionColor, Color.FromHex("#FF8C1A"));
        return m;
    }
}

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

/// <summary>
/// The look of one ship kind: hull size, rig and colours. A trim of alpha 0 means no painted band;
/// <paramref name="Castle"/> raises the stern cabin (and, above 1, adds a forecastle);
/// <paramref name="Tattered"/> rags the sails' lower edges.
/// </summary>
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
    int GunsPerSide,
    Color TrimColor = default,
    float Castle = 1f,
    bool Tattered = false);

/// <summary>Procedural low-poly ships: a lofted hull, deck, gun ports, masts with yards, sails, pennant and stern lantern.</summary>
public static class ShipModels
{
    /// <summary>The player's small gunboat: cream sail, blue pennant.</summary>
    public static readonly ShipLook Gunboat = new("Gunboat", 7f, 2.4f, 0.9f, 1, SailKind.Square,
        Color.FromHex("#8B5A2B"), Color.FromHex("#A26A35"), Color.FromHex("#F4EFE1"), Color.FromHex("#2E6FD8"), 2, Color.FromHex("#F5F1E6"));

    /// <summary>A two-masted raider: tar-black hull, blood-red sails.</summary>
    public static readonly ShipLook Brig = new("Brig", 10f, 3.2f, 1.1f, 2, SailKind.Square,
        Color.FromHex("#1E1B18"), Color.FromHex("#5C3A1E"), Color.FromHex("#8E1B1B"), Color.FromHex("#2B2B2B"), 3, Color.FromHex("#8E1B1B"));

    /// <summary>A three-masted man-of-war: tar-black hull, charcoal lateen sails.</summary>
    public static readonly ShipLook Frigate = new("Frigate", 14f, 4f, 1.4f, 3, SailKind.Lateen,
        Color.FromHex("#1E1B18"), Color.FromHex("#5C3A1E"), Color.FromHex("#2B2B2B"), Color.FromHex("#8E1B1B"), 4, Color.FromHex("#C9A227"));

    private static readonly Color Iron = Color.FromHex("#3B3B3B");
    private static readonly Color PortDark = Color.FromHex("#15110E");
    private static readonly Color DarkWood = Color.FromHex("#5C3A1E");
    private static readonly Color Rope = Color.FromHex("#E9DFC8");

    private const int Stations = 9;

    // Half the beam at a point along the hull (0 stern, 1 bow): full amidships, a flat stern, a sharp bow.
    private static float HalfWidth(ShipLook look, float t) =>
        t >= 1f ? 0.02f : look.Beam * 0.5f * MathF.Pow(MathF.Sin(MathF.PI * (0.18f + 0.82f * t)), 0.55f);

    private static float Sheer(ShipLook look, float t) => look.Freeboard * (1f + 0.35f * MathF.Pow(MathF.Abs(t - 0.45f) * 2f, 2f));

    /// <summary>The hull with deck, rails, a painted band and gun ports, bow toward +z, waterline at y = 0.</summary>
    public static Mesh Hull(ShipLook look)
    {
        var b = new MeshBuilder();
        float half = look.Length * 0.5f;
        float keel = look.Freeboard * 0.9f;
        var left = new Vector3[Stations, 3];
        var right = new Vector3[Stations, 3];
        for (int i = 0; i < Stations; i++)
        {
            float t = i / (float)(Stations - 1);
            float z = -half + t * look.Length;
            float width = HalfWidth(look, t);
            float sheer = Sheer(look, t);
            left[i, 0] = new Vector3(-width, sheer, z);
            left[i, 1] = new Vector3(-width * 0.8f, -keel * 0.45f, z);
            left[i, 2] = new Vector3(0f, -keel, z);
            right[i, 0] = new Vector3(width, sheer, z);
            right[i, 1] = new Vector3(width * 0.8f, -keel * 0.45f, z);
            right[i, 2] = new Vector3(0f, -keel, z);
        }
        // Under the waterline a lighter, reddish bottom reads against the sea where the hull heels or sinks.
        var below = Color.Lerp(Palette.Shade(look.HullColor, 0.8f), Color.FromHex("#7A3B22"), 0.45f);
        bool trim = look.TrimColor.A > 0f;
        // The band runs at the gun ports' height, a little proud of the planking.
        float bandLow = look.Freeboard * 0.38f, bandHigh = look.Freeboard * 0.72f;
        for (int i = 0; i + 1 < Stations; i++)
        {
            for (int k = 0; k < 2; k++)
            {
                var color = k == 0 ? look.HullColor : below;
                Quad(b, right[i, k], right[i + 1, k], right[i + 1, k + 1], right[i, k + 1], Vector3.UnitX, color);
                Quad(b, left[i, k], left[i + 1, k], left[i + 1, k + 1], left[i, k + 1], -Vector3.UnitX, color);
            }
            if (trim && i + 2 < Stations)
            {
                foreach (float side in Sides)
                {
                    var p = side > 0f ? right : left;
                    var a0 = SideAt(p[i, 0], p[i, 1], bandLow, side);
                    var a1 = SideAt(p[i + 1, 0], p[i + 1, 1], bandLow, side);
                    var c0 = SideAt(p[i, 0], p[i, 1], bandHigh, side);
                    var c1 = SideAt(p[i + 1, 0], p[i + 1, 1], bandHigh, side);
                    Quad(b, a0, a1, c1, c0, new Vector3(side, 0f, 0f), look.TrimColor);
                }
            }
            // The deck, a little below the rail.
            var dl0 = left[i, 0] - new Vector3(0, 0.15f, 0);
            var dr0 = right[i, 0] - new Vector3(0, 0.15f, 0);
            var dl1 = left[i + 1, 0] - new Vector3(0, 0.15f, 0);
            var dr1 = right[i + 1, 0] - new Vector3(0, 0.15f, 0);
            Quad(b, dl0, dr0, dr1, dl1, Vector3.UnitY, look.DeckColor);
        }
        // Inner face of the bulwark, so the rail reads as a rim from above.
        var inner = Palette.Shade(look.DeckColor, 0.7f);
        for (int i = 0; i + 1 < Stations; i++)
        {
            Quad(b, right[i, 0], right[i + 1, 0], right[i + 1, 0] - new Vector3(0, 0.15f, 0), right[i, 0] - new Vector3(0, 0.15f, 0), -Vector3.UnitX, inner);
            Quad(b, left[i, 0], left[i + 1, 0], left[i + 1, 0] - new Vector3(0, 0.15f, 0), left[i, 0] - new Vector3(0, 0.15f, 0), Vector3.UnitX, inner);
        }
        // Transom.
        Quad(b, left[0, 0], right[0, 0], right[0, 1], left[0, 1], -Vector3.UnitZ, look.HullColor);
        Tri(b, left[0, 1], right[0, 1], right[0, 2], -Vector3.UnitZ, below);

        // Gun ports where the cannon anchors are: a dark port on the hull's face with a barrel run out.
        for (int g = 0; g < look.GunsPerSide; g++)
        {
            float z = GunZ(look, g);
            float width = HalfWidth(look, (z + half) / look.Length);
            float y = GunY(look);
            foreach (float side in Sides)
            {
                b.AddBox(new Vector3(side * width, y, z), new Vector3(0.1f, 0.34f, 0.42f), PortDark);
                b.PushTransform(new Vector3(side * (width - 0.05f), y, z), Rotations.Euler(0f, 0f, -90f * side));
                b.AddCylinder(Vector3.Zero, 0.09f, 0.45f, 6, Iron);
                b.PopTransform();
            }
        }
        // A stern cabin on bigger ships; a high castle (and a forecastle) on the heaviest.
        if (look.Masts > 1 || look.Castle > 1f)
        {
            float height = 0.7f * look.Castle;
            float top = Sheer(look, 0.05f) - 0.15f;
            b.AddBox(new Vector3(0f, top + height * 0.5f, -half * 0.8f), new Vector3(look.Beam * 0.62f, height, look.Length * 0.16f), Palette.Shade(look.DeckColor, 0.85f));
            if (trim) b.AddBox(new Vector3(0f, top + height - 0.06f, -half * 0.8f), new Vector3(look.Beam * 0.66f, 0.12f, look.Length * 0.17f), look.TrimColor);
            // Stern windows.
            b.AddBox(new Vector3(0f, top + height * 0.5f, -half * 0.8f - look.Length * 0.08f), new Vector3(look.Beam * 0.4f, 0.18f, 0.05f), Color.FromHex("#FFD27A"));
        }
        if (look.Castle > 1f)
        {
            float top = Sheer(look, 0.9f) - 0.15f;
            b.AddBox(new Vector3(0f, top + 0.3f, half * 0.68f), new Vector3(look.Beam * 0.45f, 0.6f, look.Length * 0.12f), Palette.Shade(look.DeckColor, 0.85f));
        }
        return b.Build(look.Name + " hull");
    }

    private static readonly float[] Sides = [-1f, 1f];

    // The point at height y on the slanted side between the rail and the bilge, nudged outward.
    private static Vector3 SideAt(Vector3 rail, Vector3 bilge, float y, float side)
    {
        float s = (rail.Y - y) / (rail.Y - bilge.Y);
        var p = Vector3.Lerp(rail, bilge, s);
        return p + new Vector3(side * 0.025f, 0f, 0f);
    }

    private static float GunY(ShipLook look) => look.Freeboard * 0.55f;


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
        var (z, height) = masts[index];
        if (look.Sails == SailKind.Square)
        {
            foreach (var (low, high, width) in SquareSails(look))
                SquareSail(b, look, z, look.Freeboard + height * low, look.Freeboard + height * high, look.Beam * width);
        }
        else
        {
            float top = look.Freeboard + height * 0.85f;
            float bottom = look.Freeboard + height * 0.25f;
            var head = new Vector3(0.05f, top + 0.4f, z + look.Length * 0.08f);
            var tack = new Vector3(0.05f, bottom, z + look.Length * 0.12f);
            var clew = new Vector3(0.05f, bottom + 0.2f, z - look.Length * 0.14f);
            var belly = (head + tack + clew) / 3f + new Vector3(0.35f, 0f, 0f);
            var back = Palette.Shade(look.SailColor, 0.85f);
            b.AddDoubleSidedTriangle(head, tack, belly, look.SailColor, back);
            b.AddDoubleSidedTriangle(tack, clew, belly, look.SailColor, back);
            b.AddDoubleSidedTriangle(clew, head, belly, look.SailColor, back);
        }
        // Pennant streaming aft from the tallest masthead.
        if (index != (look.Masts > 1 ? 1 : 0)) return;
        var (mainZ, mainHeight) = masts[index];
        var peak = new Vector3(0f, look.Freeboard + mainHeight - 0.1f, mainZ);
        float length = 0.9f + look.Length * 0.06f;
        b.AddDoubleSidedTriangle(peak, peak + new Vector3(0f, -0.4f, 0f), peak + new Vector3(0.05f, -0.18f, -length), look.PennantColor, Palette.Shade(look.PennantColor, 0.8f));
    }

    // Heights (share of the mast) and widths (share of the beam) of the square sails: a course, and a topsail above it on longer hulls.
    private static (float Low, float High, float Width)[] SquareSails(ShipLook look) =>
        look.Length >= 9f ? [(0.22f, 0.6f, 1.3f), (0.63f, 0.9f, 1f)] : [(0.25f, 0.85f, 1.1f)];

    // A 3 × 3 patch pushed forward in the middle reads as wind in the canvas; the middle row carries the trim.
    private static void SquareSail(MeshBuilder b, ShipLook look, float z, float bottom, float top, float w)
    {
        const int n = 4;
        Span<Vector3> grid = stackalloc Vector3[n * n];
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            float u = i / (float)(n - 1), v = j / (float)(n - 1);
            float bulge = MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * (0.2f + 0.8f * v)) * w * 0.18f;
            float halfWidth = w * 0.5f * (0.85f + 0.15f * v);
            float y = bottom + v * (top - bottom);
            // Ragged canvas: the foot is torn up unevenly.
            if (look.Tattered && j == 0) y += (i % 2 == 0 ? 0.28f : 0.08f) * (top - bottom);
            grid[i * n + j] = new Vector3(-halfWidth + u * 2f * halfWidth, y, z + 0.12f + bulge);
        }
        bool band = look.TrimColor.A > 0f;
        for (int i = 0; i + 1 < n; i++)
        for (int j = 0; j + 1 < n; j++)
        {
            var front = band && j == 1 ? Color.Lerp(look.SailColor, look.TrimColor, 0.5f) : look.SailColor;
            var back = Palette.Shade(front, 0.85f);
            b.AddDoubleSidedTriangle(grid[i * n + j], grid[(i + 1) * n + j], grid[(i + 1) * n + j + 1], front, back);
            b.AddDoubleSidedTriangle(grid[i * n + j], grid[(i + 1) * n + j + 1], grid[i * n + j + 1], front, back);
        }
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
    public static GameObject Build(World world, ShipLook look, Transform? parent = null) => Build(world, look, parent, null);

    /// <summary>
    /// The refit preview of a kind: the same tree and anchors, drawn translucent cyan so it reads as a
    /// ship that is not there yet.
    /// </summary>
    public static GameObject BuildPreview(World world, ShipLook look, Transform? parent = null)
    {
        var pale = Color.FromHex("#EAFBFF");
        var ghost = look with
        {
            HullColor = pale, DeckColor = Palette.Shade(pale, 0.85f), SailColor = Color.White,
            PennantColor = Palette.Shade(pale, 0.7f), TrimColor = look.TrimColor.A > 0f ? Palette.Shade(pale, 0.75f) : default,
        };
        return Build(world, ghost, parent, SharedMaterials.Preview);
    }

    private static GameObject Build(World world, ShipLook look, Transform? parent, Material? only)
    {
        var root = new GameObject(world, look.Name, parent);
        var hull = new GameObject(world, HullBoneName, root.Transform);
        var meshes = MeshesOf(look);
        AddPart(hull, "Hull", meshes.Hull, only ?? SharedMaterials.Lit);
        AddPart(hull, "Rig", meshes.Rigging, only ?? SharedMaterials.Lit);
        AddPart(hull, "Lantern", meshes.Lantern, only ?? SharedMaterials.LanternGlow);
        for (int i = 0; i < meshes.MastFeet.Length; i++)
        {
            // Masts are siblings of the hull bone: each leans on its own, without the heel.
            var bone = new GameObject(world, MastBonePrefix + i, root.Transform);
            bone.Transform.LocalPosition = meshes.MastFeet[i];
            AddPart(bone, "Mast", meshes.MastRigs[i], only ?? SharedMaterials.Lit);
            AddPart(bone, "Sail", meshes.MastSails[i], only ?? SharedMaterials.Canvas);
        }
        for (int g = 0; g < look.GunsPerSide; g++)
        {
            float z = GunZ(look, g);
            // At the muzzle of the barrel run out of each port.
            float x = HalfWidth(look, (z + look.Length * 0.5f) / look.Length) + 0.4f;
            Anchor(root, LeftCannonPrefix + g, new Vector3(-x, GunY(look), z), -90f);
            Anchor(root, RightCannonPrefix + g, new Vector3(x, GunY(look), z), 90f);
        }
        for (int i = 0; i < LootAnchorCount; i++)
            Anchor(root, LootAnchorPrefix + i, new Vector3((i - 1) * look.Beam * 0.4f, 0f, (1 - i) * look.Length * 0.25f), 0f);
        Anchor(root, MineAnchorName, new Vector3(0f, 0f, -look.Length * 0.5f - 0.8f), 180f);
        Anchor(root, TrailAnchorPrefix + 0, new Vector3(-look.Beam * 0.4f, 0f, -look.Length * 0.45f), 180f);
        Anchor(root, TrailAnchorPrefix + 1, new Vector3(look.Beam * 0.4f, 0f, -look.Length * 0.45f), 180f);
        return root;
    }

    /// <summary>The meshes of one look, built once and shown by every ship of that look.</summary>
    private sealed record ShipMeshes(Mesh Hull, Mesh Rigging, Mesh Lantern, Vector3[] MastFeet, Mesh[] MastRigs, Mesh[] MastSails);

    // A level's pools hold many ships of each kind, and a mesh never changes once built: the look (a record,
    // equal by value) decides the meshes, so one set serves every copy, on the GPU too.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<ShipLook, Lazy<ShipMeshes>> _meshes = new();

    private static ShipMeshes MeshesOf(ShipLook look) =>
        _meshes.GetOrAdd(look, static l => new Lazy<ShipMeshes>(() => BuildMeshes(l))).Value;

    private static ShipMeshes BuildMeshes(ShipLook look)
    {
        var masts = Masts(look);
        var feet = new Vector3[masts.Length];
        var rigs = new Mesh[masts.Length];
        var sails = new Mesh[masts.Length];
        for (int i = 0; i < masts.Length; i++)
        {
            feet[i] = new Vector3(0f, look.Freeboard - 0.2f, masts[i].Z);
            rigs[i] = MastRig(look, i, feet[i]);
            sails[i] = MastSails(look, i, feet[i]);
        }
        return new ShipMeshes(Hull(look), Rigging(look), Lantern(look), feet, rigs, sails);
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
            foreach (var (_, high, width) in SquareSails(look))
                b.AddBox(new Vector3(0f, look.Freeboard + height * high, z + 0.1f), new Vector3(look.Beam * (width + 0.08f), 0.09f, 0.09f), DarkWood);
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

    /// <summary>The refit preview: translucent cyan over pale vertex colours.</summary>
    public static readonly Material Preview = new("Refit preview", ShaderKind.LitTransparent, Color.FromHex("#4FE0F0").WithAlpha(0.55f));

    /// <summary>A warm glowing lantern.</summary>
    public static readonly Material LanternGlow = MakeGlow();

    private static Material MakeGlow()
    {
        var m = new Material("Lantern glow", ShaderKind.Unlit, Color.FromHex("#FFD27A"));
        m.SetColor(Material.EmissionColor, Color.FromHex("#FF8C1A"));
        return m;
    }
}

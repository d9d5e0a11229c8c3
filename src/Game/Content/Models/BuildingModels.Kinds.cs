using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public static partial class BuildingModels
{
    private static readonly Color Stone = Color.FromHex("#8E8A83");
    private static readonly Color PaleStone = Color.FromHex("#B3ADA2");
    private static readonly Color CutStone = Color.FromHex("#DAD3C3");
    private static readonly Color DarkStone = Palette.Cliff;
    private static readonly Color Wood = Palette.Wood;
    private static readonly Color DarkWood = Palette.DarkWood;
    private static readonly Color FreshTimber = Color.FromHex("#C89B62");
    private static readonly Color Roof = Color.FromHex("#9C3D2E");
    private static readonly Color Slate = Color.FromHex("#4F5A63");
    private static readonly Color Plaster = Color.FromHex("#EDE3CC");
    private static readonly Color Brick = Color.FromHex("#A4472F");
    private static readonly Color DarkBrick = Color.FromHex("#6E2E20");
    private static readonly Color Keg = Palette.Charcoal;
    private static readonly Color Bone = Color.FromHex("#EDE6D3");
    private static readonly Color Pennant = Color.FromHex("#2E6FD8");
    private static readonly Color Ochre = Color.FromHex("#B8862B");

    /// <summary>A square stone fort: four walls with crenels, corner towers, a keep and a flag.</summary>
    private static void Fort(MeshBuilder b)
    {
        const float half = 3f;
        b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(7f, 0.2f, 7f), DarkStone);
        Span<Vector4> walls = [new(0f, half, 6f, 0.6f), new(0f, -half, 6f, 0.6f), new(half, 0f, 0.6f, 6f), new(-half, 0f, 0.6f, 6f)];
        foreach (var wall in walls)
        {
            float x = wall.X, z = wall.Y, w = wall.Z, d = wall.W;
            b.AddBox(new Vector3(x, 1f, z), new Vector3(w, 1.8f, d), Stone);
            for (int i = 0; i < 5; i++)
            {
                float t = (i + 0.5f) / 5f - 0.5f;
                var at = w > d ? new Vector3(x + t * w, 2.05f, z) : new Vector3(x, 2.05f, z + t * d);
                b.AddBox(at, new Vector3(w > d ? 0.5f : 0.6f, 0.35f, w > d ? 0.6f : 0.5f), Stone);
            }
        }
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? half : -half, z = (i & 2) == 0 ? half : -half;
            b.AddCylinder(new Vector3(x, 0f, z), 0.75f, 2.6f, 8, Stone);
            b.AddCone(new Vector3(x, 2.6f, z), 0.9f, 1f, 8, Roof);
        }
        b.AddBox(new Vector3(0f, 1.6f, 0f), new Vector3(2.4f, 3.2f, 2.4f), PaleStone);
        b.AddBox(new Vector3(0f, 3.3f, 0f), new Vector3(2.6f, 0.2f, 2.6f), DarkStone);
        b.AddBox(new Vector3(0f, 0.7f, half + 0.05f), new Vector3(1.1f, 1.4f, 0.2f), DarkWood);
        b.AddCylinder(new Vector3(0f, 3.2f, 0f), 0.07f, 2.4f, 5, DarkWood);
        b.AddDoubleSidedTriangle(new Vector3(0f, 5.55f, 0f), new Vector3(0f, 4.65f, 0f), new Vector3(0f, 5.1f, 1.5f), Pennant, Palette.Shade(Pennant, 0.8f));
    }

    /// <summary>A round stone tower with a parapet, bigger and more built up with each tier, and a turning cannon.</summary>
    private static void Tower(Look look, int tier)
    {
        var b = look.Body;
        float r = 1.4f + 0.33f * (tier - 1);
        float h = 3.6f + 1f * (tier - 1);
        int sides = 10 + 2 * tier;
        b.AddLathe([new Vector2(r * 1.12f, 0f), new Vector2(r, 0.6f), new Vector2(r * 0.92f, h - 0.4f), new Vector2(r * 1.02f, h)], sides,
            [DarkStone, Stone, DarkStone]);
        if (tier >= 2) b.AddCylinder(Vector3.Zero, r * 1.22f, 0.9f, sides, DarkStone, topRadius: r * 1.12f);
        int merlons = 6 + 2 * tier;
        for (int i = 0; i < merlons; i++)
        {
            float a = i * MathF.Tau / merlons;
            b.PushTransform(new Vector3(MathF.Sin(a) * r * 0.9f, h + 0.25f, MathF.Cos(a) * r * 0.9f), Rotations.Euler(0f, a * 180f / MathF.PI, 0f));
            b.AddBox(Vector3.Zero, new Vector3(0.45f, 0.5f, 0.3f), Stone);
            b.PopTransform();
        }
        b.AddBox(new Vector3(0f, 0.65f, r * 0.98f), new Vector3(0.7f, 1.2f, 0.2f), DarkWood);
        if (tier >= 3)
        {
            // Four corner turrets with red caps make the sea fort read as a small castle.
            for (int i = 0; i < 4; i++)
            {
                float a = (i + 0.5f) * MathF.Tau / 4f;
                var at = new Vector3(MathF.Sin(a) * r * 0.95f, 0f, MathF.Cos(a) * r * 0.95f);
                b.AddCylinder(at, 0.55f, h * 0.72f, 8, PaleStone);
                b.AddCone(at + new Vector3(0f, h * 0.72f, 0f), 0.68f, 0.9f, 8, Roof);
            }
        }

        var gun = new MeshBuilder();
        float length = 1.5f + 0.3f * tier, bore = 0.2f + 0.04f * tier;
        // A wooden carriage on a turntable, the barrel along +z over the parapet.
        gun.AddCylinder(Vector3.Zero, 0.75f + 0.1f * tier, 0.12f, 10, DarkWood);
        gun.AddBox(new Vector3(0f, 0.35f, -0.1f), new Vector3(0.9f, 0.45f, 1.1f), Wood);
        gun.PushTransform(new Vector3(0f, 0.6f, -0.3f), Rotations.Euler(90f, 0f, 0f));
        gun.AddCylinder(Vector3.Zero, bore * 1.15f, length, 8, Palette.Iron, topRadius: bore * 0.9f);
        gun.AddCylinder(new Vector3(0f, length - 0.15f, 0f), bore * 1.2f, 0.18f, 8, Palette.Iron);
        gun.PopTransform();
        gun.AddIcosphere(new Vector3(0f, 0.6f, -0.4f), bore * 1.1f, 0, Palette.Iron);
        look.Gun = gun;
        look.GunMount = new Vector3(0f, h, 0f);
        look.Muzzle = new Vector3(0f, 0.6f, -0.3f + length);
    }

    /// <summary>A half-timbered house with a red gabled roof, a hanging sign and barrels by the door.</summary>
    private static void Tavern(MeshBuilder b)
    {
        b.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(3.6f, 0.3f, 2.6f), DarkStone);
        b.AddBox(new Vector3(0f, 1.2f, 0f), new Vector3(3.4f, 1.8f, 2.4f), Plaster);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? 1.65f : -1.65f, z = (i & 2) == 0 ? 1.15f : -1.15f;
            b.AddBox(new Vector3(x, 1.2f, z), new Vector3(0.2f, 1.8f, 0.2f), DarkWood);
        }
        b.AddBox(new Vector3(0f, 1.45f, 0f), new Vector3(3.46f, 0.14f, 2.46f), DarkWood);
        Gable(b, new Vector3(0f, 2.1f, 0f), 3.9f, 3.0f, 1.4f, Roof);
        b.AddBox(new Vector3(1.0f, 2.9f, -0.55f), new Vector3(0.45f, 1.2f, 0.45f), Stone);
        b.AddBox(new Vector3(-0.4f, 0.85f, 1.23f), new Vector3(0.7f, 1.1f, 0.08f), DarkWood);
        // The sign swings from an iron arm off the front corner.
        b.AddBox(new Vector3(-1.95f, 2.0f, 1.15f), new Vector3(0.7f, 0.08f, 0.08f), Palette.Iron);
        b.AddBox(new Vector3(-2.1f, 1.65f, 1.15f), new Vector3(0.08f, 0.6f, 0.8f), Palette.Brass);
        Barrel(b, new Vector3(1.35f, 0f, 1.75f), 0.4f, 0.9f, Wood);
        Barrel(b, new Vector3(2.1f, 0f, 1.25f), 0.4f, 0.9f, Wood);
        b.PushTransform(new Vector3(2.05f, 0.38f, 0.2f), Rotations.Euler(90f, 0f, 0f));
        Barrel(b, new Vector3(0f, -0.45f, 0f), 0.38f, 0.9f, Wood);
        b.PopTransform();
    }

    /// <summary>A low stone workshop with a slate lean-to roof beside a stack of black powder kegs.</summary>
    private static void Minemaker(MeshBuilder b)
    {
        b.AddBox(new Vector3(-0.7f, 0.9f, -0.4f), new Vector3(2.6f, 1.8f, 2.4f), Stone);
        b.PushTransform(new Vector3(-0.7f, 2.0f, -0.4f), Rotations.Euler(-14f, 0f, 0f));
        b.AddBox(Vector3.Zero, new Vector3(3.0f, 0.18f, 2.9f), Slate);
        b.PopTransform();
        b.AddBox(new Vector3(-1.2f, 0.7f, 0.83f), new Vector3(0.7f, 1.2f, 0.08f), DarkWood);
        b.AddBox(new Vector3(-1.6f, 2.5f, -1.0f), new Vector3(0.4f, 0.9f, 0.4f), DarkStone);
        // Kegs: three on the ground, two on them, one on top.
        var stack = new Vector3(1.25f, 0f, 1.05f);
        const float kr = 0.42f, kh = 0.78f;
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            Barrel(b, stack + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 0.5f, kr, kh, Keg);
        }
        for (int i = 0; i < 2; i++)
            Barrel(b, stack + new Vector3(-0.25f + 0.5f * i, kh, 0.05f), kr, kh, Keg);
        Barrel(b, stack + new Vector3(0f, 2f * kh, 0.05f), kr, kh, Keg);
        // A red danger flag over the powder.
        b.AddCylinder(new Vector3(1.4f, 0f, -1.3f), 0.06f, 3.1f, 5, DarkWood);
        b.AddDoubleSidedTriangle(new Vector3(1.4f, 3.1f, -1.3f), new Vector3(1.4f, 2.5f, -1.3f), new Vector3(2.3f, 2.8f, -1.3f), Color.FromHex("#D03A2A"), Palette.BloodRed);
    }

    /// <summary>A tall narrow loft and, on a frame beside it, a big sail hung out to dry.</summary>
    private static void Sailmaker(MeshBuilder b)
    {
        b.AddBox(new Vector3(-1.15f, 1.4f, 0f), new Vector3(1.9f, 2.8f, 2.6f), Wood);
        b.AddBox(new Vector3(-1.15f, 1.85f, 0f), new Vector3(1.96f, 0.14f, 2.66f), DarkWood);
        b.PushTransform(new Vector3(-1.15f, 2.8f, 0f), Rotations.Euler(0f, 90f, 0f));
        Gable(b, Vector3.Zero, 3.0f, 2.3f, 1.6f, Slate);
        b.PopTransform();
        b.AddBox(new Vector3(-1.15f, 2.3f, 1.32f), new Vector3(0.7f, 0.8f, 0.06f), DarkWood);
        b.AddBox(new Vector3(-1.15f, 0.65f, 1.32f), new Vector3(0.8f, 1.3f, 0.06f), DarkWood);
        // The frame: two posts and a yard along z; the sail slopes down and out from the yard so it reads from above.
        const float x = 0.55f, top = 3.3f, zHalf = 1.9f;
        b.AddCylinder(new Vector3(x, 0f, -zHalf), 0.09f, top, 5, DarkWood);
        b.AddCylinder(new Vector3(x, 0f, zHalf), 0.09f, top, 5, DarkWood);
        b.PushTransform(new Vector3(x, top - 0.05f, -zHalf - 0.2f), Rotations.Euler(90f, 0f, 0f));
        b.AddCylinder(Vector3.Zero, 0.08f, 2f * zHalf + 0.4f, 5, DarkWood);
        b.PopTransform();
        const int rows = 3, cols = 4;
        Span<Vector3> grid = stackalloc Vector3[(rows + 1) * (cols + 1)];
        for (int i = 0; i <= rows; i++)
        for (int j = 0; j <= cols; j++)
        {
            float v = i / (float)rows, u = j / (float)cols;
            float belly = MathF.Sin(v * MathF.PI) * MathF.Sin(u * MathF.PI) * 0.35f;
            grid[i * (cols + 1) + j] = new Vector3(x + 0.05f + 1.9f * v + belly * 0.6f, top - 0.1f - 1.8f * v + belly, -zHalf + 0.1f + u * (2f * zHalf - 0.2f));
        }
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < cols; j++)
        {
            var p00 = grid[i * (cols + 1) + j];
            var p01 = grid[i * (cols + 1) + j + 1];
            var p10 = grid[(i + 1) * (cols + 1) + j];
            var p11 = grid[(i + 1) * (cols + 1) + j + 1];
            var shade = Palette.Shade(Palette.CreamSail, 1f - 0.04f * i);
            b.AddDoubleSidedTriangle(p00, p01, p11, shade, Palette.Canvas);
            b.AddDoubleSidedTriangle(p00, p11, p10, shade, Palette.Canvas);
        }
        // A low post holds the sail's foot off the ground.
        b.AddCylinder(new Vector3(x + 1.95f, 0f, -zHalf + 0.15f), 0.07f, top - 1.9f, 5, DarkWood);
        b.AddCylinder(new Vector3(x + 1.95f, 0f, zHalf - 0.15f), 0.07f, top - 1.9f, 5, DarkWood);
    }

    /// <summary>A timber slipway running down toward the front, a ribbed hull on it and a shed at its head.</summary>
    private static void Shipwright(MeshBuilder b)
    {
        const float length = 4.6f, slope = 7f;
        b.PushTransform(new Vector3(0.35f, 0.3f, 0.1f), Rotations.Euler(slope, 0f, 0f));
        b.AddBox(Vector3.Zero, new Vector3(2.4f, 0.25f, length), Wood);
        b.AddBox(new Vector3(-1.0f, 0.2f, 0f), new Vector3(0.18f, 0.16f, length), DarkWood);
        b.AddBox(new Vector3(1.0f, 0.2f, 0f), new Vector3(0.18f, 0.16f, length), DarkWood);
        // The hull in frame: a keel, a stem post and U-shaped ribs narrowing toward both ends.
        b.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.24f, 0.3f, length - 0.6f), DarkWood);
        b.PushTransform(new Vector3(0f, 0.3f, length * 0.5f - 0.35f), Rotations.Euler(-25f, 0f, 0f));
        b.AddBox(new Vector3(0f, 0.9f, 0f), new Vector3(0.2f, 1.8f, 0.22f), FreshTimber);
        b.PopTransform();
        const int ribs = 6;
        for (int k = 0; k < ribs; k++)
        {
            float t = (k + 0.5f) / ribs;
            float z = -length * 0.5f + 0.5f + t * (length - 1.3f);
            float width = 0.55f + 0.7f * MathF.Sin(MathF.PI * (0.2f + 0.75f * t));
            float height = 1.0f + 0.55f * width;
            const int pieces = 3;
            for (int side = -1; side <= 1; side += 2)
            {
                var prev = new Vector3(0f, 0.35f, z);
                for (int s = 1; s <= pieces; s++)
                {
                    float a = s / (float)pieces * MathF.PI * 0.5f;
                    var next = new Vector3(side * width * MathF.Sin(a), 0.35f + height * (1f - MathF.Cos(a)), z);
                    Beam(b, prev, next, 0.14f, FreshTimber);
                    prev = next;
                }
            }
        }
        b.PopTransform();
        // A small shed with a dark roof where the timber is kept.
        b.AddBox(new Vector3(-1.65f, 0.7f, -1.7f), new Vector3(1.1f, 1.4f, 1.3f), Wood);
        b.PushTransform(new Vector3(-1.65f, 1.4f, -1.7f), Rotations.Euler(0f, 90f, 0f));
        Gable(b, Vector3.Zero, 1.5f, 1.35f, 0.6f, DarkWood);
        b.PopTransform();
        b.AddBox(new Vector3(1.95f, 0.2f, -1.6f), new Vector3(0.5f, 0.4f, 1.4f), FreshTimber);
    }

    /// <summary>A stone hut with a pyramid slate roof, stacks of cut blocks and the rough rock they come from.</summary>
    private static void Stonemason(MeshBuilder b)
    {
        b.AddBox(new Vector3(-0.95f, 0.8f, -0.7f), new Vector3(2.2f, 1.6f, 2.0f), PaleStone);
        b.PushTransform(new Vector3(-0.95f, 1.6f, -0.7f), Rotations.Euler(0f, 45f, 0f));
        b.AddCone(Vector3.Zero, 1.75f, 1.1f, 4, Slate);
        b.PopTransform();
        b.AddBox(new Vector3(-0.95f, 0.65f, 0.33f), new Vector3(0.7f, 1.1f, 0.08f), DarkWood);
        // Cut blocks in two neat stacks and one left out.
        const float s = 0.72f;
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(0.85f + (i & 1) * (s + 0.04f), s * 0.5f, 0.75f + (i >> 1) * (s + 0.04f)), new Vector3(s, s, s), CutStone);
        b.AddBox(new Vector3(1.23f, s * 1.5f, 1.13f), new Vector3(s, s, s), CutStone);
        b.AddBox(new Vector3(1.23f, s * 1.5f, 0.75f), new Vector3(s, s * 0.5f, s * 0.5f), Palette.Shade(CutStone, 0.92f));
        b.PushTransform(new Vector3(-1.3f, 0.3f, 1.55f), Rotations.Euler(0f, 20f, 0f));
        b.AddBox(Vector3.Zero, new Vector3(1.2f, 0.6f, 0.6f), CutStone);
        b.PopTransform();
        b.AddRock(new Vector3(1.35f, 0f, -1.2f), 1.0f, 77, Palette.Rock);
    }

    /// <summary>A squat brick furnace with a glowing mouth, a tall round chimney and a fresh cannon barrel.</summary>
    private static void Foundry(Look look)
    {
        var b = look.Body;
        b.AddBox(new Vector3(0f, 0.95f, -0.2f), new Vector3(2.8f, 1.9f, 2.4f), Brick);
        b.AddBox(new Vector3(0f, 2.0f, -0.2f), new Vector3(3.0f, 0.25f, 2.6f), DarkBrick);
        b.AddBox(new Vector3(0f, 2.35f, -0.3f), new Vector3(2.0f, 0.5f, 1.6f), Brick);
        // The mouth: a dark stone arch around the fire.
        b.AddBox(new Vector3(0f, 0.75f, 1.02f), new Vector3(1.4f, 1.3f, 0.06f), DarkStone);
        look.Glow.AddBox(new Vector3(0f, 0.6f, 1.07f), new Vector3(0.9f, 0.75f, 0.06f), Palette.Fire);
        var foot = new Vector3(-0.75f, 0f, -0.75f);
        const float chimney = 5.2f;
        b.AddCylinder(foot, 0.6f, chimney, 10, Brick, topRadius: 0.45f);
        b.AddCylinder(foot + new Vector3(0f, chimney - 0.3f, 0f), 0.55f, 0.35f, 10, DarkBrick);
        look.Chimney = foot + new Vector3(0f, chimney + 0.1f, 0f);
        // A new barrel cooling on two chocks and a heap of coal.
        b.AddBox(new Vector3(1.05f, 0.15f, 1.55f), new Vector3(0.2f, 0.3f, 0.5f), DarkWood);
        b.AddBox(new Vector3(2.05f, 0.15f, 1.55f), new Vector3(0.2f, 0.3f, 0.5f), DarkWood);
        b.PushTransform(new Vector3(0.5f, 0.5f, 1.55f), Rotations.Euler(0f, 0f, -90f));
        b.AddCylinder(Vector3.Zero, 0.3f, 1.9f, 8, Palette.Iron, topRadius: 0.22f);
        b.PopTransform();
        b.PushTransform(Matrix4x4.CreateScale(1f, 0.55f, 1f) * Matrix4x4.CreateTranslation(1.75f, 0f, -1.2f));
        b.AddIcosphere(Vector3.Zero, 0.6f, 1, Palette.Charcoal);
        b.PopTransform();
    }

    /// <summary>A tall tapering tower in red and white bands on a round plinth, with a glowing lamp under a cap.</summary>
    private static void Lighthouse(Look look)
    {
        var b = look.Body;
        b.AddCylinder(Vector3.Zero, 2.0f, 0.6f, 12, PaleStone, topRadius: 1.85f);
        const int bands = 5;
        const float bottom = 0.6f, top = 7.4f, r0 = 1.3f, r1 = 0.8f;
        Span<Vector2> profile = stackalloc Vector2[bands + 1];
        Span<Color> colors = stackalloc Color[bands];
        for (int i = 0; i <= bands; i++)
            profile[i] = new Vector2(r0 + (r1 - r0) * i / bands, bottom + (top - bottom) * i / bands);
        for (int i = 0; i < bands; i++) colors[i] = i % 2 == 0 ? Color.FromHex("#F4F1EA") : Color.FromHex("#C0392B");
        b.AddLathe(profile, 12, colors);
        b.AddBox(new Vector3(0f, 1.2f, r0 - 0.02f), new Vector3(0.55f, 1.0f, 0.12f), DarkWood);
        b.AddCylinder(new Vector3(0f, top, 0f), 1.25f, 0.22f, 12, Palette.Iron);
        look.Glow.AddCylinder(new Vector3(0f, top + 0.22f, 0f), 0.62f, 0.95f, 8, Color.FromHex("#FFE08A"));
        b.AddCone(new Vector3(0f, top + 1.17f, 0f), 0.9f, 0.8f, 8, Color.FromHex("#C0392B"));
        b.AddIcosphere(new Vector3(0f, top + 2.0f, 0f), 0.15f, 0, Palette.Brass);
    }

    /// <summary>A skull-topped totem: a pole on a cairn, a crossbar hung with rags, a skull in a black hat.</summary>
    private static void Effigy(MeshBuilder b)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f + 0.4f;
            b.AddRock(new Vector3(MathF.Sin(a) * 0.9f, 0f, MathF.Cos(a) * 0.9f), 0.55f, 300 + i, DarkStone);
        }
        b.AddCylinder(Vector3.Zero, 0.26f, 4.4f, 6, DarkWood, topRadius: 0.2f);
        b.AddBox(new Vector3(0f, 3.2f, 0f), new Vector3(2.8f, 0.22f, 0.22f), DarkWood);
        // Rags hang from the bar's ends.
        b.AddDoubleSidedTriangle(new Vector3(-1.35f, 3.1f, 0f), new Vector3(-0.7f, 3.1f, 0f), new Vector3(-1.15f, 1.7f, 0.25f), Palette.BloodRed, Palette.Shade(Palette.BloodRed, 0.7f));
        b.AddDoubleSidedTriangle(new Vector3(0.7f, 3.1f, 0f), new Vector3(1.35f, 3.1f, 0f), new Vector3(1.0f, 1.9f, -0.2f), Ochre, Palette.Shade(Ochre, 0.7f));
        b.AddIcosphere(new Vector3(0f, 4.85f, 0f), 0.72f, 1, Bone);
        b.AddBox(new Vector3(0f, 4.22f, 0.18f), new Vector3(0.7f, 0.35f, 0.6f), Bone);
        b.AddBox(new Vector3(-0.26f, 4.9f, 0.62f), new Vector3(0.26f, 0.24f, 0.1f), Palette.Charcoal);
        b.AddBox(new Vector3(0.26f, 4.9f, 0.62f), new Vector3(0.26f, 0.24f, 0.1f), Palette.Charcoal);
        b.AddBox(new Vector3(0f, 4.62f, 0.66f), new Vector3(0.12f, 0.16f, 0.08f), Palette.Charcoal);
        b.AddCylinder(new Vector3(0f, 5.35f, 0f), 1.05f, 0.1f, 10, Palette.Charcoal);
        b.AddCylinder(new Vector3(0f, 5.45f, 0f), 0.55f, 0.5f, 10, Palette.Charcoal, topRadius: 0.45f);
    }

    /// <summary>A timber house with a gabled roof for a kind that has no model of its own; its name picks the roof colour.</summary>
    private static void House(MeshBuilder b, string kind)
    {
        Span<Color> roofs = [Palette.Brass, Color.FromHex("#2ECC71"), Palette.Shallows, Roof, Palette.Canvas, Color.FromHex("#E67E22")];
        var roof = roofs[Seed(kind) % roofs.Length];
        b.AddBox(new Vector3(0f, 0.9f, 0f), new Vector3(3f, 1.8f, 2.4f), Wood);
        Gable(b, new Vector3(0f, 1.8f, 0f), 3.4f, 2.9f, 1.1f, roof);
        b.AddBox(new Vector3(0f, 0.6f, 1.23f), new Vector3(0.7f, 1.2f, 0.08f), DarkWood);
    }

    /// <summary>A gabled roof: a prism standing on <paramref name="baseCenter"/>, ridge along x.</summary>
    private static void Gable(MeshBuilder b, Vector3 baseCenter, float width, float depth, float height, Color color)
    {
        // Extrude the gable triangle along local y, then swap y and x so the extrusion runs along x
        // (the builder keeps faces outward through the mirror).
        var swap = new Matrix4x4(0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, baseCenter.X, baseCenter.Y, baseCenter.Z, 1f);
        b.PushTransform(swap);
        b.AddExtrusion([new Vector2(0f, -depth * 0.5f), new Vector2(height, 0f), new Vector2(0f, depth * 0.5f)], -width * 0.5f, width * 0.5f, color);
        b.PopTransform();
    }

    /// <summary>A barrel (or keg) standing on <paramref name="baseCenter"/>, bellied, with two iron hoops.</summary>
    private static void Barrel(MeshBuilder b, Vector3 baseCenter, float radius, float height, Color color)
    {
        b.PushTransform(Matrix4x4.CreateTranslation(baseCenter));
        b.AddLathe([new Vector2(radius * 0.84f, 0f), new Vector2(radius, height * 0.5f), new Vector2(radius * 0.84f, height)], 8, [color, color]);
        var hoop = color == Keg ? Palette.Brass : Palette.Iron;
        b.AddCylinder(new Vector3(0f, height * 0.18f, 0f), radius * 0.95f, height * 0.08f, 8, hoop);
        b.AddCylinder(new Vector3(0f, height * 0.74f, 0f), radius * 0.95f, height * 0.08f, 8, hoop);
        b.PopTransform();
    }

    /// <summary>A square beam of timber from one point to another.</summary>
    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f) return;
        var dir = d / length;
        // Rotate +y onto the beam's direction.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        var rotation = axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        b.PushTransform((from + to) * 0.5f, rotation);
        b.AddBox(Vector3.Zero, new Vector3(thickness, length + thickness * 0.5f, thickness), color);
        b.PopTransform();
    }
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Procedural buildings: the home base is a stone fort with a flag; other kinds a silhouette each.</summary>
public static class BuildingModels
{
    private static readonly Color Stone = Color.FromHex("#8E8A83");
    private static readonly Color DarkStone = Color.FromHex("#5E5A55");
    private static readonly Color Wood = Color.FromHex("#8B5A2B");
    private static readonly Color DarkWood = Color.FromHex("#5C3A1E");
    private static readonly Color Roof = Color.FromHex("#9C3D2E");
    private static readonly Color Canvas = Color.FromHex("#E9DFC8");
    private static readonly Color Iron = Color.FromHex("#3B3B3B");
    private static readonly Color Brass = Color.FromHex("#C9A227");

    /// <summary>The model of a building kind, standing on y = 0.</summary>
    public static Mesh For(BuildingParams kind) => kind.Name switch
    {
        BuildingKinds.Base => Fort(),
        _ when kind.Tower is not null => Tower(kind.Tower.CannonMaxAngleDegree > 0 ? 1f + kind.Cost / 900f : 1f),
        "Lighthouse" => Lighthouse(),
        BuildingKinds.PirateEffige => Effigy(),
        _ => House(kind.Name),
    };

    /// <summary>A square stone fort: four walls with crenels, corner towers, a keep and a flag.</summary>
    public static Mesh Fort()
    {
        var b = new MeshBuilder();
        const float half = 3f;
        b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(7f, 0.2f, 7f), DarkStone);
        foreach (var (x, z, w, d) in new[] { (0f, half, 6f, 0.6f), (0f, -half, 6f, 0.6f), (half, 0f, 0.6f, 6f), (-half, 0f, 0.6f, 6f) })
        {
            b.AddBox(new Vector3(x, 1f, z), new Vector3(w, 1.8f, d), Stone);
            // Crenels along the top.
            int n = 5;
            for (int i = 0; i < n; i++)
            {
                float t = (i + 0.5f) / n - 0.5f;
                var at = w > d ? new Vector3(x + t * w, 2.05f, z) : new Vector3(x, 2.05f, z + t * d);
                b.AddBox(at, new Vector3(w > d ? 0.5f : 0.6f, 0.35f, w > d ? 0.6f : 0.5f), Stone);
            }
        }
        foreach (var (x, z) in new[] { (half, half), (half, -half), (-half, half), (-half, -half) })
        {
            b.AddCylinder(new Vector3(x, 0f, z), 0.75f, 2.6f, 8, Stone);
            b.AddCone(new Vector3(x, 2.6f, z), 0.9f, 1f, 8, Roof);
        }
        b.AddBox(new Vector3(0f, 1.6f, 0f), new Vector3(2.4f, 3.2f, 2.4f), Stone);
        b.AddBox(new Vector3(0f, 0.7f, -half - 0.05f), new Vector3(1.1f, 1.4f, 0.2f), DarkWood);
        b.AddCylinder(new Vector3(0f, 3.2f, 0f), 0.06f, 2.2f, 5, DarkWood);
        b.AddDoubleSidedTriangle(new Vector3(0f, 5.35f, 0f), new Vector3(0f, 4.55f, 0f), new Vector3(0f, 4.95f, 1.3f), Color.FromHex("#2E6FD8"), Color.FromHex("#2458B0"));
        return b.Build("fort");
    }

    /// <summary>A round stone tower with a cannon on top, scaled by tier.</summary>
    public static Mesh Tower(float size)
    {
        var b = new MeshBuilder();
        b.PushTransform(Matrix4x4.CreateScale(size));
        b.AddCylinder(Vector3.Zero, 1.5f, 3.2f, 10, Stone, topRadius: 1.3f);
        b.AddCylinder(new Vector3(0f, 3.2f, 0f), 1.55f, 0.5f, 10, DarkStone);
        b.PushTransform(new Vector3(0f, 3.9f, 0.2f), Rotations.Euler(90f, 0f, 0f));
        b.AddCylinder(Vector3.Zero, 0.22f, 1.6f, 8, Iron, topRadius: 0.18f);
        b.PopTransform();
        b.PopTransform();
        return b.Build("tower");
    }

    /// <summary>A tall striped tower with a light.</summary>
    public static Mesh Lighthouse()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
            b.AddCylinder(new Vector3(0f, i * 1.5f, 0f), 1.1f - i * 0.12f, 1.5f, 10, i % 2 == 0 ? Color.White : Color.FromHex("#C0392B"), topRadius: 1.1f - (i + 1) * 0.12f);
        b.AddCylinder(new Vector3(0f, 6f, 0f), 0.6f, 0.9f, 8, Color.FromHex("#FFE08A"));
        b.AddCone(new Vector3(0f, 6.9f, 0f), 0.8f, 0.7f, 8, Iron);
        return b.Build("lighthouse");
    }

    /// <summary>A skull-topped totem.</summary>
    public static Mesh Effigy()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.35f, 3f, 6, DarkWood);
        b.AddBox(new Vector3(0f, 2.2f, 0f), new Vector3(2f, 0.2f, 0.2f), DarkWood);
        b.AddIcosphere(new Vector3(0f, 3.35f, 0f), 0.55f, 1, Canvas);
        b.AddBox(new Vector3(-0.2f, 3.4f, 0.45f), new Vector3(0.18f, 0.18f, 0.1f), Iron);
        b.AddBox(new Vector3(0.2f, 3.4f, 0.45f), new Vector3(0.18f, 0.18f, 0.1f), Iron);
        return b.Build("effigy");
    }

    /// <summary>A timber house with a pitched roof; the kind's name picks its trim colour and a prop.</summary>
    public static Mesh House(string kind)
    {
        var b = new MeshBuilder();
        uint hash = 2166136261;
        foreach (char c in kind) hash = (hash ^ c) * 16777619;
        var trim = new[] { Brass, Color.FromHex("#2ECC71"), Color.FromHex("#3FB8AF"), Roof, Canvas, Color.FromHex("#E67E22") }[hash % 6];
        b.AddBox(new Vector3(0f, 0.9f, 0f), new Vector3(3f, 1.8f, 2.4f), Wood);
        // Pitched roof from two slanted slabs.
        b.PushTransform(new Vector3(0f, 2.2f, 0.6f), Rotations.Euler(-35f, 0f, 0f));
        b.AddBox(Vector3.Zero, new Vector3(3.3f, 0.12f, 1.6f), trim);
        b.PopTransform();
        b.PushTransform(new Vector3(0f, 2.2f, -0.6f), Rotations.Euler(35f, 0f, 0f));
        b.AddBox(Vector3.Zero, new Vector3(3.3f, 0.12f, 1.6f), trim);
        b.PopTransform();
        b.AddBox(new Vector3(0f, 0.6f, 1.25f), new Vector3(0.7f, 1.2f, 0.1f), DarkWood);
        b.AddCylinder(new Vector3(1.9f, 0f, 0.6f), 0.35f, 0.8f, 8, DarkWood);
        return b.Build(kind.ToLowerInvariant());
    }
}

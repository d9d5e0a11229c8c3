/*
 * Inspects the models BuildingModels generates for the shipped building kinds: the healthy,
 * destroyed and sketch variants, their size and brightness, the tower guns, the foundry's chimney
 * and the materials. Kinds feeds the shipped names to the theories, Make builds one kind in a new
 * world, and Extent and MeanBrightness turn its meshes into numbers to compare. No simulation is
 * stepped; the tests read the geometry as built.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class BuildingModelsTests
{
    /// <summary>
    /// Static because Kinds is static and reads it to list the test cases; it also means the data
    /// is loaded once for the class.
    /// </summary>
    private static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string>();
        // Names come from the data, so a kind added there is tested without any change here.
        foreach (var kind in Data.Buildings) kinds.Add(kind.Name);
        return kinds;
    }

    private static (GameObject Parent, BuildingVariants Variants) Make(string name)
    {
        var world = new World();
        var parent = new GameObject(world, name);
        return (parent, BuildingModels.Build(world, Data.Building(name), parent.Transform));
    }

    private static List<MeshRenderer> Renderers(GameObject root)
    {
        var list = new List<MeshRenderer>();
        // The ruin and the sketch start hidden, so inactive objects must be included or nothing of
        // them would be measured.
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>Bounds of every mesh under an object, in the object's own space.</summary>
    private static (Vector3 Min, Vector3 Max, int Triangles) Extent(GameObject root)
    {
        // The limits start inside out, so the first vertex replaces both. With no vertices they
        // stay that way, and Min keeps float.MaxValue.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int triangles = 0;
        var toRoot = root.Transform.WorldToLocalMatrix;
        foreach (var r in Renderers(root))
        {
            var m = r.Mesh!;
            triangles += m.Indices.Length / 3;
            // Row-vector order: the left matrix applies first, taking a vertex from its own mesh
            // to the world and then into the root's space. Child parts such as a gun are therefore
            // measured together with the body.
            var toLocal = r.Transform.LocalToWorldMatrix * toRoot;
            foreach (var p in m.Positions)
            {
                var q = Vector3.Transform(p, toLocal);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        return (min, max, triangles);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_three_named_variants_under_its_object_with_the_healthy_one_shown(string name)
    {
        var (parent, v) = Make(name);
        Assert.Equal(
            [(BuildingModels.HealthyName, true), (BuildingModels.DestroyedName, false), (BuildingModels.SketchName, false)],
            new[] { v.Healthy, v.Destroyed, v.Sketch }.Select(o => (o.Name, o.ActiveSelf)));
        foreach (var variant in new[] { v.Healthy, v.Destroyed, v.Sketch })
        {
            Assert.Same(parent.Transform, variant.Transform.Parent);
            var renderer = variant.GetComponent<MeshRenderer>();
            Assert.NotNull(renderer);
            // 36 indices are 12 triangles, as many as a plain box needs.
            Assert.True(renderer!.Mesh!.Indices.Length >= 36, $"{variant.Name} of {name} has {renderer.Mesh.Indices.Length / 3} triangles");
            // A model stands on its site: nothing sinks into the ground.
            Assert.True(Extent(variant).Min.Y >= -0.01f, $"{variant.Name} of {name} reaches {Extent(variant).Min.Y}");
        }
        // The sketch is see-through, the others are not.
        Assert.True(v.Sketch.GetComponent<MeshRenderer>()!.SharedMaterial!.IsTransparent);
        Assert.True(v.Sketch.GetComponent<MeshRenderer>()!.SharedMaterial!.Color.A < 0.8f);
        Assert.All(Renderers(v.Healthy), r => Assert.False(r.SharedMaterial!.IsTransparent));
        Assert.False(v.Destroyed.GetComponent<MeshRenderer>()!.SharedMaterial!.IsTransparent);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_ruin_and_the_sketch_keep_to_the_healthy_footprint_and_the_ruin_is_lower(string name)
    {
        var (_, v) = Make(name);
        var healthy = Extent(v.Healthy);
        var ruin = Extent(v.Destroyed);
        var sketch = Extent(v.Sketch);
        const float slack = 0.01f;
        // Only X and Z matter for the footprint; the height has its own check below.
        Assert.True(ruin.Min.X >= healthy.Min.X - slack && ruin.Max.X <= healthy.Max.X + slack
            && ruin.Min.Z >= healthy.Min.Z - slack && ruin.Max.Z <= healthy.Max.Z + slack, $"{name}: ruin {ruin.Min}..{ruin.Max}, healthy {healthy.Min}..{healthy.Max}");
        // A healthy building 5 high, for example, needs a ruin lower than 3.5.
        Assert.True(ruin.Max.Y < healthy.Max.Y * 0.7f, $"{name}: ruin {ruin.Max.Y} high, healthy {healthy.Max.Y}");
        // Comparing the two corners covers all three axes, so the sketch must match the healthy
        // model in height as well as in footprint.
        Assert.True(Vector3.Distance(sketch.Min, healthy.Min) < slack && Vector3.Distance(sketch.Max, healthy.Max) < slack, $"{name}: sketch {sketch.Min}..{sketch.Max}, healthy {healthy.Min}..{healthy.Max}");
        // Charred: the ruin is darker on average than the building was.
        Assert.True(MeanBrightness(v.Destroyed) < MeanBrightness(v.Healthy) * 0.75f, name);
        // Ordinary kinds fit their construction site (a ring of radius 2.6, a little overhang allowed); the base has a large site.
        float reach = MathF.Max(MathF.Max(-healthy.Min.X, healthy.Max.X), MathF.Max(-healthy.Min.Z, healthy.Max.Z));
        Assert.True(reach <= (name == BuildingKinds.Base ? 4f : 3.1f), $"{name} reaches {reach} from its centre");
    }

    /// <summary>
    /// Averages over vertices, not over surface area, and looks only at the variant's own mesh, not
    /// at its children. A mesh without colours would give NaN, which fails the comparison in the
    /// caller.
    /// </summary>
    private static float MeanBrightness(GameObject variant)
    {
        var colors = variant.GetComponent<MeshRenderer>()!.Mesh!.Colors;
        float sum = 0f;
        foreach (var c in colors) sum += (c.R + c.G + c.B) / 3f;
        return sum / colors.Length;
    }

    [Fact]
    public void Towers_turn_a_gun_pivoted_on_its_mount_with_the_barrel_and_muzzle_along_plus_z_and_grow_with_tier()
    {
        // Sorted by tier because the loop compares each tower with the one before it.
        var towers = Data.Buildings.Where(k => k.Tower is not null).OrderBy(BuildingModels.TowerTier).ToList();
        Assert.Equal(["Watchtower", "Bastion", "Sea Fort"], towers.Select(t => t.Name));
        float lastRadius = 0f, lastHeight = 0f;
        foreach (var tower in towers)
        {
            var (_, v) = Make(tower.Name);
            var gun = v.Healthy.Transform.Find(BuildingModels.GunName);
            Assert.NotNull(gun);
            Assert.Equal(Quaternion.Identity, gun!.LocalRotation);
            Assert.Equal(Vector3.UnitZ, gun.Forward);
            // The gun is a child of the healthy model, so these bounds include it, which is why
            // the pivot may sit up to 2 below the top. They are taken before the gun is turned, so
            // the size check at the end is not affected.
            var body = Extent(v.Healthy);
            // The pivot stands on the tower's top, over its centre.
            Assert.Equal(0f, gun.LocalPosition.X);
            Assert.Equal(0f, gun.LocalPosition.Z);
            Assert.InRange(gun.LocalPosition.Y, body.Max.Y - 2f, body.Max.Y);
            var mesh = gun.GetComponent<MeshRenderer>()!.Mesh!;
            // The barrel reaches well past the carriage at the front.
            Assert.True(mesh.BoundsMax.Z > -mesh.BoundsMin.Z + 0.5f, $"{tower.Name}: gun spans z {mesh.BoundsMin.Z}..{mesh.BoundsMax.Z}");
            var muzzle = gun.Find(BuildingModels.MuzzleName);
            Assert.NotNull(muzzle);
            // The muzzle must lie at the barrel's tip: at most 0.3 behind the front of the mesh
            // and practically nothing beyond it.
            Assert.InRange(muzzle!.LocalPosition.Z, mesh.BoundsMax.Z - 0.3f, mesh.BoundsMax.Z + 0.01f);
            Assert.Equal(0f, muzzle.LocalPosition.X);
            // Turning the gun swings the muzzle round with it.
            gun.LocalRotation = Rotations.Euler(0f, 90f, 0f);
            // A quarter turn about Y carries local +Z onto +X, so a muzzle 1.5 ahead of the pivot
            // ends up 1.5 to its side in X.
            Assert.True(muzzle.Position.X - gun.Position.X > 1f, $"{tower.Name}: muzzle at {muzzle.Position}, gun at {gun.Position}");
            // The gun takes the building's own material, so it pulses with the body.
            Assert.Same(v.Healthy.GetComponent<MeshRenderer>()!.Material, gun.GetComponent<MeshRenderer>()!.SharedMaterial);
            // The last values start at zero, so the first tower passes and each later one must be
            // both wider and taller.
            Assert.True(body.Max.X > lastRadius && body.Max.Y > lastHeight, $"{tower.Name} is no bigger than the tier below");
            (lastRadius, lastHeight) = (body.Max.X, body.Max.Y);
        }
    }

    [Fact]
    public void Only_towers_have_a_gun_and_only_the_foundry_a_chimney_above_its_roof()
    {
        foreach (var kind in Data.Buildings)
        {
            var (_, v) = Make(kind.Name);
            // Comparing the two truth values checks both directions: a tower without a gun fails,
            // and so does a gun on anything else.
            Assert.Equal(kind.Tower is not null, v.Healthy.Transform.Find(BuildingModels.GunName) is not null);
            var chimney = v.Healthy.Transform.Find(BuildingModels.ChimneyName);
            Assert.Equal(kind.Name == "CannonFoundry", chimney is not null);
            if (chimney is not null) Assert.True(chimney.LocalPosition.Y >= Extent(v.Healthy).Max.Y - 0.2f, $"chimney top at {chimney.LocalPosition}");
        }
    }

    [Fact]
    public void Kinds_are_told_apart_by_their_shape()
    {
        var shapes = Data.Buildings.Select(k =>
        {
            var (_, v) = Make(k.Name);
            var e = Extent(v.Healthy);
            return (k.Name, Size: e.Max - e.Min, e.Triangles);
        }).ToList();
        for (int i = 0; i < shapes.Count; i++)
        for (int j = i + 1; j < shapes.Count; j++)
        {
            var (a, b) = (shapes[i], shapes[j]);
            bool sameSize = Vector3.Distance(a.Size, b.Size) < 0.3f;
            // Integer division sets the margin at a tenth of the larger count: 120 and 130 differ
            // by 10, under 13, and count as the same. Two kinds may match in size or in triangle
            // count, but not in both.
            bool sameCount = Math.Abs(a.Triangles - b.Triangles) < Math.Max(a.Triangles, b.Triangles) / 10;
            Assert.False(sameSize && sameCount, $"{a.Name} and {b.Name} look alike: {a.Size} / {a.Triangles} and {b.Size} / {b.Triangles}");
        }
    }

    [Fact]
    public void Each_building_gets_its_own_material_so_a_pulse_never_lights_another()
    {
        // Two buildings of the same kind, where sharing a material would be most likely to happen.
        var (_, a) = Make("Tavern");
        var (_, b) = Make("Tavern");
        var ma = a.Healthy.GetComponent<MeshRenderer>()!.Material!;
        var mb = b.Healthy.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(ma, mb);
        ma.SetColor(Material.EmissionColor, new Color(1f, 0f, 0f, 1f));
        Assert.Equal(Color.Black, mb.GetColor(Material.EmissionColor));
        // The shared material must stay black too; a pulse written there would reach whatever else
        // is drawn with it.
        Assert.Equal(Color.Black, SharedMaterials.Lit.GetColor(Material.EmissionColor));
    }

    [Fact]
    public void A_kind_the_game_has_no_model_for_still_gets_all_three_variants()
    {
        var world = new World();
        var parent = new GameObject(world, "Odd");
        // The name is absent from the shipped data, so the parameters are made by hand, and
        // without a Tower entry.
        var v = BuildingModels.Build(world, new BuildingParams { Name = "Windmill", Cost = 120, Health = 80 }, parent.Transform);
        Assert.NotNull(v.Healthy.GetComponent<MeshRenderer>()!.Mesh);
        Assert.NotNull(v.Destroyed.GetComponent<MeshRenderer>()!.Mesh);
        Assert.NotNull(v.Sketch.GetComponent<MeshRenderer>()!.Mesh);
    }
}

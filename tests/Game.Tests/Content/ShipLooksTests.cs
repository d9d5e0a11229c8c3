/*
 * Checks the looks that ShipLooks gives the shipped kinds and the models ShipModels builds from
 * them. One test compares the looks with each other; the other builds the ship and its refit
 * preview for each kind and measures their cannon anchors against the hull's dimensions.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class ShipLooksTests
{
    private static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string>();
        foreach (var kind in Data.Ships) kinds.Add(kind.Name);
        return kinds;
    }

    [Fact]
    public void Every_shipped_kind_has_a_look_of_its_own()
    {
        // Blanking the name leaves only the visible traits to compare; otherwise differing names
        // alone would make the looks distinct.
        var looks = Data.Ships.Select(k => ShipLooks.For(k) with { Name = "" }).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_gun_port_has_its_cannon_anchor_just_outside_the_hull_and_the_preview_keeps_them(string name)
    {
        var kind = Data.Ship(name);
        var look = ShipLooks.For(kind);
        var world = new World();
        foreach (var model in new[] { ShipModels.Build(world, look), ShipModels.BuildPreview(world, look) })
        {
            var left = ShipModels.Numbered(model, ShipModels.LeftCannonPrefix);
            var right = ShipModels.Numbered(model, ShipModels.RightCannonPrefix);
            // A kind with no cannons still gets one anchor on each side.
            Assert.Equal(Math.Max(1, kind.CannonNumber), left.Length);
            Assert.Equal(left.Length, right.Length);
            foreach (var (anchor, side) in left.Select(a => (a, -1f)).Concat(right.Select(a => (a, 1f))))
            {
                var p = anchor.LocalPosition;
                // Multiplying by the side turns x into a distance outward for both sides. With a
                // beam of 2, an anchor must lie more than 0.3 and at most 1.45 from the centre
                // line.
                Assert.True(p.X * side > 0.3f && p.X * side <= look.Beam * 0.5f + 0.45f, $"{anchor.Name} at {p}");
                Assert.InRange(p.Y, 0f, look.Freeboard);
                Assert.InRange(MathF.Abs(p.Z), 0f, look.Length * 0.5f);
                // Guns point out of their own side.
                Assert.True(Vector3.Dot(anchor.Forward, new Vector3(side, 0f, 0f)) > 0.99f);
            }
        }
        var preview = ShipModels.BuildPreview(world, look).GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(preview);
        Assert.All(preview, r => Assert.True(r.SharedMaterial!.IsTransparent));
    }
}

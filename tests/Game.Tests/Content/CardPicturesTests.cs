/*
 * Compares the pictures on the cards with the models the game builds and with the scene that lays
 * them out. The first two tests reduce picture and model to a vertex count and a bounding box
 * through the Extent overloads, which all end in the one over mesh and transform pairs, and
 * AssertSame compares the results. The last test loads the card pictures scene, matches the
 * sprites on its images with those from Thumbnails, and then examines the screen rectangles of
 * those images.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class CardPicturesTests
{
    private static readonly GameData Data = RealLevel.Data;

    // Vertex count and model-space bounds of what is drawn.
    private static (int Vertices, Vector3 Min, Vector3 Max) Extent(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        int vertices = 0;
        // Inverted bounds let the first vertex set both corners. With no vertices at all the count
        // is 0 and the box stays inverted.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, transform) in parts)
        {
            vertices += mesh.VertexCount;
            foreach (var p in mesh.Positions)
            {
                var q = Vector3.Transform(p, transform);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        return (vertices, min, max);
    }

    private static (int Vertices, Vector3 Min, Vector3 Max) Extent(ModelPicture picture)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (var part in picture.Parts) parts.Add((part.Mesh, part.Transform));
        return Extent(parts);
    }

    // What the game draws of an object tree, in the space of its root.
    private static (int Vertices, Vector3 Min, Vector3 Max) Extent(GameObject root)
    {
        // Cancels the root's own placement, so a model standing anywhere compares with a picture
        // that has no place in the world. A root matrix that cannot be inverted, such as one with
        // zero scale, leaves the box in world space.
        var toRoot = Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
            if (renderer.Mesh is { } mesh) parts.Add((mesh, renderer.Transform.LocalToWorldMatrix * toRoot));
        return Extent(parts);
    }

    private static void AssertSame((int Vertices, Vector3 Min, Vector3 Max) expected, (int Vertices, Vector3 Min, Vector3 Max) actual, string kind)
    {
        // The count goes first so that a missing or doubled part is reported as such; the box then
        // catches parts whose transform changes the outline.
        Assert.True(expected.Vertices == actual.Vertices, $"{kind}: {actual.Vertices} vertices drawn, the model has {expected.Vertices}");
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 1e-3f && Vector3.Distance(expected.Max, actual.Max) < 1e-3f,
            $"{kind}: the picture spans {actual.Min}..{actual.Max}, the model {expected.Min}..{expected.Max}");
    }

    [Fact]
    public void Every_building_picture_is_its_healthy_model_as_built_with_a_towers_gun_on_its_mount()
    {
        var host = new HeadlessHost();
        foreach (var kind in Data.Buildings)
        {
            var root = new GameObject(host.World, kind.Name);
            // Only the healthy variant is measured, in its own space, so its offset under the
            // kind's root plays no part.
            var healthy = BuildingModels.Build(host.World, kind, root.Transform).Healthy;
            AssertSame(Extent(healthy), Extent(Thumbnails.BuildingPicture(kind)), kind.Name);
        }
    }

    [Fact]
    public void Every_hull_picture_is_the_ship_as_built_with_its_masts_and_sails_standing_in_place()
    {
        var host = new HeadlessHost();
        foreach (var kind in Data.Ships)
        {
            var ship = ShipModels.Build(host.World, ShipLooks.For(kind));
            AssertSame(Extent(ship), Extent(Thumbnails.ShipPicture(kind)), kind.Name);
        }
    }

    [Fact]
    public void The_card_pictures_scene_shows_every_kind_in_colour_and_greyed_side_by_side_on_screen()
    {
        var host = new HeadlessHost(seed: 3);
        GameScenes.RegisterAll(host.World.Scenes, Data);
        host.LoadScene(CardPicturesScene.Name);
        host.Step(3);

        var screen = new UiRect(0f, 0f, 1280f, 720f);
        var shown = new List<(string Name, UiRect Rect)>();
        // Verifies one kind and adds both its rectangles to the list that the layout loop below
        // walks, so it has to run for all kinds first. The suffix on the greyed entry keeps names
        // distinct, which that loop needs to tell an entry from the others.
        void Check(string name, Sprite colour, Sprite grey)
        {
            var enabled = host.FindObject(CardPicturesScene.EnabledPrefix + name).GetComponent<Image>()!;
            var disabled = host.FindObject(CardPicturesScene.DisabledPrefix + name).GetComponent<Image>()!;
            // Identity, not equal content: Thumbnails has to hand the test the very sprite object
            // that the scene's image holds. The two sprites of a kind in turn share one model
            // picture and differ in the greyscale flag.
            Assert.Same(colour, enabled.Sprite);
            Assert.Same(grey, disabled.Sprite);
            Assert.Equal((SpriteShape.Model, false, true), (colour.Shape, colour.Greyscale, grey.Greyscale));
            Assert.Same(colour.Model, grey.Model);
            var a = enabled.RectTransform.ScreenRect;
            var b = disabled.RectTransform.ScreenRect;
            Assert.Equal(a.Y, b.Y, 3);
            Assert.True(a.XMax <= b.X, $"{name}: the greyed picture is not right of the coloured one");
            shown.Add((name, a));
            shown.Add((name + " greyed", b));
        }
        foreach (var kind in Data.Buildings) Check(kind.Name, Thumbnails.ForBuilding(kind, true), Thumbnails.ForBuilding(kind, false));
        foreach (var kind in Data.Ships) Check(kind.Name, Thumbnails.ForShip(kind, true), Thumbnails.ForShip(kind, false));

        foreach (var (name, rect) in shown)
        {
            Assert.True(rect.X >= screen.X && rect.Y >= screen.Y && rect.XMax <= screen.XMax && rect.YMax <= screen.YMax, $"{name} at {rect} is not wholly on screen");
            Assert.InRange(rect.Width, 100f, 140f);
            // Two rectangles overlap only when their spans cross on both axes. The comparisons are
            // strict, so spans 0..120 and 120..240 merely touch and pass.
            foreach (var (other, otherRect) in shown)
                if (other != name)
                    Assert.False(rect.X < otherRect.XMax && otherRect.X < rect.XMax && rect.Y < otherRect.YMax && otherRect.Y < rect.YMax, $"{name} overlaps {other}");
        }
        Assert.Empty(host.Errors);
    }
}

/*
 * Checks how a ModelPicture frames, lights and presents a model made of placed mesh parts. Picture
 * builds an upright part and a turned one off to the side; Clip runs their vertices through
 * ViewProjection into normalised coordinates, where the visible range is -1 to 1. The tests use
 * these matrices to check the fit and the viewing direction, then look at the sun's direction, the
 * sharing of sprites and the handling of empty, degenerate or non-finite input.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class ModelPictureTests
{
    private static readonly Mesh Tower = new MeshBuilder().AddBox(new Vector3(0f, 2f, 0f), new Vector3(1f, 4f, 1f), Color.White).Build("tower");
    private static readonly Mesh Wall = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(5f, 1f, 0.5f), Color.White).Build("wall");

    private static ModelPicture Picture(ModelView view) => new("test", [
        new ModelPart(Tower, Matrix4x4.Identity),
        // Off to one side and turned, so the framing must follow the placed parts, not the meshes' own boxes.
        new ModelPart(Wall, Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4f, 0.5f, -3f)),
    ], view);

    /// <summary>
    /// System.Numerics uses row vectors, so a vertex goes through its part's own placement first,
    /// then the view and projection. Dividing by W gives the normalised coordinates.
    /// </summary>
    private static List<Vector3> Clip(ModelPicture picture, float aspect)
    {
        var m = picture.ViewProjection(aspect);
        var points = new List<Vector3>();
        foreach (var part in picture.Parts)
            foreach (var p in part.Mesh.Positions)
            {
                var c = Vector4.Transform(new Vector4(p, 1f), part.Transform * m);
                points.Add(new Vector3(c.X, c.Y, c.Z) / c.W);
            }
        return points;
    }

    [Theory]
    [InlineData(215f, 30f, 0.05f, 1.2f)]
    [InlineData(226f, 13f, 0.04f, 0.5f)]
    [InlineData(0f, 89f, 0.2f, 2.5f)]
    [InlineData(90f, -20f, 0f, 1f)]
    public void The_whole_model_fills_the_picture_centred_inside_its_padding(float yaw, float pitch, float padding, float aspect)
    {
        var points = Clip(Picture(new ModelView(yaw, pitch, padding)), aspect);
        // The picture is 2 wide in these coordinates, so a padding of 0.05 takes 0.1 off each side
        // and leaves the edge at 0.9.
        float edge = 1f - 2f * padding;
        float minX = points.Min(p => p.X), maxX = points.Max(p => p.X);
        float minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);

        Assert.All(points, p => Assert.InRange(p.Z, -1f, 1f));
        Assert.InRange(maxX, -edge, edge + 1e-4f);
        Assert.InRange(minX, -edge - 1e-4f, edge);
        Assert.InRange(maxY, -edge, edge + 1e-4f);
        Assert.InRange(minY, -edge - 1e-4f, edge);
        // Centred, and touching the padding on the axis that limits it.
        Assert.Equal(0f, minX + maxX, 3);
        Assert.Equal(0f, minY + maxY, 3);
        // The larger extent must reach the edge; the other may stay short of it when the aspect
        // does not match the model's.
        Assert.Equal(edge, MathF.Max(maxX, maxY), 3);
    }

    /// <summary>
    /// The model's front is +Z and its right side +X, and a smaller Z after the transform means
    /// nearer to the viewer.
    /// </summary>
    [Fact]
    public void A_three_quarter_view_from_the_front_right_turns_the_front_and_the_right_side_to_the_viewer_with_the_top_up()
    {
        var m = Picture(new ModelView(215f, 30f)).ViewProjection(1.2f);
        Vector3 At(Vector3 p) => Vector3.Transform(p, m);

        Assert.True(At(new Vector3(0f, 0f, 1f)).Z < At(new Vector3(0f, 0f, -1f)).Z, "the front is farther than the back");
        Assert.True(At(new Vector3(0f, 4f, 0f)).Y > At(Vector3.Zero).Y, "the top is not up");
        Assert.True(At(new Vector3(0f, 0f, 1f)).X > At(new Vector3(0f, 0f, -1f)).X, "the front is not on the right");
        Assert.True(At(new Vector3(1f, 0f, 0f)).Z < At(new Vector3(-1f, 0f, 0f)).Z, "the right side is farther than the left");
        Assert.True(At(new Vector3(1f, 0f, 0f)).X < At(new Vector3(-1f, 0f, 0f)).X, "the right side does not show left of the front");
    }

    [Fact]
    public void The_sun_shines_from_above_and_from_behind_the_viewer_whatever_the_heading()
    {
        foreach (float yaw in new[] { 0f, 137f, 215f, 300f })
        {
            var picture = Picture(new ModelView(yaw, 25f));
            var sun = picture.SunDirection;
            // The view's rotation turns +Z into the direction the viewer looks. SunDirection is
            // the way the light travels, so a negative Y means it comes from above; the second
            // check drops Y to compare headings alone.
            var forward = Vector3.Transform(Vector3.UnitZ, picture.View.Rotation);
            Assert.True(sun.Y < -0.5f, $"the sun is not high at yaw {yaw}");
            Assert.True(Vector3.Dot(new Vector3(sun.X, 0f, sun.Z), new Vector3(forward.X, 0f, forward.Z)) > 0.5f, $"the light does not travel the viewer's way at yaw {yaw}");
        }
    }

    /// <summary>
    /// Sprite.ForModel and picture.Sprite must return the same instance for the same greyscale
    /// choice, so sprites of one picture can be compared by reference.
    /// </summary>
    [Fact]
    public void A_picture_gives_one_shared_sprite_in_colour_and_one_greyed()
    {
        var picture = Picture(new ModelView(215f, 30f));
        var colour = Sprite.ForModel(picture);
        var grey = Sprite.ForModel(picture, greyscale: true);

        Assert.Same(colour, Sprite.ForModel(picture, greyscale: false));
        Assert.Same(grey, picture.Sprite(greyscale: true));
        Assert.NotSame(colour, grey);
        Assert.Equal((SpriteShape.Model, false), (colour.Shape, colour.Greyscale));
        Assert.Equal((SpriteShape.Model, true), (grey.Shape, grey.Greyscale));
        Assert.Same(picture, grey.Model);
    }

    [Fact]
    public void Nothing_to_show_and_nonsense_views_still_give_a_finite_framing()
    {
        // Yaw, pitch and padding are all unusable here, and there are no parts to measure.
        var empty = new ModelPicture("empty", [], new ModelView(float.NaN, float.PositiveInfinity, -3f));
        // Three equal points give bounds of zero size, and a padding of 9 is larger than the
        // picture, so a plain fit would divide by zero or change sign.
        var flat = new ModelPicture("flat", [new ModelPart(new Mesh("point", [Vector3.One, Vector3.One, Vector3.One], [0, 1, 2]), Matrix4x4.Identity)],
            new ModelView(10f, 20f, 9f));

        Assert.True(empty.IsEmpty);
        Assert.False(flat.IsEmpty);
        foreach (var picture in new[] { empty, flat })
            foreach (float aspect in new[] { 0f, -1f, float.NaN, 1.5f })
            {
                var m = picture.ViewProjection(aspect);
                // Tests scale and offset terms, where a division by a zero size or a NaN aspect
                // would show.
                Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M22) && float.IsFinite(m.M33) && float.IsFinite(m.M41) && float.IsFinite(m.M42),
                    $"{picture.Name} at aspect {aspect}");
            }
        // A null mesh is refused at construction, unlike odd view values, which still give a
        // framing.
        Assert.Throws<ArgumentException>(() => new ModelPicture("broken", [new ModelPart(null!, Matrix4x4.Identity)], default));
    }
}

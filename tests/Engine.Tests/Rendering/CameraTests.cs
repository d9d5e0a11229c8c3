/*
 * Checks a camera's conversions between world, viewport and screen space against each other and
 * against its matrices. MakeCamera places a tagged camera in a world; the tests then project
 * points and compare them with the screen centre, with the ray cast back through the pixel, or
 * with a projection worked out from the matrices. Screen Y grows upwards throughout.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class CameraTests
{
    private static Camera MakeCamera(World world, Vector3 position, Quaternion rotation, bool ortho = false)
    {
        var go = new GameObject(world, "Camera") { Tag = "MainCamera" };
        go.Transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        return cam;
    }

    [Fact]
    public void A_point_to_the_right_lands_on_the_right_half_and_a_point_above_on_the_upper_half()
    {
        var world = new World();
        var cam = MakeCamera(world, Vector3.Zero, Quaternion.Identity);
        var right = cam.WorldToScreenPoint(new Vector3(3, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 10));
        // 640, 360 is the centre of the default 1280 by 720 screen, so Y above 360 means higher
        // up.
        Assert.True(right.X > 640 && Math.Abs(right.Y - 360) < 1e-3);
        Assert.True(up.Y > 360 && Math.Abs(up.X - 640) < 1e-3);
        // Z is the depth in front of the camera in world units, not a normalised depth.
        Assert.Equal(10f, right.Z, 4);
        Assert.Same(cam, Camera.Main(world));
    }

    [Theory]
    [InlineData(false, 0f, 0f, 20f)]
    [InlineData(false, 5f, -3f, 40f)]
    [InlineData(false, -12f, 7f, 15f)]
    [InlineData(true, 2f, 1f, 9f)]
    public void Screen_ray_and_projection_round_trip(bool ortho, float x, float y, float z)
    {
        var world = new World();
        world.Screen.SetSize(1024, 600);
        var cam = MakeCamera(world, new Vector3(4, 30, -20), Rotations.Euler(40, 25, 0), ortho);
        cam.FieldOfView = 50f;
        // Given in camera space, so the positive z values put the target in front of the tilted
        // camera.
        var target = cam.Transform.TransformPoint(new Vector3(x, y, z));

        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray passes through the point: the distance from the point to the ray is tiny.
        var toPoint = target - ray.Origin;
        // Nearest point on the ray's line; the formula holds as long as Direction has unit length.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f, $"{closest} vs {target}");
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), target) < 1e-3f);

        var vp = cam.WorldToViewportPoint(target);
        Assert.Equal(screen.X / 1024f, vp.X, 4);
        Assert.Equal(screen.Y / 600f, vp.Y, 4);
    }

    [Fact]
    public void The_projection_matrix_agrees_with_viewport_points()
    {
        var world = new World();
        var cam = MakeCamera(world, new Vector3(0, 10, -10), Rotations.Euler(30, 10, 0));
        var p = new Vector3(3, 1, 8);
        // System.Numerics multiplies row vectors, so the view matrix comes first.
        var clip = Vector4.Transform(new Vector4(p, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var vp = cam.WorldToViewportPoint(p);
        // Maps -1..1 to the viewport's 0..1: 0 becomes 0.5.
        Assert.Equal(vp.X, ndc.X * 0.5f + 0.5f, 4);
        Assert.Equal(vp.Y, ndc.Y * 0.5f + 0.5f, 4);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }
}

/*
 * Drives the level camera through whole frames and checks its pitch, shake, pan, zoom and resting
 * place. Playing builds a level in play mode, a test picks a camera mode and queues input, and the
 * host's steps let the camera react before its state is read. The mode is chosen before any input,
 * because assigning CameraMode clears the pan and zoom gathered so far. Input acts on the builder
 * view only while UnlockInput is set.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Managers;

public class CameraManagerTests
{
    /// <summary>
    /// The mode is forced because a new level already reports PlayMode, and an unforced call for
    /// the current mode changes nothing.
    /// </summary>
    private static LevelFixture Playing()
    {
        var level = new LevelFixture();
        level.Flow.SetMode(GameMode.PlayMode, true);
        return level;
    }

    /// <summary>
    /// The touches are queued for the next frame, so this must be called before the Step that
    /// should see them, and again for each further frame of a drag.
    /// </summary>
    private static void Touches(LevelFixture level, params Touch[] touches) =>
        level.Host.NextFrameInput(input =>
        {
            foreach (var touch in touches) input.AddTouch(touch);
        });

    private static Touch Moved(int finger, Vector2 position, Vector2 delta) => new(finger, position, delta, TouchPhase.Moved);

    /// <summary>
    /// In the last case the short way from 10 to 350 is 20 degrees down through zero, so the pitch
    /// ends at -10 and is not wrapped back to 350.
    /// </summary>
    [Theory]
    [InlineData(60f, 90f, 90f)]
    [InlineData(90f, 60f, 60f)]
    [InlineData(10f, 350f, -10f)]
    public void The_pitch_eases_the_shortest_way_without_overshoot(float from, float to, float end)
    {
        var level = Playing();
        level.Camera.FollowPlayerVerticalAngle = from;
        level.Camera.BuilderVerticalAngle = to;
        level.Camera.CameraMode = CameraMode.FollowPlayer;
        // Lets the pitch come to rest at the starting angle, so that the easing measured below
        // begins from a known value.
        level.Host.StepSeconds(8f);
        Assert.Equal(from, level.Camera.VerticalAngle, 1);

        level.Camera.CameraMode = CameraMode.Builder;
        // Multiplying by the sign lets one comparison serve both directions: from 90 to 60 the
        // sign is -1, so a falling pitch gives a product of zero or more.
        float sign = MathF.Sign(end - from), previous = level.Camera.VerticalAngle;
        for (int i = 0; i < 300; i++)
        {
            level.Host.Step();
            float pitch = level.Camera.VerticalAngle;
            Assert.True((pitch - previous) * sign >= 0f, $"turned back at {pitch}");
            Assert.True((end - pitch) * sign >= 0f, $"overshot at {pitch}");
            previous = pitch;
        }
        Assert.Equal(end, level.Camera.VerticalAngle, 1);
    }

    /// <summary>
    /// The first row sums to 2.25 and is held at 2, the second stays below the cap at 0.75. No
    /// frame runs between the calls, so nothing fades meanwhile.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.75f }, 2f)]
    [InlineData(new[] { 0.5f, 0.25f }, 0.75f)]
    public void Shakes_add_up_to_at_most_two(float[] shakes, float level)
    {
        var camera = Playing().Camera;
        foreach (var shake in shakes) camera.AddScreenShake(shake);
        Assert.Equal(level, camera.ScreenShakeLevel, 5);
    }

    /// <summary>
    /// A time scale of 0 stops game time, so that row passes only if the fade runs on unscaled
    /// time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_full_shake_dies_out_after_two_seconds_of_real_time_also_while_paused(float timeScale)
    {
        var level = Playing();
        level.World.Time.TimeScale = timeScale;
        // The camera must have settled first, otherwise its ordinary easing could account for the
        // change of position checked below.
        level.Host.StepSeconds(3f);
        var settled = level.Camera.Camera!.Transform.Position;
        level.Camera.AddScreenShake(2f);

        // At 60 steps a second, 118 steps are 1.97 s and the 4 further ones reach 2.03 s, which
        // brackets the two seconds from both sides.
        level.Host.Step(118);
        Assert.True(level.Camera.ScreenShakeLevel > 0f);
        // The shake moves the camera even with no physics step running.
        Assert.NotEqual(settled, level.Camera.Camera.Transform.Position);
        level.Host.Step(4);
        Assert.True(level.Camera.ScreenShakeLevel <= 0f);
    }

    /// <summary>
    /// A drag of 100 pixels pans 0.5 the other way, or 0.005 a pixel. Ten frames of 1000 pixels
    /// would give 50 at that rate and are held at 20.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 1, -0.5f, 0f)]
    [InlineData(0f, 100f, 1, 0f, -0.5f)]
    [InlineData(-1000f, 0f, 10, 20f, 0f)]
    [InlineData(0f, 1000f, 10, 0f, -20f)]
    public void One_finger_pans_against_its_movement_within_the_limits(float dx, float dy, int frames, float x, float z)
    {
        var level = Playing();
        level.Camera.CameraMode = CameraMode.Builder;
        level.Camera.UnlockInput = true;
        for (int i = 0; i < frames; i++)
        {
            Touches(level, Moved(0, new Vector2(600f, 300f), new Vector2(dx, dy)));
            level.Host.Step();
        }
        // Along the screen as the player sees it: the level's camera is turned, the pan is turned with it.
        Assert.Equal(new Vector3(x, 0f, z), level.Camera.BuilderCameraDistanceOffset);
        // The view moves along the screen as the player sees it, however the level's camera is turned.
        var view = level.Camera.Camera!.Transform;
        // Flattening the view's right axis drops its height part, and its cross product with Y is
        // the ground direction that points up the screen: X crossed with Y gives Z.
        var right = Vector3.Normalize(view.Right with { Y = 0f });
        var up = Vector3.Cross(right, Vector3.UnitY);
        // BuilderCameraDistanceOffset is kept in screen axes, while BuilderPan is the same pan in
        // world axes, hence the projections on right and up.
        var pan = level.Camera.BuilderPan;
        Assert.Equal(x, Vector3.Dot(pan, right), 3);
        Assert.Equal(z, Vector3.Dot(pan, up), 3);
    }

    /// <summary>
    /// Closing by 100 pixels zooms out 1.5, or 0.015 a pixel. A change of 5000 would give 75 and is
    /// held at 15 outward and at 10 inward.
    /// </summary>
    [Theory]
    [InlineData(100f, 1.5f)]
    [InlineData(-100f, -1.5f)]
    [InlineData(5000f, 15f)]
    [InlineData(-5000f, -10f)]
    public void Pinching_together_zooms_out_and_apart_zooms_in_within_the_limits(float closer, float zoom)
    {
        var level = Playing();
        level.Camera.CameraMode = CameraMode.Builder;
        level.Camera.UnlockInput = true;
        // Each finger moves half the distance toward the other.
        var half = new Vector2(closer / 2f, 0f);
        // Positions are those after the move, so each includes its own delta. The fingers start
        // 7600 apart, which leaves 2600 after closing by 5000, so they do not cross.
        Touches(level, Moved(0, new Vector2(400f, 300f) + half, half), Moved(1, new Vector2(8000f, 300f) - half, -half));
        level.Host.Step();
        Assert.Equal(zoom, level.Camera.BuilderCameraDistanceOffset.Y, 4);
    }

    /// <summary>
    /// One notch forward equals spreading the fingers by 100 pixels. A hundred notches would give
    /// -150 and stop at the same inner limit of -10 as the pinch.
    /// </summary>
    [Theory]
    [InlineData(1f, -1.5f)]
    [InlineData(-2f, 3f)]
    [InlineData(100f, -10f)]
    public void The_mouse_wheel_zooms_like_a_pinch(float notches, float zoom)
    {
        var level = Playing();
        level.Camera.CameraMode = CameraMode.Builder;
        level.Camera.UnlockInput = true;
        level.Host.Scroll(notches);
        level.Host.Step();
        Assert.Equal(zoom, level.Camera.BuilderCameraDistanceOffset.Y, 4);
    }

    [Fact]
    public void Locked_input_neither_pans_nor_zooms_but_an_earlier_zoom_lengthens_the_view_until_the_mode_changes()
    {
        var level = Playing();
        level.Camera.CameraMode = CameraMode.Builder;
        level.Camera.UnlockInput = true;
        // Two notches back zoom out by 3 while input is still unlocked, which is the offset that
        // must survive the lock.
        level.Host.Scroll(-2f);
        level.Host.Step();
        level.Camera.UnlockInput = false;

        // Unlocked, this drag would pan by -1.5 on both axes and the five notches after it would
        // zoom in by 7.5.
        Touches(level, Moved(0, new Vector2(600f, 300f), new Vector2(300f, 300f)));
        level.Host.Step();
        level.Host.Scroll(5f);
        level.Host.Step();
        level.Host.StepSeconds(6f);
        Assert.Equal(new Vector3(0f, 3f, 0f), level.Camera.BuilderCameraDistanceOffset);
        var anchor = level.Builder.CameraAnchor!.Transform.Position;
        // The builder view rests 40 from its anchor, and the kept zoom of 3 makes it 43.
        Assert.Equal(43f, Vector3.Distance(anchor, level.Camera.Camera!.Transform.Position), 1);

        // The mode is already Builder, so the assignment itself resets the offset, even without a
        // change of value.
        level.Camera.CameraMode = CameraMode.Builder;
        Assert.Equal(Vector3.Zero, level.Camera.BuilderCameraDistanceOffset);
    }

    [Theory]
    [InlineData(CameraMode.FollowPlayer, 0f)]
    [InlineData(CameraMode.UpgradeShip, 1.5f)]
    public void The_camera_settles_behind_its_target_along_the_view_and_the_refit_lift_counts_ten_times(CameraMode mode, float lift)
    {
        var level = Playing();
        level.Camera.UpgradeShipCameraUpOffset = lift;
        level.Camera.CameraMode = mode;
        level.Host.StepSeconds(10f);

        float pitch = (mode == CameraMode.FollowPlayer ? 60f : 20f) * MathF.PI / 180f, heading = 30f * MathF.PI / 180f;
        // Heading turns from Z toward X and a positive pitch looks down, so 60 and 30 degrees give
        // about (0.25, -0.87, 0.43).
        var forward = new Vector3(MathF.Sin(heading) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(heading) * MathF.Cos(pitch));
        var view = level.Camera.Camera!.Transform;
        Assert.True(Vector3.Distance(forward, view.Forward) < 1e-3f, $"forward {view.Forward}");
        float distance = mode == CameraMode.FollowPlayer ? 40f : 20f;
        // A lift of 1.5 raises the camera by 15 straight up after it is placed behind the ship,
        // and the view direction checked above stays as it was.
        var expected = level.PlayerShip.Transform.Position - forward * distance + new Vector3(0f, 10f * lift, 0f);
        Assert.True(Vector3.Distance(expected, view.Position) < 0.05f, $"at {view.Position}, expected {expected}");
    }

    /// <summary>
    /// Count is refused here, whereas FlowManager.SetMode accepts GameMode.Count. The error carries
    /// the property's name as its parameter name.
    /// </summary>
    [Fact]
    public void A_mode_outside_the_four_is_refused_naming_CameraMode()
    {
        var camera = Playing().Camera;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => camera.CameraMode = CameraMode.Count);
        Assert.Equal("CameraMode", error.ParamName);
    }
}

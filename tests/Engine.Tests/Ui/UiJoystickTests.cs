/*
 * Checks the on-screen joystick: how a pointer, keys or a gamepad stick become a direction no
 * longer than one, and which source wins when several are active. Setup gives each test a fresh
 * scene with the stick's centre and radius in pixels, and tests add multiples of that radius to
 * the centre to aim the pointer. Input is fed to the host and read back from the stick after a
 * Step.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class UiJoystickTests
{
    /// <summary>
    /// The screen is 1.5 times the 1280 by 720 reference, so canvas units and pixels differ and a
    /// mix-up of the two would show. The centre lies at (60 + 80) * 1.5 = 210 on both axes.
    /// </summary>
    private static (UiTestScene Scene, Joystick Stick, Vector2 Centre, float Radius) Setup()
    {
        var scene = new UiTestScene(1920, 1080);
        var stick = UiFactory.CreateJoystick(scene.Root, "Joystick", 160f);
        stick.RectTransform.Place(Vector2.Zero, new Vector2(60, 60), new Vector2(160, 160));
        // 80 canvas units at a scale of 1.5.
        return (scene, stick, stick.RectTransform.ScreenCenter, 120f);
    }

    /// <summary>
    /// An offset of (2, 2) has length 2.83 and is cut back to length one along its own direction,
    /// giving 0.7071 on both axes rather than (1, 1).
    /// </summary>
    [Theory]
    // pointer offset from the centre in radii -> expected input
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -0.25f, 0f, -0.25f)]
    [InlineData(3f, 0f, 1f, 0f)]
    [InlineData(2f, 2f, 0.70710677f, 0.70710677f)]
    public void Dragging_reads_the_offset_over_the_radius_clamped_to_one_and_release_returns_to_zero(float dx, float dy, float x, float y)
    {
        var (scene, stick, centre, radius) = Setup();
        var host = scene.Host;

        host.PointerDown(centre);
        host.Step();
        host.PointerMove(centre + new Vector2(dx, dy) * radius);
        host.Step();

        Assert.True(stick.IsHeld);
        Assert.Equal(x, stick.Horizontal, 4);
        Assert.Equal(y, stick.Vertical, 4);
        Assert.True(stick.Direction.Length() <= 1f + 1e-5f);
        // The handle follows, inside the base.
        var handleOffset = stick.Handle!.ScreenCenter - centre;
        // The handle is measured in pixels: an offset of 0.5 radii moves it 60, and one of 3 radii
        // moves it 120, not 360.
        Assert.True(Vector2.Distance(new Vector2(x, y) * radius, handleOffset) < 0.01f, handleOffset.ToString());

        host.PointerUp();
        host.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(centre, stick.Handle.ScreenCenter);
    }

    [Fact]
    public void The_pointer_that_went_down_on_it_keeps_steering_outside_and_releases_it_anywhere()
    {
        var (scene, stick, centre, _) = Setup();
        var host = scene.Host;
        var far = new Vector2(1500, 700);
        // Made after the joystick and placed under the far point, so the pointer passes over
        // another control that must not take the drag.
        var over = UiFactory.CreatePanel(scene.Root, "panel elsewhere");
        over.RectTransform.SizeDelta = new Vector2(200, 200);
        over.RectTransform.ScreenPosition = far;
        Assert.True(scene.World.Ui.IsPointerOverUi(far));

        host.PointerDown(centre);
        host.Step();
        host.PointerMove(far);
        host.Step();
        // The offset (1290, 490) is about 1380 long, far beyond the radius, so only its direction
        // counts: X is about 0.935.
        Assert.Equal(Vector2.Normalize(far - centre).X, stick.Horizontal, 4);

        host.PointerUp();
        host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Release_from_the_game_drops_the_holding_pointer()
    {
        var (scene, stick, centre, radius) = Setup();
        var host = scene.Host;
        host.PointerDown(centre);
        host.Step();
        host.PointerMove(centre + new Vector2(radius, 0));
        host.Step();

        stick.Release();
        // The pointer is still down. If it still held the stick, this move would read as (0, 1).
        host.PointerMove(centre + new Vector2(0, radius));
        host.Step();

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// Two keys on different axes give (1, 1), which is scaled to 0.7071 each. Opposite keys cancel
    /// to zero, which has no direction to normalise and must stay zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.D, Key.W }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Down, Key.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Keys_drive_it_with_unit_axes_and_normalised_diagonals(Key[] keys, float x, float y)
    {
        var (scene, stick, _, _) = Setup();
        foreach (var k in keys) scene.Host.HoldKey(k);
        scene.Host.Step();

        Assert.Equal(x, stick.Horizontal, 5);
        Assert.Equal(y, stick.Vertical, 5);
    }

    [Fact]
    public void The_gamepad_stick_drives_it_when_no_key_or_pointer_does_and_a_pointer_overrides_both()
    {
        var (scene, stick, centre, radius) = Setup();
        var host = scene.Host;
        host.SetStick(new Vector2(0f, -0.6f));
        host.Step();
        Assert.Equal(-0.6f, stick.Vertical, 5);

        // A tilt of about 0.14 reads as exactly zero, while the 0.6 before it came through
        // unscaled.
        host.SetStick(new Vector2(0.1f, 0.1f));
        host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);

        host.HoldKey(Key.W);
        host.PointerDown(centre);
        host.Step();
        host.PointerMove(centre + new Vector2(radius * 0.5f, 0));
        host.Step();
        // W stays held and would give (0, 1) by itself, so a zero Y shows that the pointer
        // replaces the keys instead of adding to them.
        Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);
    }

    [Fact]
    public void A_hidden_joystick_reads_zero()
    {
        var (scene, stick, _, _) = Setup();
        scene.Host.HoldKey(Key.D);
        scene.Host.Step();
        // The key is still held and no Step follows, so the zero must come from reading the
        // direction while hidden.
        stick.GameObject.SetActive(false);

        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}

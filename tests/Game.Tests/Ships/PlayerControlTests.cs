/*
 * Checks how the stick, the broadsides, the aiming aids and a refit act on the player's ship, in a
 * headless run of the level. PlayerLevel builds the host, loads the calm level and steps once, so
 * a test starts with the ship already in play. Stick input and the charge shown on the aids need a
 * host step before they can be read, while Shoot, SetShip and UpdateHelpersVisibility are checked
 * straight after the call. The test of game modes uses Buildings.BuildingLevel instead, because it
 * needs that level's mode switch.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

/// <summary>Level_1 as the player finds it after the first frame: one physics step per frame, the starting ship in play.</summary>
internal sealed class PlayerLevel
{
    private static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    public readonly HeadlessHost Host;
    public readonly PlayerController Player;

    public PlayerLevel(Action<IPreferences>? storedPreferences = null)
    {
        Host = new HeadlessHost(seed: 11, frameDelta: 0.02f);
        // Preferences must be written before the level loads, so that the aids come up already
        // following the stored setting.
        storedPreferences?.Invoke(Host.World.Platform.Preferences);
        RealLevel.LoadCalm(Host);
        Host.Step();
        Player = Host.Find<GameManager>().PlayerController!;
    }

    /// <summary>
    /// Looked up through the controller at each read, so after SetShip it gives the new hull. Keep
    /// the old ship in a local if both are needed. It throws once ShipController is null.
    /// </summary>
    public Ship Ship => Player.ShipController!.Ship!;

    /// <summary>
    /// Whatever is not Left gives the right aid, so an undefined side is not caught here.
    /// </summary>
    public ShootHelper Aid(ShotDirection side) => side == ShotDirection.Left ? Player.LeftAid! : Player.RightAid!;

    /// <summary>
    /// Inactive balls are left out, so a ball that has left play no longer counts.
    /// </summary>
    public int BallsInFlight => Host.FindAll<CannonBall>().Count(b => b.GameObject.ActiveSelf);

    public bool LandlubberBlocked
    {
        get
        {
            var rows = Host.Find<AchievementsManager>().Achievements.Where(a => a.AchievementType == AchievementType.Landlubber).ToList();
            // All is true for an empty list, so without this check a level that has no Landlubber
            // rows would pass as blocked.
            Assert.NotEmpty(rows);
            return rows.All(r => r.Blocked);
        }
    }

    /// <summary>A shoot button like the heads-up display's, handed to an aid.</summary>
    public Button ButtonFor(ShootHelper aid)
    {
        // Each call makes a new canvas and button and puts the button in place of the aid's
        // current one, so from then on the aid drives this button.
        var canvas = UiFactory.CreateCanvas(Host.World, "Test Canvas");
        var button = UiFactory.CreateButton(canvas.RectTransform, "Shoot");
        aid.ShootButton = button;
        return button;
    }
}

public class PlayerControlTests
{
    [Fact]
    public void The_starting_ship_sails_from_the_first_frame_with_both_aids_on_it_and_the_camera_following()
    {
        var level = new PlayerLevel();
        var ship = level.Ship;
        var ui = level.Host.Find<UIManager>();

        Assert.Equal("Gunboat White", ship.EntityType);
        Assert.True(ship.GameObject.ActiveSelf);
        Assert.True(ship.ShipController!.Friendly);
        Assert.Equal(level.Player.Transform.Position with { Y = 0f }, ship.Transform.Position);
        Assert.Same(ship.Transform, level.Player.Attractor!.AttractorTransform);
        Assert.Same(level.Host.Find<GameManager>().Joystick, level.Player.Joystick);
        var camera = level.Host.Find<CameraManager>();
        Assert.Equal((CameraMode.FollowPlayer, false), (camera.CameraMode, camera.UnlockInput));
        Assert.Same(ship.Transform, camera.CameraTarget);
        Assert.False(level.Host.FindObject("InterwavePanel", includeInactive: true).ActiveSelf);
        foreach (var (side, button, anchors) in new[]
        {
            (ShotDirection.Left, ui.ShootLeftButton, ship.LeftCannonAnchors),
            (ShotDirection.Right, ui.ShootRightButton, ship.RightCannonAnchors),
        })
        {
            var aid = level.Aid(side);
            Assert.Same(ship.Transform, aid.Transform.Parent);
            Assert.Equal(ship.Params.ShootHelperSize, aid.Transform.LocalScale);
            Assert.True(aid.GameObject.ActiveInHierarchy);
            Assert.Same(button, aid.ShootButton);
            // The band reaches out on its own side of the hull.
            float outward = Vector3.Dot(aid.Transform.TransformPoint(Vector3.UnitX) - ship.Transform.Position, ship.Transform.Right);
            // The dot product is the signed distance to the ship's right of a point one local unit
            // out along the aid's X axis. It must be positive for the right aid and not for the
            // left, which fails if one aid is not mirrored.
            Assert.Equal(side == ShotDirection.Right, outward > 0f);
            // The aid is a child of the ship, so its local X is already in the ship's frame; the
            // gun's world position is brought into that frame before the signs are compared.
            Assert.Equal(MathF.Sign(ship.Transform.InverseTransformPoint(anchors[0].Position).X), MathF.Sign(aid.Transform.LocalPosition.X));
        }
        Assert.Empty(level.Host.Errors);
    }

    /// <summary>
    /// Held keys, camera heading in degrees, expected direction. For heading h, W gives (sin h, 0,
    /// cos h) and D gives (cos h, 0, -sin h). At 90 these are (1, 0, 0) and (0, 0, -1), and
    /// together, at length 1, they give (0.707, 0, -0.707).
    /// </summary>
    public static TheoryData<Key[], float, Vector3> Sticks => new()
    {
        // Up on the stick is away from the camera: a quarter turn of the camera turns it a quarter.
        { [Key.W], 90f, new Vector3(1f, 0f, 0f) },
        { [Key.W], 0f, new Vector3(0f, 0f, 1f) },
        { [Key.D], 90f, new Vector3(0f, 0f, -1f) },
        { [Key.S], 180f, new Vector3(0f, 0f, 1f) },
        // A half deflection along both axes keeps its length.
        { [Key.W, Key.D], 90f, new Vector3(MathF.Sqrt(0.5f), 0f, -MathF.Sqrt(0.5f)) },
        // The level's own heading.
        { [Key.W], 200f, new Vector3(MathF.Sin(200f * MathF.PI / 180f), 0f, MathF.Cos(200f * MathF.PI / 180f)) },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_stick_turned_by_the_camera_heading_is_the_ships_navigation_direction(Key[] keys, float heading, Vector3 expected)
    {
        var level = new PlayerLevel();
        // The heading is set before the step, since the direction is worked out from the stick and
        // the heading during it.
        level.Host.Find<CameraManager>().HorizontalAngle = heading;
        foreach (var key in keys) level.Host.HoldKey(key);
        level.Host.Step();

        var direction = level.Ship.NavigationDirection;
        Assert.True(Vector3.Distance(expected, direction) < 1e-5f, $"expected {expected}, got {direction}");
    }

    [Fact]
    public void A_stick_held_while_input_is_off_gives_no_direction_in_any_step_and_the_ship_gathers_no_way()
    {
        var level = new PlayerLevel();
        level.Host.HoldKey(Key.W);
        level.Host.Step();
        Assert.NotEqual(Vector3.Zero, level.Ship.NavigationDirection);
        // Puts the ship back into play at its own pose, so that the way gathered in the step above
        // cannot spoil the zero velocity check below.
        level.Ship.Activate(level.Ship.Transform.Position, level.Ship.Transform.Rotation, isEnemy: false);

        // W stays held from here to the end, so switching input back on must bring the direction
        // back without a new key press.
        level.Player.UpdateInput = false;
        for (int i = 0; i < 30; i++)
        {
            level.Host.Step();
            Assert.Equal(Vector3.Zero, level.Ship.NavigationDirection);
        }
        Assert.Equal(Vector3.Zero, level.Ship.Velocity);

        level.Player.UpdateInput = true;
        level.Host.Step();
        Assert.NotEqual(Vector3.Zero, level.Ship.NavigationDirection);
    }

    /// <summary>
    /// Below a full charge the alpha is half the readiness: 0.6 gives 0.3 and 0.999 gives 0.4995.
    /// At 1 it jumps to 1, so a nearly full charge cannot be taken for a ready one.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.3f, false)]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(0.999f, 0.4995f, false)]
    // A charge past full is ready; one below empty or not a number is not.
    [InlineData(1.5f, 1f, true)]
    [InlineData(-0.2f, 0f, false)]
    [InlineData(float.NaN, 0f, false)]
    public void Readiness_fades_the_aid_up_to_half_and_only_a_full_charge_shows_it_whole_with_its_button_usable(
        float readiness, float alpha, bool interactable)
    {
        var level = new PlayerLevel();
        var aid = level.Aid(ShotDirection.Right);
        var button = level.ButtonFor(aid);
        // Starts the button in the opposite state, so the check below passes only if
        // UpdateReadiness really set it.
        button.Interactable = !interactable;

        aid.UpdateReadiness(readiness);

        var color = aid.HelperMaterial!.GetColor("_MainColor");
        Assert.Equal(alpha, color.A, 4);
        Assert.Equal(alpha, aid.ButtonColor.A, 4);
        Assert.Equal((AimAidModels.PlayerColor.R, AimAidModels.PlayerColor.G, AimAidModels.PlayerColor.B), (color.R, color.G, color.B));
        Assert.Equal(interactable, button.Interactable);
        // Each aid has its own material: the other side keeps its own charge's look.
        Assert.NotSame(aid.HelperMaterial, level.Aid(ShotDirection.Left).HelperMaterial);
    }

    [Fact]
    public void Firing_a_broadside_fades_only_its_own_aid_until_the_charge_is_full_again()
    {
        var level = new PlayerLevel();
        var left = level.Aid(ShotDirection.Left);
        var right = level.Aid(ShotDirection.Right);
        var leftButton = level.ButtonFor(left);
        level.Host.Step();
        Assert.Equal((1f, 1f, true), (left.ButtonColor.A, right.ButtonColor.A, leftButton.Interactable));

        level.Player.Shoot(ShotDirection.Left);
        level.Host.Step();
        // The aid shows the charge the physics step saw; the charge grows after it, in the frame.
        float charge = level.Ship.LeftCannonChargeValue;
        // The lower bound matters as much as the upper: with a charge of 0 the product checked
        // next would be 0 whatever the factor was.
        Assert.InRange(charge, 0.001f, 0.1f);
        level.Host.Step();
        Assert.Equal(charge * ShootHelper.AlphaNoReady, left.ButtonColor.A, 4);
        Assert.False(leftButton.Interactable);
        Assert.Equal(1f, right.ButtonColor.A);

        level.Host.StepUntil(() => level.Ship.IsReadyToShootLeft, 200, "the left broadside recharged");
        // The charge fills after the physics step of its frame, so the aid and its button learn of
        // it one step later.
        level.Host.Step();
        Assert.Equal((1f, true), (left.ButtonColor.A, leftButton.Interactable));
    }

    /// <summary>
    /// Whether a value is stored, that value, and whether the aids show. With nothing stored the
    /// aids show.
    /// </summary>
    public static TheoryData<bool, int?, bool> StoredAidSettings => new()
    {
        { false, null, true },
        { true, 1, true },
        { true, 0, false },
        // Anything stored but 1 is off.
        { true, 2, false },
        { true, -1, false },
    };

    [Theory]
    [MemberData(nameof(StoredAidSettings))]
    public void The_stored_setting_shows_or_hides_both_aids_and_hidden_aids_leave_their_buttons_white(bool stored, int? value, bool visible)
    {
        var level = new PlayerLevel(prefs =>
        {
            if (stored) prefs.SetInt(PrefKeys.ShootHelpers, value!.Value);
        });
        foreach (var side in new[] { ShotDirection.Left, ShotDirection.Right })
            Assert.Equal(visible, level.Aid(side).GameObject.ActiveSelf);

        // The settings panel writes the value and asks for a refresh: the buttons follow.
        var buttons = new[] { level.ButtonFor(level.Aid(ShotDirection.Left)), level.ButtonFor(level.Aid(ShotDirection.Right)) };
        // Paints the buttons a colour that is neither white nor the aid's, so a refresh that
        // leaves a button alone is noticed.
        foreach (var b in buttons) b.Colors = b.Colors with { Normal = new Color(0.2f, 0.4f, 0.6f) };
        level.Player.UpdateHelpersVisibility();
        for (int i = 0; i < 2; i++)
        {
            // The cast relies on Left being 0 and Right being 1, the order in which the buttons
            // array was filled.
            var aid = level.Aid((ShotDirection)i);
            Assert.Equal(visible, aid.GameObject.ActiveSelf);
            Assert.Equal(visible ? aid.ButtonColor : Color.White, buttons[i].Colors.Normal);
            // Only the normal state changes.
            Assert.Equal(ColorBlock.Default.Pressed, buttons[i].Colors.Pressed);
        }

        // Turns the setting round, so one test covers both directions: shown aids must hide, and
        // hidden ones must come back and colour their buttons again.
        level.Host.World.Platform.Preferences.SetInt(PrefKeys.ShootHelpers, visible ? 0 : 1);
        level.Player.UpdateHelpersVisibility();
        Assert.Equal(!visible, level.Aid(ShotDirection.Left).GameObject.ActiveSelf);
        Assert.Equal(!visible, level.Aid(ShotDirection.Right).GameObject.ActiveSelf);
        Assert.Equal(visible ? Color.White : level.Aid(ShotDirection.Left).ButtonColor, buttons[0].Colors.Normal);
    }

    [Fact]
    public void The_aids_leave_with_the_sailing_and_come_back_with_it()
    {
        var level = new Buildings.BuildingLevel();
        var player = level.Game.PlayerController!;
        Assert.True(player.LeftAid!.GameObject.ActiveSelf);

        // No host step follows either switch of mode, so the aids must change within the call
        // itself.
        level.Flow.SetMode(GameMode.BuilderMode, false);
        Assert.False(player.LeftAid.GameObject.ActiveSelf);
        Assert.False(player.RightAid!.GameObject.ActiveSelf);

        level.Flow.SetMode(GameMode.PlayMode, false);
        Assert.True(player.LeftAid.GameObject.ActiveSelf);
        Assert.True(player.RightAid.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(ShotDirection.Left, true)]
    [InlineData(ShotDirection.Right, true)]
    [InlineData(ShotDirection.Left, false)]
    [InlineData(ShotDirection.Right, false)]
    public void Every_shot_blocks_Landlubber_even_one_that_fires_nothing(ShotDirection side, bool ready)
    {
        var level = new PlayerLevel();
        var ship = level.Ship;
        // The first shot empties the charge, and ten frames of 0.02 s are too short to refill it.
        // That shot also blocked Landlubber, so it is unblocked here to show that the second,
        // empty shot blocks it again.
        if (!ready)
        {
            level.Player.Shoot(side);
            level.Host.Step(10);
            level.Host.Find<AchievementsManager>().Unblock(AchievementType.Landlubber);
        }
        Assert.False(level.LandlubberBlocked);
        // Balls from the first shot may still be flying, so the shot under test is measured by the
        // difference.
        int before = level.BallsInFlight;

        level.Player.Shoot(side);

        var anchors = side == ShotDirection.Left ? ship.LeftCannonAnchors : ship.RightCannonAnchors;
        Assert.Equal(before + (ready ? anchors.Length : 0), level.BallsInFlight);
        Assert.True(level.LandlubberBlocked);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_shot_to_no_side_is_refused_by_name_and_spoils_nothing(int side)
    {
        var level = new PlayerLevel();
        // C# lets any integer be cast to an enum, so Shoot itself has to refuse the value, and
        // before it blocks the achievement or fires.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => level.Player.Shoot((ShotDirection)side));
        Assert.Equal("direction", error.ParamName);
        Assert.False(level.LandlubberBlocked);
        Assert.Equal(0, level.BallsInFlight);
    }

    [Fact]
    public void A_refit_puts_the_new_hull_where_the_old_one_was_and_moves_the_aids_onto_it_at_its_size()
    {
        var level = new PlayerLevel();
        level.Host.HoldKey(Key.W);
        // Sixty frames of 0.02 s are 1.2 s under sail, which takes the ship away from its starting
        // place; a hull put back at the start would then fail the pose check.
        level.Host.Step(60);
        level.Host.HoldKey(Key.W, held: false);
        var old = level.Ship;
        // Copies position and rotation as values before the swap, so the comparison does not
        // depend on what SetShip does to the old ship.
        var pose = (old.Transform.Position, old.Transform.Rotation);
        var corvette = (Ship)level.Host.Find<SpawnManager>().Pool!.GetEntity("Corvette Blue")!;

        level.Player.SetShip(corvette, old.Transform);

        Assert.False(old.GameObject.ActiveSelf);
        Assert.Same(corvette, level.Ship);
        Assert.Equal(pose, (corvette.Transform.Position, corvette.Transform.Rotation));
        foreach (var aid in new[] { level.Player.LeftAid!, level.Player.RightAid! })
        {
            Assert.Same(corvette.Transform, aid.Transform.Parent);
            Assert.Equal(corvette.Params.ShootHelperSize, aid.Transform.LocalScale);
            // Checked through the hierarchy, because an aid left under the old, inactive hull
            // would still have its own flag set.
            Assert.True(aid.GameObject.ActiveInHierarchy);
        }
        level.Host.Step();
        Assert.Empty(level.Host.Errors);
    }

    [Fact]
    public void Without_a_ship_the_controller_steps_and_refuses_nothing()
    {
        var level = new PlayerLevel();
        level.Player.ShipController = null;
        level.Host.HoldKey(Key.W);
        level.Host.Step(3);
        level.Player.Shoot(ShotDirection.Left);
        level.Player.SetMine();
        // Shooting with no ship still counts as a shot and blocks Landlubber, so the controller
        // must do that before it gives up for want of a ship.
        Assert.True(level.LandlubberBlocked);
        Assert.Empty(level.Host.Errors);
    }
}

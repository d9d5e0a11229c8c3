/*
 * Runs the first level without a window and checks its interface against the state of the game:
 * broadsides, mines, wave start, health and gold panels, edge arrows, and the way from a lost ship
 * to the game-over panel. Each test builds its own HudLevel, which plugs in the fake services,
 * loads the level and gives the player a gunboat. A test then changes the state by input or
 * through the game objects, steps the host so that the interface can follow, and reads the panels
 * through UIManager. Time is simulated, one step being a thirtieth of a second.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui;

/// <summary>Level_1 at 30 frames a second with the player's gunboat in play and the outside clients recorded.</summary>
internal sealed class HudLevel
{
    private static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    public readonly HeadlessHost Host;
    public readonly FakeGameServices Services = new();
    public readonly FakeAnalytics Analytics = new();
    public readonly FakeAdvertising Ads = new();
    public readonly GameManager Game;
    public readonly UIManager Ui;
    public readonly EnemyManager Enemies;
    public readonly Ship Player;

    /// <summary>
    /// The fakes go into the platform before the level loads, so that calls made while the scene
    /// starts reach them too. When a test passes its own services, the Services field is not
    /// plugged in and records nothing from the level.
    /// </summary>
    public HudLevel(IGameServices? services = null)
    {
        Host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        Host.World.Platform.GameServices = services ?? Services;
        Host.World.Platform.Analytics = Analytics;
        Host.World.Platform.Advertising = Ads;
        RealLevel.LoadCalm(Host);
        Host.Step(2);
        Game = Host.Find<GameManager>();
        Ui = Host.Find<UIManager>();
        Enemies = Host.Find<EnemyManager>();
        var controller = Game.PlayerController!;
        // The ship comes from the level's own pool and is bound to the player controller already
        // in the scene. The step after that gives the interface a frame to pick it up before a
        // test reads anything.
        Player = (Ship)Host.Find<ObjectPooler>().GetEntity("Gunboat White")!;
        controller.SetShip(Player, controller.Transform);
        Host.Step();
    }

    public string LeaderboardId => Game.LevelLeaderboardId;

    public Camera Camera => Host.Find<CameraManager>().Camera!;

    public Ship Enemy(Vector3 position)
    {
        var ship = (Ship)Host.Find<ObjectPooler>().GetEntity("Raider Sloop")!;
        ship.Activate(position, Quaternion.Identity, isEnemy: true);
        return ship;
    }

    /// <summary>
    /// Reports one and the same controller count times, which raises the kill count without a
    /// battle. This relies on the manager counting notifications and not distinct ships.
    /// </summary>
    public void Kills(int count)
    {
        var sunk = new GameObject(Host.World, "Sunk").AddComponent<EnemyShipController>();
        for (int i = 0; i < count; i++) Enemies.NotifyEnemyShipRemoved(sunk);
    }

    public int MinesAfloat => Host.FindAll<Mine>().Count(m => m.GameObject.ActiveSelf);

    /// <summary>
    /// Horizontal overlap of bar and mask as a share of the mask's width, in screen coordinates. A
    /// bar from 50 to 150 under a mask from 100 to 200 gives 50 / 100 = 0.5. Rectangles that don't
    /// meet give 0, not a negative share. The mask must have a width above zero.
    /// </summary>
    public static float VisibleShare(Image bar, Image mask)
    {
        var b = bar.RectTransform.ScreenRect;
        var m = mask.RectTransform.ScreenRect;
        float overlap = MathF.Max(0f, MathF.Min(b.XMax, m.XMax) - MathF.Max(b.X, m.X));
        return overlap / m.Width;
    }
}

public class HudLevelTests
{
    // Greyed: the aim aid greys the button while its side recharges; the hold must outlast that.
    public enum Hold { Pointer, PointerOnGreyedButton, Key, Gamepad }

    /// <summary>
    /// Holds the left broadside in four ways for two and a half recharge times. The spare half
    /// keeps the third shot clear of the end of the loop, while a fourth would need three full
    /// recharges.
    /// </summary>
    [Theory]
    [InlineData(Hold.Pointer)]
    [InlineData(Hold.PointerOnGreyedButton)]
    [InlineData(Hold.Key)]
    [InlineData(Hold.Gamepad)]
    public void Holding_the_left_broadside_fires_it_at_each_recharge_and_never_the_right(Hold hold)
    {
        var level = new HudLevel();
        var ship = level.Player;
        var button = level.Ui.ShootLeftButton!;
        // The charge runs from 0 to 1, so the reciprocal of the speed is the length of a recharge
        // in seconds: a speed of 0.25 would give 4.
        float recharge = 1f / ship.Params.CannonChargeSpeed;

        switch (hold)
        {
            case Hold.Pointer or Hold.PointerOnGreyedButton: level.Host.PointerDown(button.RectTransform.ScreenCenter); break;
            case Hold.Key: level.Host.HoldKey(HudKeyBindings.ShootLeftKey); break;
            case Hold.Gamepad: level.Host.HoldButton(GamepadButton.LeftShoulder); break;
        }
        int shots = 0;
        float previous = ship.LeftCannonChargeValue;
        bool ballsFlew = false;
        // Ready at once, then again after one and two recharges.
        int frames = (int)MathF.Ceiling(2.5f * recharge * 30f);
        for (int i = 0; i < frames; i++)
        {
            // Plays the part of the aim aid: the button is greyed in each frame in which the left
            // side isn't ready. It must still count as pressed, or the hold would end with the
            // first shot.
            if (hold == Hold.PointerOnGreyedButton) button.Interactable = ship.IsReadyToShootLeft;
            level.Host.Step();
            // Recharging only raises the value, so a fall since the last frame marks a shot. This
            // is why the previous value is taken before the first step.
            if (ship.LeftCannonChargeValue < previous) shots++;
            previous = ship.LeftCannonChargeValue;
            ballsFlew |= level.Host.FindAll<CannonBall>().Any(b => b.GameObject.ActiveSelf);
            Assert.True(button.Pressed);
            Assert.Equal(1f, ship.RightCannonChargeValue);
        }
        Assert.Equal(3, shots);
        Assert.True(ballsFlew);

        // All three inputs are released whichever one was used, so one ending serves the four
        // cases. The side is about half charged at this moment, and one and a half recharge times
        // leave ample room to fill it.
        level.Host.PointerUp();
        level.Host.HoldKey(HudKeyBindings.ShootLeftKey, false);
        level.Host.HoldButton(GamepadButton.LeftShoulder, false);
        level.Host.StepSeconds(recharge * 1.5f);
        Assert.False(button.Pressed);
        Assert.Equal(1f, ship.LeftCannonChargeValue);
    }

    [Fact]
    public void A_tap_on_the_right_broadside_fires_the_right_side_once()
    {
        var level = new HudLevel();
        level.Host.Click(level.Ui.ShootRightButton!);
        // Only a value below full is asked for, since the side may have begun to recharge by the
        // time the click returns.
        Assert.True(level.Player.RightCannonChargeValue < 1f);
        Assert.Equal(1f, level.Player.LeftCannonChargeValue);
    }

    /// <summary>
    /// With one mine held the key lays it and leaves 0. With none, it must neither lay one nor take
    /// the count below zero.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Space_lays_a_mine_only_while_one_is_held(int held, int laid)
    {
        var level = new HudLevel();
        level.Game.AddMines(held);
        level.Host.Step();
        Assert.Equal(held > 0, level.Ui.MineButton!.Interactable);

        level.Host.PressKey(HudKeyBindings.MineKey);

        Assert.Equal(laid, level.MinesAfloat);
        Assert.Equal(held - laid, level.Game.Mines);
        // The icons must be lit from the first one on, as many as there are mines left. In both
        // cases none are left, so each icon has to be off.
        Assert.Equal(Enumerable.Range(0, level.Ui.MineCountView!.MineImages.Count).Select(i => i < held - laid),
            level.Ui.MineCountView.MineImages.Select(m => m.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Enter_starts_the_next_wave_only_while_the_start_button_is_shown(bool shown, int waves)
    {
        var level = new HudLevel();
        int before = level.Enemies.GetLastWave();
        // The panel is switched by hand, so the outcome hangs on the button being shown and not on
        // how the battle stands.
        level.Ui.StartWavePanel!.UpdateView(shown);
        level.Host.Step();
        Assert.Equal(shown, level.Ui.StartWavePanel.StartWaveEnabledButton!.GameObject.ActiveSelf);
        Assert.Equal(!shown, level.Ui.StartWavePanel.StartWaveDisabledImage!.ActiveSelf);

        level.Host.PressKey(HudKeyBindings.StartWaveKey);

        Assert.Equal(before + waves, level.Enemies.GetLastWave());
    }

    [Theory]
    [InlineData(0, 0, "", false)]
    [InlineData(3, 5, "3 / 5", true)]
    public void The_enemies_counter_joins_ships_left_and_wave_ships_or_shows_an_empty_grey_skull(int left, int all, string text, bool wave)
    {
        var level = new HudLevel();
        var panel = level.Ui.EnemiesNumberPanel!;
        // Other numbers go in first, so that the expected text and sprite must come from the
        // second update and can't be left over from the panel's initial state.
        panel.UpdateView(7, 9);

        panel.UpdateView(left, all);

        Assert.Equal(text, panel.Enemies!.Value);
        Assert.Same(wave ? panel.EnemiesSprite : panel.NoEnemiesSprite, panel.EnemiesPanelImage!.Sprite);
        // Without this check the one above would also pass if both states shared a single sprite.
        Assert.NotSame(panel.EnemiesSprite, panel.NoEnemiesSprite);
        Assert.Equal(wave ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f), panel.SkullImage!.Color);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void The_hull_and_base_bars_show_their_health_share_through_their_masks(float fraction)
    {
        var level = new HudLevel();
        var ship = level.Player;
        // ChangeHullValue takes a difference, so the current health is subtracted from the wanted
        // one: for a quarter of a full hull of 200 that is 50 - 200 = -150. The cast drops
        // fractions of a point, which the comparison to two decimals below has to absorb.
        ship.ChangeHullValue((int)(ship.HealthMaxFinal * fraction) - ship.Health);
        var home = level.Game.Buildings.First(b => b.EntityType == BuildingKinds.Base);
        home.ChangeHealth((int)(home.Params.Health * fraction) - home.Health);
        level.Host.Step();

        var hull = level.Ui.ShipHealthPanel!;
        Assert.Equal(fraction, HudLevel.VisibleShare(hull.ShipHealthBarImage!, hull.ShipHealthMaskImage!), 2);
        var fort = level.Ui.BaseHealthPanel!;
        Assert.Same(home, fort.BaseBuilding);
        Assert.Equal(fraction, HudLevel.VisibleShare(fort.BaseHealthBarImage!, fort.BaseHealthMaskImage!), 2);
    }

    /// <summary>
    /// Covers a hit and a repair on both bars. The bar's width must show the new health from the
    /// first frame on, while the flash may change colours only as far as bar and track stay easy to
    /// tell apart.
    /// </summary>
    [Theory]
    [InlineData(true, -1)]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    [InlineData(false, 1)]
    public void Through_a_hit_or_repair_flash_the_bar_still_shows_the_real_level_against_a_darker_track(bool hull, int change)
    {
        var level = new HudLevel();
        var ship = level.Player;
        var home = level.Game.Buildings.First(b => b.EntityType == BuildingKinds.Base);
        ImageExt bar, mask;
        float fraction;
        if (hull)
        {
            // The hull change itself signals the panel, as in a fight.
            ship.ChangeHullValue((int)(ship.HealthMaxFinal * 0.6f) - ship.Health);
            // Gives the flash of this first change two seconds to fade, since it would otherwise
            // mix with the one measured below.
            level.Host.StepSeconds(2f);
            // A fifth of the maximum takes the hull from 60 percent to about 80 or 40, away from
            // both full and empty. The share is then read back from the ship, so that integer
            // rounding is part of the expected value.
            ship.ChangeHullValue(change * ship.HealthMaxFinal / 5);
            fraction = ship.Health / (float)ship.HealthMaxFinal;
            bar = level.Ui.ShipHealthPanel!.ShipHealthBarImage!;
            mask = level.Ui.ShipHealthPanel.ShipHealthMaskImage!;
        }
        else
        {
            // As for the hull: the base's own change signals its bar.
            home.ChangeHealth(home.Params.Health * 3 / 5 - home.Health);
            level.Host.StepSeconds(2f);
            home.ChangeHealth(change * home.Params.Health / 5);
            fraction = home.Health / (float)home.Params.Health;
            bar = level.Ui.BaseHealthPanel!.BaseHealthBarImage!;
            mask = level.Ui.BaseHealthPanel.BaseHealthMaskImage!;
        }

        float strongest = 0f;
        // Follows the flash for 45 frames, or one and a half seconds. The balance must have the
        // sign of the change in each of them, so a balance of zero fails as well: its sign is 0,
        // not 1 or -1.
        for (int frame = 0; frame < 45; frame++)
        {
            level.Host.Step();
            strongest = MathF.Max(strongest, MathF.Abs(bar.Balance));
            Assert.Equal(MathF.Sign(change), MathF.Sign(bar.Balance));
            Assert.Equal(fraction, HudLevel.VisibleShare(bar, mask), 2);
            // The filled part must stand out from the empty track at every moment of the flash.
            float fill = Luminance(bar.Color), track = Luminance(mask.Color);
            Assert.True(fill - track > 0.25f, $"frame {frame}: fill {bar.Color} ({fill:F2}) against track {mask.Color} ({track:F2})");
            Assert.True(track < 0.25f, $"frame {frame}: the track lights up to {mask.Color}");
        }
        // The sign test alone would accept a tint too faint to see, so the peak is checked too.
        Assert.True(strongest > 0.6f, $"the flash never showed (balance {strongest:F2})");
    }

    /// <summary>
    /// Brightness as the eye weighs it, with the Rec. 709 factors. They add up to 1, so white gives
    /// 1 and black 0, while pure green gives 0.7152 and pure blue just 0.0722. Alpha plays no part.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void The_gold_panel_shows_the_gold_and_flashes_up_on_a_gain()
    {
        var level = new HudLevel();
        level.Game.AddGold(120);
        level.Host.Step(2);
        var gold = level.Ui.GoldPanel!;
        // The panel shows the total and not the gain, so this also relies on the level starting
        // without gold.
        Assert.Equal("120", gold.GoldText!.Value);
        Assert.True(gold.GoldHeadImage!.Balance > 0.3f);
        Assert.True(gold.GoldBarImage!.Color.G > gold.GoldBarImage.BaseColor.G);
    }

    [Fact]
    public void A_ship_behind_the_camera_gets_its_arrow_inside_10_to_90_percent_and_no_bar()
    {
        var level = new HudLevel();
        // The mode is set first and then given 60 frames, two seconds, to bring the camera into
        // place, because the ship's position is worked out from where the camera stands.
        level.Host.Find<CameraManager>().CameraMode = CameraMode.FollowPlayer;
        level.Host.Step(60);
        var camera = level.Camera;
        // On the sea well astern of the slanted follow camera (three times its height back), a little to one side.
        var flat = Vector3.Normalize(camera.Transform.Forward with { Y = 0f });
        // With the camera 20 above the sea, the point lies 60 back along the flattened view
        // direction and 30 to the right. Its height is then set to 0, the level of the water.
        var behind = (camera.Transform.Position - flat * (camera.Transform.Position.Y * 3f) + camera.Transform.Right * 30f) with { Y = 0f };
        var enemy = level.Enemy(behind);
        level.Host.Step();

        var v = camera.WorldToViewportPoint(enemy.Transform.Position);
        // Checks the setup itself: a negative depth means behind the camera. Should the camera's
        // angle change, the test stops here and not at a puzzling arrow position.
        Assert.True(v.Z < 0f, "the ship is not behind the camera");
        var marker = Assert.Single(level.Ui.EnemyShipUis, m => m.ShipController == enemy.ShipController);
        var arrow = marker.EnemyArrowImage!;
        Assert.True(arrow.GameObject.ActiveInHierarchy);
        var at = arrow.RectTransform.ScreenPosition;
        var screen = new Vector2(camera.PixelWidth, camera.PixelHeight);
        // On the bearing from the screen centre to the mirrored, clamped point (drawn in from it where a panel sits).
        var expected = EdgeArrow.Position(v);
        // Viewport coordinates run from 0 to 1, so they are scaled to pixels before the screen
        // centre is taken off. Otherwise the screen's shape would bend the angle.
        var bearing = Vector2.Normalize(new Vector2(expected.X, expected.Y) * screen - screen * 0.5f);
        // Just the direction is compared, as the arrow may be drawn nearer to the centre. A dot
        // product of 0.99 between unit vectors allows about 8 degrees.
        Assert.True(Vector2.Dot(bearing, Vector2.Normalize(at - screen * 0.5f)) > 0.99f, $"the arrow at {at} is off the bearing {bearing}");
        Assert.InRange(at.X / screen.X, 0.1f - 1e-4f, 0.9f + 1e-4f);
        Assert.InRange(at.Y / screen.Y, 0.1f - 1e-4f, 0.9f + 1e-4f);
        Assert.False(marker.HullHealthBarOutsideImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_dying_enemy_keeps_its_marker_and_arrow_but_hides_its_bar_until_it_is_gone()
    {
        var level = new HudLevel();
        level.Host.Step(60);
        var camera = level.Camera;
        // The right edge of the screen is at 1, so 1.6 lies well beyond it, 60 units into the
        // view. Moving the point down to the water shifts where it projects, which is why the
        // ship's position is checked again after the step.
        var off = camera.ViewportToWorldPoint(new Vector3(1.6f, 0.5f, 60f));
        var enemy = level.Enemy(new Vector3(off.X, 0f, off.Z));
        level.Host.Step();
        Assert.True(camera.WorldToViewportPoint(enemy.Transform.Position).X > 1f, "the ship is on screen");
        var marker = Assert.Single(level.Ui.EnemyShipUis, m => m.ShipController == enemy.ShipController);
        Assert.True(marker.EnemyArrowImage!.GameObject.ActiveSelf);
        Assert.True(marker.HullHealthBarOutsideImage!.GameObject.ActiveSelf);

        enemy.ShipController!.TakeDamage(enemy.Health, byPlayer: true);
        level.Host.Step(2);

        Assert.True(enemy.Dying);
        Assert.Contains(marker, level.Ui.EnemyShipUis);
        Assert.True(marker.EnemyArrowImage.GameObject.ActiveSelf);
        Assert.False(marker.HullHealthBarOutsideImage.GameObject.ActiveSelf);

        // Three seconds are enough for the ship to go down. The marker must then have left the
        // list and been destroyed, not merely hidden.
        level.Host.StepSeconds(3f);
        Assert.DoesNotContain(marker, level.Ui.EnemyShipUis);
        Assert.False(marker.IsAlive);
    }

    [Fact]
    public void The_home_arrow_shows_while_the_home_island_is_off_screen()
    {
        var level = new HudLevel();
        var arrow = level.Ui.IslandUI!.IslandArrowImage!;
        level.Host.Step(30);
        var camera = level.Camera;
        var home = level.Ui.IslandUI.Island!;
        // Whether the island is in view at the start is left open: the arrow only has to agree
        // with EdgeArrow.IsShown for the island's viewport point.
        Assert.Equal(EdgeArrow.IsShown(camera.WorldToViewportPoint(home.Transform.Position)), arrow.GameObject.ActiveSelf);

        // Far out at sea the island drops off the screen.
        var rig = level.Host.Find<CameraManager>();
        // The camera is anchored to the ship before the ship is moved, so it travels out to sea
        // with it. The 120 frames give it four seconds to get there.
        rig.MagnificationAnchor = level.Player.Transform;
        level.Player.Transform.Position = new Vector3(0f, 0f, -150f);
        rig.CameraMode = CameraMode.Magnification;
        level.Host.Step(120);
        Assert.True(EdgeArrow.IsShown(camera.WorldToViewportPoint(home.Transform.Position)), "the island is still on screen");
        Assert.True(arrow.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Looks at both sides of the four-second mark: one step and 3.8 seconds after the loss no
    /// score has gone out, and 0.4 seconds later it has.
    /// </summary>
    [Theory]
    [InlineData(true, CallbackDelivery.Immediate)]
    [InlineData(false, CallbackDelivery.Immediate)]
    [InlineData(false, CallbackDelivery.Deferred)]
    public void Four_seconds_after_the_ship_is_lost_the_score_goes_out_and_the_game_over_panel_follows_whatever_the_answer(bool accepted, CallbackDelivery delivery)
    {
        var level = new HudLevel();
        level.Services.ReportScoreResult = accepted;
        level.Services.Delivery = delivery;
        // ChangeWaveNumber takes a difference, so subtracting the current wave lands on 12
        // whatever wave the level begins with.
        level.Enemies.ChangeWaveNumber(12 - level.Enemies.GetLastWave());
        level.Kills(57);

        level.Player.ChangeHullValue(-level.Player.Health);
        level.Host.Step();
        var death = level.Ui.DeathPanel!;
        var gameOver = level.Ui.GameOverPanel!;
        Assert.True(death.GameObject.ActiveSelf);
        level.Host.StepSeconds(3.8f);
        Assert.DoesNotContain(level.Services.Calls, c => c.StartsWith("ReportScore", StringComparison.Ordinal));

        level.Host.StepSeconds(0.4f);

        // Wave and kills travel in one number, the wave times 10000 plus the kills: 12 * 10000 +
        // 57 = 120057.
        Assert.Contains($"ReportScore(120057, {level.LeaderboardId})", level.Services.Calls);
        Assert.Contains("LevelFail(12)", level.Analytics.Calls);
        Assert.Equal(2, level.Ads.Calls.Count(c => c == "LoadAd(Interstitial_Android)"));
        Assert.Equal(2, level.Ads.Calls.Count(c => c == "ShowAd(Interstitial_Android)"));
        // A deferred answer stays pending until CompletePending. Until then the death panel has to
        // stay up, because the game-over panel waits for the answer and not for more time to pass.
        if (delivery == CallbackDelivery.Deferred)
        {
            level.Host.Step(5);
            Assert.True(death.GameObject.ActiveSelf);
            Assert.False(gameOver.GameObject.ActiveSelf);
            level.Services.CompletePending();
        }
        level.Host.Step();
        Assert.False(death.GameObject.ActiveSelf);
        Assert.True(gameOver.GameObject.ActiveSelf);
        Assert.Empty(level.Host.Errors);
    }

    /// <summary>
    /// The exception comes out of ReportScore itself, so its callback never runs and the panel
    /// can't depend on it. The single recorded error shows that the failure is reported and not
    /// swallowed.
    /// </summary>
    [Fact]
    public void A_score_report_that_throws_still_leads_to_the_game_over_panel()
    {
        var level = new HudLevel(new ThrowingGameServices());
        level.Host.ExpectErrors("offline");
        level.Player.ChangeHullValue(-level.Player.Health);
        level.Host.StepSeconds(4.2f);
        Assert.True(level.Ui.GameOverPanel!.GameObject.ActiveSelf);
        Assert.False(level.Ui.DeathPanel!.GameObject.ActiveSelf);
        Assert.Single(level.Host.Errors);
    }

    [Fact]
    public void The_game_over_panel_shows_the_runs_wave_and_kills_over_the_levels_board()
    {
        var level = new HudLevel();
        level.Services.IsAuthenticated = true;
        // Each score is split again for its row: 130005 reads as wave 13 with 5 kills, 40002 as
        // wave 4 with 2. The run's own 3 and 8 match neither, so a mix-up would show.
        level.Services.SetScores(level.LeaderboardId, new LeaderboardScore(1, 130005, "rival"), new LeaderboardScore(2, 40002, "player"));
        level.Enemies.ChangeWaveNumber(3 - level.Enemies.GetLastWave());
        level.Kills(8);

        level.Ui.GameOverPanel!.GameObject.SetActive(true);
        level.Host.Step();

        var board = level.Ui.GameOverPanel.HighScorePanel!;
        Assert.True(board.IsShown);
        Assert.Equal("3", board.CurrentWaveText!.Value);
        Assert.Equal("8", board.CurrentKillText!.Value);
        Assert.Equal(level.LeaderboardId, board.CurrentLeaderboardId);
        Assert.Equal(["13 5", "4 2"], board.HighscoreRows.Select(r => r.Wave!.Value + " " + r.Kills!.Value));
    }

    [Theory]
    [InlineData(true, "Level_1")]
    [InlineData(false, LevelManager.MenuSceneName)]
    public void Retry_reloads_the_level_and_exit_loads_the_menu(bool retry, string scene)
    {
        var level = new HudLevel();
        var panel = level.Ui.GameOverPanel!;
        panel.GameObject.SetActive(true);
        level.Host.Step();

        level.Host.Click(retry ? panel.RetryButton! : panel.ExitButton!);
        level.Host.Step(2);

        Assert.Equal(scene, level.Host.World.Scenes.ActiveScene.Name);
        // For a retry this is the proof of a reload, since the scene is called Level_1 before and
        // after. The old interface must be gone in both cases.
        Assert.False(level.Ui.IsAlive);
        Assert.Empty(level.Host.Errors);
    }

    [Fact]
    public void The_hud_hides_its_end_panels_before_the_first_frame_and_the_game_over_hides_the_play_interface()
    {
        var level = new HudLevel();
        var ui = level.Ui;
        Assert.False(ui.DeathPanel!.GameObject.ActiveSelf);
        Assert.False(ui.GameOverPanel!.GameObject.ActiveSelf);
        Assert.False(ui.BeyondBorderTimerPanel!.ActiveSelf);
        // The stand-ins of the level builder are gone: one of each panel in the scene.
        Assert.Single(level.Host.FindAll<GoldPanel>());
        Assert.Single(level.Host.FindAll<StartWavePanel>());

        FlowManager.Instance.GameOver();
        level.Host.Step();

        // ActiveInHierarchy also turns false when a parent is switched off, so it doesn't matter
        // whether a panel is hidden by itself or along with its parent.
        foreach (var hidden in new[] { ui.GoldPanel!.GameObject, ui.ShipHealthPanel!.GameObject, ui.EquipmentJoystick!, ui.SpawnableContenerCanvas! })
            Assert.False(hidden.ActiveInHierarchy, hidden.Name);
        Assert.True(ui.DeathPanel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Throws from both score calls before any callback can run. Sign-in, friends and profiles
    /// still answer through their callbacks, with a failure or an empty list, so that an error in a
    /// test can only stem from the scores.
    /// </summary>
    private sealed class ThrowingGameServices : IGameServices
    {
        public bool IsAuthenticated => false;
        public void Activate() { }
        public void Authenticate(AuthenticationMode mode, Action<SignInStatus> callback) => callback(SignInStatus.InternalError);
        public void ShowAchievementsScreen() { }
        public void LoadScores(string leaderboardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
            LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback) => throw new InvalidOperationException("offline");
        public void AskForFriendsResolution(Action<FriendsResolutionStatus> callback) => callback(FriendsResolutionStatus.Failed);
        public void LoadUserProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback) => callback([]);
        public void ReportScore(long score, string leaderboardId, Action<bool> callback) => throw new InvalidOperationException("offline");
        public void UnlockAchievement(string achievementId) { }
        public void IncrementAchievement(string achievementId, int steps) { }
    }
}

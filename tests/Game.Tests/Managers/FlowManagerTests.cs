/*
 * Checks how FlowManager moves a whole level between play, building, ship refit, tutorial, pause
 * and game over. Playing gives a level in play mode, and each test then calls the flow and reads
 * the result from the parts it steers: camera, player input, time scale, joysticks, menus and
 * sites. These parts are shared by the modes, so many tests go back to play or disturb a value
 * first to prove what a call resets. Game over is final here: later calls to GameOver or Pause
 * leave the level as it is.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Managers;

public class FlowManagerTests
{
    /// <summary>
    /// True when both joysticks are up, so it turns false as soon as either one is hidden.
    /// </summary>
    private static bool Hud(LevelFixture level) => level.Ui.MovementJoystick!.ActiveSelf && level.Ui.EquipmentJoystick!.ActiveSelf;

    /// <summary>
    /// Forcing the mode applies the play settings for the HUD, input, camera and time. A new level
    /// reports PlayMode already, so an unforced call would skip them.
    /// </summary>
    private static LevelFixture Playing()
    {
        var level = new LevelFixture();
        level.Flow.SetMode(GameMode.PlayMode, true);
        return level;
    }

    /// <summary>
    /// Building the fixture is what prepares the level, so no mode is set here and the checks see
    /// the state before play has been entered.
    /// </summary>
    [Fact]
    public void Preparing_the_level_hides_the_menus_puts_up_the_base_and_clears_the_gold()
    {
        var level = new LevelFixture();
        // Each test builds its own level, so the static instances must point to the managers of
        // the newest one.
        Assert.Same(level.Flow, FlowManager.Instance);
        Assert.Same(level.Camera, CameraManager.Instance);
        Assert.Same(level.Civil, level.BuyPanel.ActiveBuilderHandler);
        Assert.False(level.Civil.CardsScrollRect!.ActiveSelf || level.Civil.BackButton!.ActiveSelf);
        Assert.False(level.Defense.CardsScrollRect!.ActiveSelf || level.Defense.BackButton!.ActiveSelf);
        Assert.False(level.ShipMenu.CardsScrollRect!.ActiveSelf || level.ShipMenu.ShipUpgradePanel!.ActiveSelf);
        // The base takes the first site and leaves the other two free. Other tests rely on this
        // when they start filling sites at index 1.
        var home = Assert.Single(level.Game.Buildings);
        Assert.Equal("Base", home.EntityType);
        Assert.Same(level.Sites[0], home.ConstructionSite);
        Assert.Equal(level.Sites[0].Transform.Position, home.Transform.Position);
        Assert.False(level.Sites[1].Occupied || level.Sites[2].Occupied);
        Assert.Equal(0, level.Game.Gold);
        Assert.Equal(0, level.Ui.GoldPanel!.Gold);
        Assert.False(level.Flow.IsGameOver);
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
    }

    [Fact]
    public void Setting_the_current_mode_again_does_nothing_unless_forced()
    {
        var level = Playing();
        // Time, input and camera are moved away from their play values, so that a call that does
        // nothing can be told from one that applies the mode again.
        level.World.Time.TimeScale = 0.5f;
        level.Player.UpdateInput = false;
        level.Camera.CameraMode = CameraMode.Builder;

        level.Flow.SetMode(GameMode.PlayMode, false);
        Assert.Equal(0.5f, level.World.Time.TimeScale);
        Assert.False(level.Player.UpdateInput);
        Assert.Equal(CameraMode.Builder, level.Camera.CameraMode);

        level.Flow.SetMode(GameMode.PlayMode, true);
        Assert.Equal(1f, level.World.Time.TimeScale);
        Assert.True(level.Player.UpdateInput);
        Assert.Equal(CameraMode.FollowPlayer, level.Camera.CameraMode);
        Assert.True(Hud(level));
    }

    /// <summary>
    /// Both changes are unforced, which works because the mode really differs each time.
    /// </summary>
    [Fact]
    public void The_tutorial_stops_the_hud_input_and_time_and_play_restores_them()
    {
        var level = Playing();
        level.Flow.SetMode(GameMode.TutorialMode, false);
        Assert.False(Hud(level));
        Assert.False(level.Player.UpdateInput);
        Assert.Equal(0f, level.World.Time.TimeScale);

        level.Flow.SetMode(GameMode.PlayMode, false);
        Assert.True(Hud(level));
        Assert.True(level.Player.UpdateInput);
        Assert.Equal(1f, level.World.Time.TimeScale);
    }

    /// <summary>
    /// Resuming follows the mode: the tutorial keeps time at 0, so after UnPause the buttons are
    /// back to their playing state but time still stands.
    /// </summary>
    [Theory]
    [InlineData(GameMode.PlayMode, 1f)]
    [InlineData(GameMode.TutorialMode, 0f)]
    public void Resuming_returns_the_playing_view_and_restarts_time_except_in_the_tutorial(GameMode mode, float timeScale)
    {
        var level = Playing();
        level.Flow.SetMode(mode, false);
        level.Flow.Pause();
        Assert.Equal(0f, level.World.Time.TimeScale);
        Assert.True(level.Pause.ResumeButton!.ActiveSelf && level.Pause.DimBackground!.ActiveSelf);
        Assert.False(level.Pause.PauseButton!.ActiveSelf);
        // While paused the device may go to sleep by its own setting, and resuming keeps the
        // screen awake again.
        Assert.Equal(ScreenSleepTimeout.SystemSetting, level.Application.SleepTimeout);

        level.Flow.UnPause();
        Assert.Equal(timeScale, level.World.Time.TimeScale);
        Assert.True(level.Pause.PauseButton.ActiveSelf);
        Assert.False(level.Pause.ResumeButton.ActiveSelf || level.Pause.DimBackground.ActiveSelf);
        Assert.Equal(ScreenSleepTimeout.NeverSleep, level.Application.SleepTimeout);
    }

    [Fact]
    public void Sending_the_application_to_the_background_pauses_and_coming_back_keeps_the_pause()
    {
        var level = Playing();
        level.Host.SetApplicationPause(true);
        Assert.Equal(0f, level.World.Time.TimeScale);
        Assert.True(level.Pause.ResumeButton!.ActiveSelf);
        // Coming back to the foreground does not resume by itself. Time stays at 0 and the resume
        // button stays up, so it takes an UnPause to go on.
        level.Host.SetApplicationPause(false);
        Assert.Equal(0f, level.World.Time.TimeScale);
        Assert.True(level.Pause.ResumeButton.ActiveSelf);
    }

    [Fact]
    public void Game_over_stops_the_enemies_shows_the_death_panel_hides_the_play_interface_and_plays_the_music_once()
    {
        var level = Playing();
        // The interwave view is opened and the parts below are switched on, so the later check
        // that they are hidden cannot pass merely because they were never shown.
        level.Interwave.ShowView();
        // Whatever of the play interface is up when the run ends goes.
        foreach (var part in level.GameOverHidden) part.SetActive(true);
        Assert.False(level.Ui.DeathPanel!.GameObject.ActiveSelf);
        level.Flow.GameOver();

        Assert.True(level.Flow.IsGameOver);
        // Enemies are halted through the flag on CheatManager, not by stopping time, which is why
        // the time scale can stay at 1.
        Assert.True(CheatManager.Instance.AreEnemiesStopped);
        Assert.True(level.Ui.DeathPanel!.GameObject.ActiveSelf);
        Assert.All(level.GameOverHidden, go => Assert.False(go.ActiveSelf, go.Name));
        Assert.Equal(1, MusicManager.Instance.GameOverSoundsPlayed);
        // Sinking and effects finish: mode and time are left alone.
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
        Assert.Equal(1f, level.World.Time.TimeScale);

        // The gold panel is put up again as a probe. A second GameOver must neither hide it nor
        // count another game over sound, so the work is done once per run.
        level.Ui.GoldPanel!.GameObject.SetActive(true);
        level.Flow.GameOver();
        Assert.True(level.Ui.GoldPanel.GameObject.ActiveSelf);
        Assert.Equal(1, MusicManager.Instance.GameOverSoundsPlayed);
        Assert.True(level.Flow.IsGameOver);
    }

    /// <summary>
    /// Pause has to give way once the run is over: stopping time here would freeze the sinking and
    /// effects that GameOver lets finish. The sleep setting must not change to the paused one
    /// either.
    /// </summary>
    [Fact]
    public void Pausing_after_game_over_shows_nothing_and_leaves_time_running()
    {
        var level = Playing();
        level.Flow.GameOver();
        level.Flow.Pause();
        Assert.Equal(1f, level.World.Time.TimeScale);
        Assert.False(level.Pause.ResumeButton!.ActiveSelf);
        Assert.NotEqual(ScreenSleepTimeout.SystemSetting, level.Application.SleepTimeout);
    }

    /// <summary>
    /// Each row gives the camera, time scale and ship menu a mode must produce. Count is accepted
    /// as a mode too: it follows the player with time running, but with input and joysticks off.
    /// </summary>
    [Theory]
    [InlineData(GameMode.BuilderMode, CameraMode.Builder, 1f, false)]
    [InlineData(GameMode.ShipUpgradeMode, CameraMode.UpgradeShip, 1f, true)]
    [InlineData(GameMode.TutorialMode, CameraMode.FollowPlayer, 0f, false)]
    [InlineData(GameMode.Count, CameraMode.FollowPlayer, 1f, false)]
    public void Every_mode_switches_camera_input_time_and_menus_and_play_switches_them_back(
        GameMode mode, CameraMode cameraMode, float timeScale, bool shipMenu)
    {
        var level = Playing();
        // The civil menu is opened beforehand, so that the builder row has something to hide when
        // it returns to play.
        level.Civil.ShowView(BuilderPhase.ChooseCard, false);

        level.Flow.SetMode(mode, false);
        Assert.Equal(mode, level.Flow.GameMode);
        Assert.Equal(cameraMode, level.Camera.CameraMode);
        // Entering a mode leaves camera input locked, even in the builder. It is unlocked later,
        // when a building is chosen or demolishing or repairing starts.
        Assert.False(level.Camera.UnlockInput);
        Assert.False(level.Player.UpdateInput);
        Assert.False(Hud(level));
        Assert.Equal(timeScale, level.World.Time.TimeScale);
        Assert.Equal(shipMenu, level.ShipMenu.CardsScrollRect!.ActiveSelf);
        // The ship menu must open at its first phase, from which ChooseShip moves it on to
        // confirming.
        if (shipMenu) Assert.Equal(ShipUpgradePhase.ChooseCard, level.ShipMenu.ShipUpgradePhase);

        level.Flow.SetMode(GameMode.PlayMode, false);
        Assert.Equal(CameraMode.FollowPlayer, level.Camera.CameraMode);
        Assert.Same(level.PlayerShip.Transform, level.Camera.CameraTarget);
        Assert.True(level.Player.UpdateInput);
        Assert.True(Hud(level));
        Assert.Equal(1f, level.World.Time.TimeScale);
        Assert.False(level.ShipMenu.CardsScrollRect.ActiveSelf);
        if (mode == GameMode.BuilderMode)
        {
            // Leaving the builder hides both build menus with their back buttons and the sites.
            Assert.False(level.Civil.CardsScrollRect!.ActiveSelf || level.Civil.BackButton!.ActiveSelf);
            Assert.All(level.Sites, s => Assert.False(s.GameObject.ActiveSelf));
        }
    }

    /// <summary>
    /// The value 7 lies outside the enumeration, unlike Count. It must be refused before anything
    /// is switched, so the old mode and the joysticks are still in place after the exception.
    /// </summary>
    [Fact]
    public void A_mode_outside_the_enumeration_is_refused_naming_gameMode_and_the_mode_stays()
    {
        var level = Playing();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => level.Flow.SetMode((GameMode)7, false));
        Assert.Equal("gameMode", error.ParamName);
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
        Assert.True(Hud(level));
    }

    [Fact]
    public void Choosing_a_building_shows_the_sites_and_the_placing_phase_and_the_same_card_again_clears_it()
    {
        var level = Playing();
        level.Flow.SetMode(GameMode.BuilderMode, false);

        level.Flow.SetBuilding("Tavern");
        Assert.Equal("Tavern", level.Builder.ChosenBuildingName);
        Assert.Equal(BuilderPhase.BuildChosenBuilding, level.Civil.BuilderPhase);
        Assert.True(level.Civil.BackButton!.ActiveSelf);
        Assert.True(level.Camera.UnlockInput);
        // The first site holds the base and is therefore not offered, while the two free ones are
        // shown.
        Assert.Equal([false, true, true], level.Sites.Select(s => s.GameObject.ActiveSelf));

        // Choosing the same name twice works as a toggle: the choice falls back to NoName and the
        // sites are hidden again.
        level.Flow.SetBuilding("Tavern");
        Assert.Equal(BuilderController.NoName, level.Builder.ChosenBuildingName);
        Assert.All(level.Sites, s => Assert.False(s.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Both menus share the phase, and the single civil back button serves them together, so the
    /// defense one must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Demolish_and_repair_open_both_build_menus_with_only_the_civil_back_button(bool removing)
    {
        var level = Playing();
        level.Flow.SetMode(GameMode.BuilderMode, false);
        if (removing) level.Flow.SetRemovingBuildings();
        else level.Flow.SetRepairBuildings();

        var phase = removing ? BuilderPhase.RemoveBuildings : BuilderPhase.RepairBuildings;
        Assert.Equal(phase, level.Civil.BuilderPhase);
        Assert.Equal(phase, level.Defense.BuilderPhase);
        Assert.True(level.Civil.BackButton!.ActiveSelf);
        Assert.False(level.Defense.BackButton!.ActiveSelf);
        Assert.True(level.Camera.UnlockInput);
    }

    /// <summary>
    /// The two rows sit on either side of the price: the exact cost is enough and leaves 0 gold,
    /// while one coin less must leave the whole refit untouched.
    /// </summary>
    [Theory]
    [InlineData(LevelFixture.FrigateCost, true)]
    [InlineData(LevelFixture.FrigateCost - 1, false)]
    public void Upgrading_the_ship_pays_swaps_in_place_and_returns_to_play_or_changes_nothing(int gold, bool bought)
    {
        var level = Playing();
        level.Flow.SetMode(GameMode.ShipUpgradeMode, false);
        level.Game.SetGold(gold);
        // The old ship is kept in a variable because PlayerShip refers to the new one after a
        // purchase.
        var oldShip = level.PlayerShip;
        // The ship is moved away from its starting place, so a new ship that merely appeared there
        // would fail the position check.
        oldShip.Transform.SetPositionAndRotation(new Vector3(12f, 0f, -3f), Rotations.Euler(0f, 40f, 0f));

        level.Flow.ChooseShip("Frigate");
        Assert.Equal(ShipUpgradePhase.ConfirmCard, level.ShipMenu.ShipUpgradePhase);
        Assert.True(level.ShipMenu.ShipUpgradePanel!.ActiveSelf);
        Assert.Equal(oldShip.Transform.Position, level.Refit.SkipSketch!.Transform.Position);
        // The frigate is already chosen, so SetShip returns false. Unlike SetBuilding, repeating
        // the name does not clear the choice, as the failed purchase below still finds it.
        Assert.False(level.Refit.SetShip("Frigate"));

        level.Flow.TryToUpgradeShip();
        if (bought)
        {
            Assert.Equal(0, level.Game.Gold);
            Assert.Equal("Frigate", level.PlayerShip.EntityType);
            Assert.Equal(new Vector3(12f, 0f, -3f), level.PlayerShip.Transform.Position);
            Assert.True(level.PlayerShip.ShipController!.Friendly);
            // The replaced ship must be out of the scene and must not be marked as pooled.
            Assert.False(oldShip.GameObject.ActiveSelf || oldShip.Pooled);
            Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
            // A successful refit also leaves the shopping side: the interwave view is active
            // again, the buy panel is gone and the choice is cleared.
            Assert.True(level.Interwave.GameObject.ActiveSelf);
            Assert.False(level.BuyPanel.GameObject.ActiveSelf);
            Assert.False(level.ShipMenu.CardsScrollRect!.ActiveSelf || level.Refit.SkipSketch.GameObject.ActiveSelf);
            Assert.Equal(ShipUpgradeController.NoName, level.Refit.ChosenShipName);
        }
        else
        {
            Assert.Equal(gold, level.Game.Gold);
            Assert.Same(oldShip, level.PlayerShip);
            // After a refused purchase the player remains in the refit with the frigate chosen and
            // its sketch visible, so the attempt can be repeated once there is enough gold.
            Assert.Equal(GameMode.ShipUpgradeMode, level.Flow.GameMode);
            Assert.Equal("Frigate", level.Refit.ChosenShipName);
            Assert.True(level.Refit.SkipSketch.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The base already fills the first of three sites. One more building leaves a site free and
    /// unlocks nothing, and the second fills the last and unlocks once.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Builder_unlocks_only_when_every_site_is_occupied(int buildingsPut, bool unlocked)
    {
        var level = Playing();
        // The index starts at 1 to skip the base's site, and the tavern and tower go to different
        // sites.
        for (int i = 1; i <= buildingsPut; i++) ((Building)level.Pool.GetEntity(i == 1 ? "Tavern" : "Tower")!).Activate(level.Sites[i]);
        Assert.Equal(unlocked ? 1 : 0, level.ServiceCalls("UnlockAchievement(Builder)"));
    }

    [Fact]
    public void Magnification_looks_at_the_anchor_with_input_locked()
    {
        var level = Playing();
        var anchor = level.Sites[2].Transform;
        // Input is unlocked first, so the check below proves that the magnification call locks it.
        level.Camera.UnlockInput = true;
        level.Flow.SetMagnificationCameraMode(anchor);
        Assert.Equal(CameraMode.Magnification, level.Camera.CameraMode);
        Assert.Same(anchor, level.Camera.CameraTarget);
        Assert.False(level.Camera.UnlockInput);
        // Looking at another anchor changes the camera's target and leaves the builder's own
        // anchor alone.
        Assert.Same(level.Builder.CameraAnchor!.Transform, level.Flow.GetBuilderAnchorTransform());
    }
}

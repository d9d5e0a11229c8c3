/*
 * Plays one headless game by key presses alone, from the menu into Level_1, through a pause and a
 * lost run, and back to the menu. A single host carries the whole way, so each step relies on the
 * screen and the focus left by the step before. Logged errors are checked once, at the very end.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Scenarios;

public class KeyboardOnlyTests
{
    [Fact]
    public void From_the_menu_to_a_lost_run_and_back_without_the_pointer()
    {
        var host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        // Written before the menu loads, so no tutorial message takes the focus or the Enter
        // presses later on.
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        var navigation = host.World.Ui.Navigation;

        host.PressKey(Key.Down);
        Assert.Equal("Play", navigation.Focused?.GameObject.Name);
        host.PressKey(Key.Enter);
        Assert.True(host.Find<MapPanelHandler>().IsShown);
        host.PressKey(Key.Tab);
        Assert.Equal("Level 1", navigation.Focused?.GameObject.Name);
        host.PressKey(Key.Enter);
        host.StepUntil(() => host.World.Scenes.ActiveScene.Name == "Level_1", 300, "the level");
        host.Step(3);

        // Paused, the keys move through the pause menu and Enter resumes.
        host.PressKey(PauseHandler.PauseKey);
        host.PressKey(Key.Down);
        Assert.Equal("Resume", navigation.Focused?.GameObject.Name);
        host.PressKey(Key.Enter);
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.Null(navigation.Scope);

        var player = GameManager.Instance.PlayerController!.ShipController!;
        // Damage equal to the whole hull loses the run in one call, with no fight to wait for.
        player.TakeDamage(player.Ship!.Health, byPlayer: false);
        host.StepSeconds(DeathPanel.GameOverDelay + 0.5f);
        var gameOver = host.Find<UIManager>().GameOverPanel!;
        Assert.True(gameOver.GameObject.ActiveSelf);
        // Stops at Exit wherever it stands in the ring; the bound of 12 turns a missing button
        // into a failed assertion, not an endless loop.
        for (int i = 0; i < 12 && navigation.Focused?.GameObject.Name != "Exit"; i++) host.PressKey(Key.Tab);
        Assert.Equal("Exit", navigation.Focused?.GameObject.Name);
        host.PressKey(Key.Enter);
        host.StepUntil(() => host.World.Scenes.ActiveScene.Name == LevelManager.MenuSceneName, 300, "the menu");
        Assert.Empty(host.Errors);
    }
}

/*
 * Checks key bindings from three sides: the controls panel that edits them, the stored values they
 * are read from, and the level that obeys them. Open clicks through the menu to the panel, where a
 * click on an action's button makes it wait and the next key press answers. The level test writes
 * its bindings straight to the preferences and then holds keys down to see which of them drives
 * the button.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class ControlsPanelTests
{
    private static (HeadlessHost Host, ControlsPanelHandler Panel) Open()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        host.Click(host.FindObject("Settings").GetComponent<Button>()!);
        host.Click(host.FindObject("Controls").GetComponent<Button>()!);
        return (host, host.Find<ControlsPanelHandler>());
    }

    /// <summary>
    /// The labels are indexed by the action's numeric value, so their order has to follow the
    /// GameAction enum.
    /// </summary>
    private static string Shown(ControlsPanelHandler panel, GameAction action) => panel.KeyLabels[(int)action].Value;

    [Fact]
    public void A_key_is_rebound_unbound_marked_when_shared_and_reset()
    {
        var (host, panel) = Open();
        Assert.Equal("Q", Shown(panel, GameAction.ShootLeft));

        host.Click(panel.KeyButtons[(int)GameAction.ShootLeft]);
        // The click binds nothing yet; it only makes the panel wait for the next key.
        Assert.Equal(GameAction.ShootLeft, panel.WaitingFor);
        host.PressKey(Key.J);
        Assert.Equal(Key.J, KeyBindings.Get(host.World.Platform.Preferences, GameAction.ShootLeft));
        Assert.Equal("J", Shown(panel, GameAction.ShootLeft));

        // Shared with the right broadside: both marked, not by colour alone.
        host.Click(panel.KeyButtons[(int)GameAction.ShootLeft]);
        // The right broadside still has E here, so the new binding is accepted as a duplicate
        // instead of being refused.
        host.PressKey(Key.E);
        Assert.Equal("! E", Shown(panel, GameAction.ShootLeft));
        Assert.Equal("! E", Shown(panel, GameAction.ShootRight));

        // Escape while waiting gives up and keeps the panel; Backspace leaves the action without a key.
        host.Click(panel.KeyButtons[(int)GameAction.Build]);
        host.PressKey(Key.Back);
        Assert.Null(panel.WaitingFor);
        Assert.True(panel.IsShown);
        Assert.Equal("B", Shown(panel, GameAction.Build));
        host.Click(panel.KeyButtons[(int)GameAction.Build]);
        host.PressKey(Key.Backspace);
        Assert.Equal("—", Shown(panel, GameAction.Build));

        host.Click(panel.ResetButton!);
        // This covers both leftovers of the steps above: the shared E and the action left without
        // a key.
        foreach (var action in Enum.GetValues<GameAction>())
            Assert.Equal(KeyBindings.Name(KeyBindings.Default(action)), Shown(panel, action));
        // With no action waiting, the same key that gave up a rebinding now closes the panel.
        host.PressKey(Key.Back);
        Assert.False(panel.IsShown);
    }

    [Theory]
    // a stored value -> the key the action has
    [InlineData(-5, Key.Q)]
    [InlineData(99999, Key.Q)]
    [InlineData((int)Key.Escape, Key.Q)]
    [InlineData((int)Key.None, Key.None)]
    [InlineData((int)Key.Z, Key.Z)]
    public void A_stored_key_that_is_no_key_or_a_reserved_one_reads_as_the_default(int stored, Key expected)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(KeyBindings.PreferenceKey(GameAction.ShootLeft), stored);
        Assert.Equal(expected, KeyBindings.Get(prefs, GameAction.ShootLeft));
        Assert.False(KeyBindings.Set(prefs, GameAction.ShootLeft, Key.Escape));
    }

    [Fact]
    public void A_rebound_key_drives_its_action_in_a_level_and_its_tag_shows_it()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        // Both bindings are stored before the level loads, so the level starts with them.
        KeyBindings.Set(host.World.Platform.Preferences, GameAction.ShootLeft, Key.Z);
        KeyBindings.Set(host.World.Platform.Preferences, GameAction.GameSpeed, Key.G);
        RealLevel.LoadCalm(host);
        host.Step(3);
        var ui = host.Find<UIManager>();
        // Matching the object name as well keeps other texts that happen to read Z or Q out of the
        // check.
        Assert.Contains(host.FindAll<Text>(), t => t.Value == "Z" && t.GameObject.Name == "Key");
        Assert.DoesNotContain(host.FindAll<Text>(), t => t.Value == "Q" && t.GameObject.Name == "Key");

        host.HoldKey(Key.Z);
        host.Step();
        Assert.True(ui.ShootLeftButton!.KeyHeld);
        // A held key stays down until released, so Z has to go up before Q can be tested alone.
        host.HoldKey(Key.Z, false);
        host.HoldKey(Key.Q);
        host.Step();
        Assert.False(ui.ShootLeftButton.KeyHeld);
    }
}

/*
 * Drives the cheat overlay on a simulated sea level by key presses, touches and button clicks.
 * Each test gets its level from WithCheats, acts through the host's input, and then reads the
 * overlay's visibility or the state of the level. The touch gesture and the destroying cheats need
 * frames to run, so the host is stepped before their results are read.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class CheatOverlayTests
{
    private sealed class Level : SeaLevel
    {
        public Level() : base(seed: 5, frameDelta: 1f / 30f) { }

        public CheatManager Cheats => Host.Find<CheatManager>();
    }

    private static Level WithCheats(bool on = true)
    {
        var level = new Level();
        level.Cheats.CheatsOn = on;
        return level;
    }

    /// <summary>
    /// A held gesture counts as one flip however many frames it lasts: one Tab and four held frames
    /// make two flips, so the overlay ends hidden.
    /// </summary>
    public static TheoryData<bool, int, int, bool> Toggles => new()
    {
        // cheats on, Tab presses, frames five fingers are held, overlay showing after
        { true, 1, 0, true },
        { true, 2, 0, false },
        { true, 0, 4, true },
        { true, 1, 4, false },
        { false, 1, 4, false },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Tab_or_five_fingers_flip_the_overlay_once_per_gesture(bool on, int tabs, int fingerFrames, bool visible)
    {
        var level = WithCheats(on);
        var host = level.Host;
        for (int i = 0; i < tabs; i++) host.PressKey(Key.Tab);
        for (int frame = 0; frame < fingerFrames; frame++)
        {
            // The same five finger ids go down in the first frame and rest in the later ones, so
            // the frames read as one gesture and not as a new one each time.
            host.NextFrameInput(input =>
            {
                for (int finger = 0; finger < 5; finger++)
                    input.AddTouch(new Touch(finger, new Vector2(600f + 30f * finger, 300f), Vector2.Zero, frame == 0 ? TouchPhase.Began : TouchPhase.Stationary));
            });
            host.Step();
        }
        host.Step();

        Assert.Equal(visible, level.Cheats.IsVisible);
        // The overlay may be null when it was never shown, which counts as hidden.
        Assert.Equal(visible, level.Cheats.Overlay?.ActiveInHierarchy ?? false);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Where_Tab_moves_through_the_interface_it_does_not_show_the_overlay_but_still_hides_it()
    {
        var level = WithCheats();
        var host = level.Host;
        var panel = UiFactory.CreateCanvas(host.World, "Some Panel").GetComponent<RectTransform>()!;
        var navigation = host.World.Ui.Navigation;

        // With a navigation scope set, Tab belongs to the panel, so the hidden overlay must stay
        // hidden.
        navigation.Scope = panel;
        host.PressKey(Key.Tab);
        Assert.False(level.Cheats.IsVisible);

        navigation.Scope = null;
        host.PressKey(Key.Tab);
        Assert.True(level.Cheats.IsVisible);

        // The same scope as at the first press, but now the overlay is up: only showing is held
        // back, not hiding.
        navigation.Scope = panel;
        host.PressKey(Key.Tab);
        Assert.False(level.Cheats.IsVisible);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_overlays_buttons_change_the_running_level()
    {
        var level = WithCheats();
        var host = level.Host;
        var game = level.Game;
        var enemies = new[] { level.Enemy(new Vector3(40f, 0f, 40f), sailing: true), level.Enemy(new Vector3(-40f, 0f, 50f), sailing: true) };
        host.PressKey(Key.Tab);
        void Tap(string name) => host.Click(host.FindObject(name).GetComponent<Button>()!);

        // Read before the taps, so the expected values do not depend on what the level starts
        // with.
        int gold = game.Gold, mines = game.Mines, wave = EnemyManager.Instance.GetLastWave();
        Tap("Gold +1000");
        Tap("Mines +5");
        Tap("Wave +1");
        Tap("Wave +1");
        Tap("Wave -1");
        Tap("Ship god mode");
        Tap("Stop enemies");
        Assert.Equal(gold + 1000, game.Gold);
        // At the mine limit the button adds nothing. Below it the full five are expected, even
        // past the limit: 8 mines with a limit of 10 would become 13.
        Assert.Equal(mines < game.MineLimit ? mines + 5 : mines, game.Mines);
        // Two steps up and one down leave the wave one higher.
        Assert.Equal(wave + 1, EnemyManager.Instance.GetLastWave());
        Assert.True(level.Player.GodMode);
        Assert.True(level.Cheats.AreEnemiesStopped);

        Tap("Destroy all enemies");
        host.Step(2);
        Assert.All(enemies, e => Assert.Equal(0, e.Health));

        // God mode was switched on above; this second tap switches it off before the ship is to be
        // killed.
        Tap("Ship god mode");
        Tap("Kill yourself");
        host.Step(2);
        Assert.Equal(0, level.Player.Health);
        Assert.Empty(host.Errors);
    }
}

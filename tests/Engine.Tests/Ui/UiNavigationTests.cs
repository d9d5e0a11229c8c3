/*
 * Checks moving the UI focus by Tab, arrow keys and gamepad, and acting on the focused control.
 * Grid builds one layout for all tests and makes its panel the navigation scope; the tests then
 * press keys through the host and read Navigation.Focused, the clicked names or the slider's
 * value. Navigation acts only while a scope is set, and moving the mouse drops the focus.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class UiNavigationTests
{
    // A 2×2 grid of buttons and a slider under them, all in one panel named as the scope.
    private static (UiTestScene Scene, Button[] Grid, Slider Slider, List<string> Clicks) Grid()
    {
        var scene = new UiTestScene();
        var panel = UiFactory.CreateElement(scene.Root, "Panel");
        panel.Stretch();
        var clicks = new List<string>();
        var grid = new Button[4];
        string[] names = ["TopLeft", "TopRight", "BottomLeft", "BottomRight"];
        for (int i = 0; i < 4; i++)
        {
            // Reading order: i = 0 and 1 are the upper row, 2 and 3 the lower. Y grows upwards, so
            // 500 is above 380.
            var centre = new Vector2(i % 2 == 0 ? 440f : 840f, i < 2 ? 500f : 380f);
            grid[i] = scene.AddButton(names[i], centre, new Vector2(200f, 60f), panel);
            // A copy for each pass. The lambda would otherwise share the loop's i, which is 4 by
            // the time a click arrives and past the end of names.
            string name = names[i];
            grid[i].OnClick.AddListener(() => clicks.Add(name));
        }
        var slider = UiFactory.CreateSlider(panel, "Volume", 0f, 1f, new Vector2(300f, 30f));
        slider.RectTransform.Place(Vector2.Zero, new Vector2(490f, 240f), new Vector2(300f, 30f));
        slider.Value = 0.5f;
        scene.World.Ui.Navigation.Scope = panel;
        scene.Host.Step();
        return (scene, grid, slider, clicks);
    }

    /// <summary>
    /// There are five controls, so the sixth Tab wraps round to TopLeft, and Shift+Tab with no
    /// focus starts from the last one. A first arrow press only gives focus to TopLeft, so three
    /// Downs go TopLeft, BottomLeft, Volume. Left from TopLeft finds nothing and stays.
    /// </summary>
    [Theory]
    // keys pressed -> the control focused after them
    [InlineData("Tab", "TopLeft")]
    [InlineData("Tab Tab", "TopRight")]
    [InlineData("Tab Tab Tab", "BottomLeft")]
    [InlineData("Tab Tab Tab Tab Tab Tab", "TopLeft")]
    [InlineData("ShiftTab", "Volume")]
    [InlineData("Down", "TopLeft")]
    [InlineData("Down Right", "TopRight")]
    [InlineData("Down Right Down", "BottomRight")]
    [InlineData("Down Down Down", "Volume")]
    [InlineData("Down Left", "TopLeft")]
    public void Tab_steps_in_reading_order_and_arrows_move_to_the_nearest_control_that_way(string keys, string focused)
    {
        var (scene, _, _, _) = Grid();
        foreach (var key in keys.Split(' '))
        {
            if (key == "ShiftTab")
            {
                scene.Host.HoldKey(Key.LeftShift);
                scene.Host.PressKey(Key.Tab);
                scene.Host.HoldKey(Key.LeftShift, false);
            }
            else scene.Host.PressKey(Enum.Parse<Key>(key));
        }
        Assert.Equal(focused, scene.World.Ui.Navigation.Focused?.GameObject.Name);
    }

    [Fact]
    public void Enter_presses_the_focused_control_arrows_move_a_slider_and_the_mouse_takes_over()
    {
        var (scene, grid, slider, clicks) = Grid();
        var host = scene.Host;
        Assert.Null(scene.World.Ui.Navigation.Focused);
        host.PressKey(Key.Enter);
        Assert.Empty(clicks);

        host.PressKey(Key.Tab);
        Assert.Equal(UiStyle.OffWhite, ((Image)grid[0].TargetGraphic!).OutlineColor);
        host.PressKey(Key.Enter);
        // The gamepad moves the same focus as the keys: right from TopLeft to TopRight, then South
        // clicks it, which gives the second entry in clicks.
        host.HoldButton(GamepadButton.DpadRight);
        host.Step();
        host.HoldButton(GamepadButton.DpadRight, false);
        host.HoldButton(GamepadButton.South);
        host.Step();
        host.HoldButton(GamepadButton.South, false);
        host.Step();
        Assert.Equal(["TopLeft", "TopRight"], clicks);

        // Nothing lies below the slider, so a press too many leaves the focus on it.
        for (int i = 0; i < 3; i++) host.PressKey(Key.Down);
        Assert.Same(slider, scene.World.Ui.Navigation.Focused);
        // On a slider, Right changes the value by one step instead of moving the focus.
        host.PressKey(Key.Right);
        Assert.Equal(0.5f + UiNavigation.SliderStep, slider.Value, 3);

        host.PointerMove(new Vector2(100f, 100f));
        host.Step();
        Assert.Null(scene.World.Ui.Navigation.Focused);
        Assert.NotEqual(UiStyle.OffWhite, ((Image)grid[1].TargetGraphic!).OutlineColor);

        // Without a scope the keys are the game's own.
        scene.World.Ui.Navigation.Scope = null;
        host.PressKey(Key.Tab);
        Assert.Null(scene.World.Ui.Navigation.Focused);
    }
}

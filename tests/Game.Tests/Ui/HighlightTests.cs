/*
 * Drives one menu button through mouse hover and keyboard focus. The look captured before the
 * first input is the reference: it must be back exactly after each state ends, or later states
 * would build on a changed base.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui;

public class HighlightTests
{
    [Fact]
    public void A_button_under_the_mouse_gets_a_lighter_fill_and_a_light_edge_the_focused_one_a_strong_edge_and_both_give_them_back()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        var settings = host.FindObject("Settings").GetComponent<Button>()!;
        var image = (Image)settings.TargetGraphic!;
        var (fill, edge, width) = (image.Color, image.OutlineColor, image.OutlineWidth);

        host.PointerMove(settings.RectTransform.ScreenCenter);
        host.Step(2);
        Assert.Equal(SelectionState.Highlighted, settings.CurrentState);
        // The visible fill is the image's own colour times the state tint, so the check holds
        // whichever of the two the hover changes.
        var shown = image.Color * image.StateTint;
        Assert.True(shown.R > fill.R + 0.1f && shown.G > fill.G + 0.1f && shown.B > fill.B + 0.1f, $"lighter: {shown} over {fill}");
        Assert.Equal(fill.A, shown.A);
        Assert.Equal(Selectable.HoverEdge, image.OutlineColor);

        host.PointerMove(new System.Numerics.Vector2(5f, 5f));
        host.Step(2);
        Assert.Equal((fill, edge, width), (image.Color * image.StateTint, image.OutlineColor, image.OutlineWidth));

        var navigation = host.World.Ui.Navigation;
        // Presses Down until Settings has the focus. The limit of eight turns an unreachable
        // button into a failed assertion below, not an endless loop.
        for (int i = 0; i < 8 && navigation.Focused != settings; i++) host.PressKey(Key.Down);
        Assert.Same(settings, navigation.Focused);
        Assert.Equal(Selectable.FocusEdge, image.OutlineColor);
        Assert.True(image.OutlineWidth >= width + 2f);
        host.PressKey(Key.Down);
        Assert.Equal((fill, edge, width), (image.Color * image.StateTint, image.OutlineColor, image.OutlineWidth));
    }
}

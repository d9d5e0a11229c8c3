/*
 * Drives sliders, toggles and scroll views with a simulated pointer and checks the state and
 * events that result. A test builds its own UiTestScene, places widgets under its root, sends
 * presses, drags and taps through the scene's host, then reads the widgets back. The three
 * scrolling tests share CardRow, which lays out buttons in a strip wider than the view. Frames
 * advance only through the host, so motion after a release has to be stepped explicitly.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class UiWidgetTests
{
    [Theory]
    // drag to a share of the slide area -> value of a whole-number slider from 0 to 10
    [InlineData(0.73f, 7f)]
    [InlineData(0.26f, 3f)]
    [InlineData(1.4f, 10f)]
    [InlineData(-0.5f, 0f)]
    public void Dragging_a_slider_sets_whole_values_and_notifies_each_change(float share, float expected)
    {
        var scene = new UiTestScene();
        // With a range of 0 to 10, a share of 0.73 means 7.3 and rounds to 7, while 0.26 means 2.6
        // and rounds to 3. Shares beyond either end are held at 10 or 0.
        var slider = UiFactory.CreateSlider(scene.Root, "Music", 0f, 10f);
        slider.WholeNumbers = true;
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The handle's parent is the slide area, so a share of its width maps straight to a share
        // of the value range. The same rectangle gives the pointer positions and the expected
        // handle position.
        var area = slider.HandleRect!.ParentRect!;

        // Press on the track at the start, then drag.
        scene.Host.Drag(area.ScreenPointAt(new Vector2(0f, 0.5f)), area.ScreenPointAt(new Vector2(share, 0.5f)), frames: 8);

        Assert.Equal(expected, slider.Value);
        Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
        // The slider starts at 0, so the case that ends at 0 may raise no event at all. An empty
        // list then counts as 0.
        Assert.Equal(expected, seen.Count > 0 ? seen[^1] : 0f);
        // The handle sits at the value.
        Assert.Equal(area.ScreenPointAt(new Vector2(expected / 10f, 0.5f)).X, slider.HandleRect.ScreenCenter.X, 2);
    }

    [Fact]
    public void Setting_a_slider_without_notify_moves_it_silently_and_keeps_it_in_range()
    {
        var scene = new UiTestScene();
        var slider = UiFactory.CreateSlider(scene.Root, "Sound", 0f, 1f);
        int calls = 0;
        slider.OnValueChanged.AddListener(_ => calls++);

        slider.SetValueWithoutNotify(0.25f);
        // An ordinary assignment of 3 is held at the maximum of 1 and notifies. It accounts for
        // the single call counted below, since the silent set before it must add none.
        slider.Value = 3f;

        Assert.Equal(1f, slider.Value);
        Assert.Equal(1, calls);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_check_and_a_group_keeps_one_on()
    {
        var scene = new UiTestScene();
        var a = UiFactory.CreateToggle(scene.Root, "A", "Aim aids");
        var b = UiFactory.CreateToggle(scene.Root, "B", "Tutorial");
        // The centres are 120 units apart and each toggle is 40 high, so a click on one cannot
        // land on the other.
        a.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(240, 40));
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(240, 40));
        var changes = new List<bool>();
        a.OnValueChanged.AddListener(changes.Add);

        scene.Host.Click(a);
        Assert.True(a.IsOn);
        Assert.True(a.Graphic!.Enabled);
        scene.Host.Click(a);
        Assert.False(a.IsOn);
        Assert.False(a.Graphic.Enabled);
        Assert.Equal([true, false], changes);

        // Both toggles are off when they join the group, as the first one was clicked twice. The
        // group therefore starts with nothing on.
        var group = new GameObject(scene.World, "group").AddComponent<ToggleGroup>();
        a.Group = group;
        b.Group = group;
        scene.Host.Click(a);
        scene.Host.Click(b);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        // The one that is on stays on when the group does not allow none.
        scene.Host.Click(b);
        Assert.True(b.IsOn);
        Assert.Same(b, group.ActiveToggle);
    }

    /// <summary>
    /// Returns a scroll view 616 wide over content of 200 units per card plus 100. Five cards give
    /// 1100 units, so the last ones start out of view to the right.
    /// </summary>
    private static (ScrollView Scroll, Button[] Cards) CardRow(UiTestScene scene, int count)
    {
        var scroll = UiFactory.CreateScrollView(scene.Root, "Cards", new Vector2(616, 236));
        scroll.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(616, 236));
        var content = scroll.Content!;
        // A card every 200 units, the first one's centre at 100.
        content.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 200 * count + 100);
        var cards = new Button[count];
        for (int i = 0; i < count; i++)
        {
            var card = UiFactory.CreateButton(content, $"Card {i}", $"Card {i}", size: new Vector2(180, 200));
            card.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100 + 200 * i - 90, 0), new Vector2(180, 200));
            // With the pivot on the left edge, the x given above is where the card begins. Card 1
            // begins at 210 and is 180 wide, so its centre is at 300.
            card.RectTransform.Pivot = new Vector2(0f, 0.5f);
            cards[i] = card;
        }
        return (scroll, cards);
    }

    [Fact]
    public void The_viewport_mask_clips_taps_on_content_outside_it()
    {
        var scene = new UiTestScene();
        var (scroll, cards) = CardRow(scene, 5);
        var hidden = cards[4];
        var centre = hidden.RectTransform.ScreenCenter;
        var behind = scene.AddButton("Behind", centre, new Vector2(120, 120));
        // As first sibling it lies beneath the scroll view, so it gets a tap only when nothing
        // above it takes the tap.
        behind.Transform.SetAsFirstSibling();
        var clicks = UiTestScene.Count(hidden);
        var behindClicks = UiTestScene.Count(behind);
        var viewport = scroll.Viewport.ScreenRect;

        // The last card lies right of the viewport: the tap goes through to what is behind.
        Assert.False(viewport.Contains(centre));
        scene.Host.Tap(centre);
        Assert.Equal((0, 1), (clicks.Clicks(), behindClicks.Clicks()));

        scroll.HorizontalNormalizedPosition = 1f;
        // The card moved with the content, so its centre is read again. The viewport itself stays
        // put, so the rectangle taken earlier still holds.
        centre = hidden.RectTransform.ScreenCenter;
        Assert.True(viewport.Contains(centre));
        scene.Host.Tap(centre);
        Assert.Equal((1, 1), (clicks.Clicks(), behindClicks.Clicks()));
    }

    [Fact]
    public void A_drag_that_starts_on_a_card_scrolls_and_cancels_the_cards_click()
    {
        var scene = new UiTestScene();
        var (scroll, cards) = CardRow(scene, 5);
        // Without inertia the content stops where the drag leaves it, which allows an exact check
        // of the distance.
        scroll.Inertia = false;
        var clicks = UiTestScene.Count(cards[1]);
        var start = cards[1].RectTransform.ScreenCenter;

        scene.Host.Drag(start, start - new Vector2(150, 0), frames: 6);

        Assert.Equal(0, clicks.Clicks());
        // The card was pressed, so it still gets its pointer up, only without a click.
        Assert.Equal(1, clicks.Ups());
        Assert.Equal(-150f, scroll.Content!.AnchoredPosition.X, 2);
        // 150 units scrolled out of 1100 less the viewport's width. The accepted range fits a
        // scrollable width of 375 to 500 units.
        Assert.InRange(scroll.HorizontalNormalizedPosition, 0.3f, 0.4f);
    }

    [Fact]
    public void Released_content_coasts_to_a_stop_and_springs_back_inside_its_bounds()
    {
        var scene = new UiTestScene();
        var (scroll, _) = CardRow(scene, 5);
        var content = scroll.Content!;
        var viewport = scroll.Viewport;
        var middle = viewport.ScreenPointAt(new Vector2(0.8f, 0.5f));

        scene.Host.Drag(middle, middle - new Vector2(120, 0), frames: 3);
        float released = content.AnchoredPosition.X;
        scene.Host.Step(5);
        Assert.True(content.AnchoredPosition.X < released - 1f, "keeps moving after release");
        scene.Host.Step(240);
        // The velocity must reach exactly zero, not just become small, so that the content truly
        // comes to rest.
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Dragged past the start, it stretches less than the pointer moved, then returns to 0.
        scroll.HorizontalNormalizedPosition = 0f;
        var left = viewport.ScreenPointAt(new Vector2(0.2f, 0.5f));
        scene.Host.PointerDown(left);
        scene.Host.Step();
        // Moves the pointer 200 units in four steps, with a frame after each so that the scroll
        // view handles every move while the button is still held.
        for (int i = 1; i <= 4; i++) { scene.Host.PointerMove(left + new Vector2(50 * i, 0)); scene.Host.Step(); }
        float stretched = content.AnchoredPosition.X;
        Assert.InRange(stretched, 1f, 199f);
        scene.Host.PointerUp();
        scene.Host.Step(120);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 2);
    }
}

/*
 * Checks text layout, the order of draw calls and that steady frames allocate no memory. Text
 * widths rest on approximate metrics of 0.55 em per character, which makes line breaks and
 * positions easy to work out by hand. Drawing is observed through two IUiDrawSink implementations:
 * one records the calls as strings to compare order, the other just counts so that it adds no
 * allocations. The allocation tests warm up first, then compare the thread's allocated bytes
 * before and after the same work.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class UiTextAndDrawTests
{
    [Fact]
    public void Setting_the_same_number_again_allocates_nothing_and_keeps_the_version()
    {
        var scene = new UiTestScene();
        var gold = UiFactory.CreateText(scene.Root, "Gold", "", UiStyle.NumberSize, UiStyle.Gold, bold: true);
        var enemies = UiFactory.CreateText(scene.Root, "Enemies", "");
        gold.SetNumber(1250);
        enemies.SetNumbers(3, " / ", 5);
        // Reading the lines lays the text out, so the version is taken and the loop starts from a
        // settled state.
        _ = gold.Lines;
        int version = gold.Version;

        void SetAgain()
        {
            for (int i = 0; i < 1000; i++)
            {
                gold.SetNumber(1250);
                enemies.SetNumbers(3, " / ", 5);
                _ = gold.Lines;
            }
        }
        // One round first, so that what the runtime does once while these calls warm up is not counted.
        SetAgain();
        // Counts this thread's allocations alone, so tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SetAgain();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(version, gold.Version);
        Assert.Equal("1250", gold.Value);
        Assert.Equal("3 / 5", enemies.Value);

        gold.SetNumber(-150, "-");
        // The prefix is put before the number as it is, and the number keeps its own sign, hence
        // two dashes.
        Assert.Equal("--150", gold.Value);
        Assert.Equal(version + 1, gold.Version);
        gold.Value = "1250";
        // The text already reads 1250 from the assignment above, so this call must not raise the
        // version. The two real changes, to --150 and back, make the +2.
        gold.SetNumber(1250);
        Assert.Equal(version + 2, gold.Version);
    }

    /// <summary>
    /// At width 60 Time is 44 wide and fits, but Time to is 77 and does not. At width 100 Time to
    /// fits, while adding build would make 143.
    /// </summary>
    [Theory]
    // text, width of the box, lines expected (with the 0.55 em approximate metrics at 20 units: 11 per character)
    [InlineData("Time to build", TextOverflow.Overflow, 60f, new[] { "Time to build" })]
    [InlineData("Time to build", TextOverflow.Wrap, 60f, new[] { "Time", "to", "build" })]
    [InlineData("Time to build", TextOverflow.Wrap, 100f, new[] { "Time to", "build" })]
    [InlineData("Enemy wave\nincoming", TextOverflow.Wrap, 400f, new[] { "Enemy wave", "incoming" })]
    public void Lines_break_at_line_feeds_and_when_wrapping_at_spaces(string value, TextOverflow overflow, float width, string[] expected)
    {
        var scene = new UiTestScene();
        var text = UiFactory.CreateText(scene.Root, "t", value, 20f);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 200));
        text.Overflow = overflow;

        var lines = text.Lines;
        // A line is a start and a length within the value, not a string of its own. The space or
        // line feed at a break belongs to neither line.
        Assert.Equal(expected, lines.Select(l => value.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines, l => Assert.Equal(11f * l.Length, l.Width, 3));
    }

    /// <summary>
    /// The centred line starts at -55 / 2 = -27.5 with its top at 24 / 2 = 12. The lower-right one
    /// starts at 100 - 55 = 45 with its top at -50 + 24 = -26.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, -100f, 50f)]
    [InlineData(TextAlignment.MiddleCenter, -27.5f, 12f)]
    [InlineData(TextAlignment.LowerRight, 45f, -26f)]
    public void Alignment_places_lines_in_the_rect_and_shrinking_fits_the_box(TextAlignment alignment, float x, float top)
    {
        var scene = new UiTestScene();
        var text = UiFactory.CreateText(scene.Root, "t", "Gold!", 20f);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        text.Alignment = alignment;

        // Five characters are 55 wide and a line 24 tall; the rect spans -100..100 by -50..50.
        Assert.Equal(x, text.Lines[0].X, 3);
        Assert.Equal(top, text.Lines[0].Top, 3);

        text.Overflow = TextOverflow.ShrinkToFit;
        // At 80 units the five characters would be 220 wide in a box of 200, so the font has to
        // shrink. The height of 96 would still fit.
        text.FontSize = 80f;
        Assert.True(text.TextSize.X <= 200f + 1e-3f && text.TextSize.Y <= 100f + 1e-3f);
        Assert.True(text.EffectiveFontSize < 80f);
    }

    /// <summary>
    /// Turns the draw walk into a flat list of strings, so one comparison covers order, clipping
    /// and final alpha.
    /// </summary>
    private sealed class RecordingSink : IUiDrawSink
    {
        public readonly List<string> Calls = new();
        public void BeginCanvas(Canvas canvas) => Calls.Add($"canvas {canvas.Name}");
        public void SetClip(bool clipped, in UiRect screenRect) => Calls.Add(clipped ? $"clip {screenRect.X},{screenRect.Y},{screenRect.Width},{screenRect.Height}" : "noclip");
        public void DrawGraphic(Graphic graphic, Color color) => Calls.Add($"{graphic.Name} {color.A:0.##}");
    }

    [Fact]
    public void Drawing_walks_canvases_by_sort_order_and_elements_in_hierarchy_order_with_masks_and_group_alpha()
    {
        var scene = new UiTestScene();
        scene.Canvas.Name = "hud";
        // Puts the scene's canvas above the menu, so the menu is drawn first although it was
        // created second.
        scene.Canvas.SortOrder = 1;
        var menu = UiFactory.CreateCanvas(scene.World, "menu", 0);
        var panel = UiFactory.CreateImage(menu.RectTransform, "panel", Sprite.Panel, new Color(1, 1, 1, 0.8f));
        panel.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        // The mask clips what is inside the panel but not the panel itself, so the clip call comes
        // after the panel's own draw.
        panel.GameObject.AddComponent<RectMask>();
        var inside = UiFactory.CreateImage(panel.RectTransform, "inside");
        // The group fades the panel and its children: 0.8 * 0.5 = 0.4 for the panel and 1 * 0.5 =
        // 0.5 for inside. The image named after is outside the group and stays at 1.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiFactory.CreateImage(menu.RectTransform, "after");
        var hidden = UiFactory.CreateImage(menu.RectTransform, "hidden");
        hidden.GameObject.SetActive(false);
        // Fully transparent, so it must be missing from the calls, like the inactive image before
        // it.
        var clear = UiFactory.CreateImage(menu.RectTransform, "clear", null, Color.Clear);
        UiFactory.CreateImage(scene.Root, "gold");
        _ = inside;
        _ = clear;

        var sink = new RecordingSink();
        scene.World.Ui.Draw(sink);

        // The noclip after inside ends the mask before the next sibling is drawn.
        Assert.Equal(["canvas menu", "noclip", "panel 0.4", "clip 100,100,200,100", "inside 0.5", "noclip", "after 1",
            "canvas hud", "noclip", "gold 1"], sink.Calls);
    }

    private sealed class NullSink : IUiDrawSink
    {
        public int Graphics;
        public void BeginCanvas(Canvas canvas) { }
        public void SetClip(bool clipped, in UiRect screenRect) { }
        public void DrawGraphic(Graphic graphic, Color color) => Graphics++;
    }

    [Fact]
    public void Pointer_events_hit_tests_and_the_draw_walk_allocate_nothing_per_frame()
    {
        var scene = new UiTestScene();
        var slider = UiFactory.CreateSlider(scene.Root, "s", 0, 100);
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(400, 40));
        var scroll = UiFactory.CreateScrollView(scene.Root, "list");
        scroll.Content!.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 2000);
        for (int i = 0; i < 8; i++)
        {
            var card = UiFactory.CreateButton(scroll.Content, $"c{i}", $"Card {i}");
            card.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20 + 220 * i, 0), new Vector2(200, 150));
        }
        var stick = UiFactory.CreateJoystick(scene.Root, "stick");
        stick.RectTransform.Place(Vector2.Zero, new Vector2(40, 40), new Vector2(160, 160));
        var sink = new NullSink();
        var ui = scene.World.Ui;
        var input = scene.World.Input;
        var at = scroll.Viewport.ScreenCenter;

        // Drives input and UI directly instead of stepping the host, so the measurement covers
        // these calls and not a whole frame. BeginFrame comes before the new touches are added.
        // Touch 0 drags left by 3 pixels a frame across the list, and touch 1 moves 0 to 39 pixels
        // from the joystick's centre.
        void Frame(int i, TouchPhase phase)
        {
            input.BeginFrame();
            var p = at + new Vector2(-i * 3f, 0);
            input.SetMousePosition(p);
            input.AddTouch(new Touch(0, p, new Vector2(-3f, 0), phase));
            input.AddTouch(new Touch(1, stick.RectTransform.ScreenCenter + new Vector2(i % 40, 0), new Vector2(1, 0), phase));
            ui.Tick();
            ui.Draw(sink);
        }

        // Fifty frames warm up the code and start both drags; Began is sent once, so the measured
        // frames continue the same gestures.
        for (int i = 0; i < 50; i++) Frame(i, i == 0 ? TouchPhase.Began : TouchPhase.Moved);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 150; i++) Frame(i, TouchPhase.Moved);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These checks show that the measured frames really dragged, steered and drew; without
        // them, zero allocations could mean that nothing happened.
        Assert.True(scroll.IsDragging);
        Assert.True(stick.IsHeld);
        Assert.True(sink.Graphics > 20);
        Assert.Equal(0, allocated);
    }
}

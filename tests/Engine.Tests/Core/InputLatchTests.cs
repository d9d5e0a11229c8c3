using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

/// <summary>Presses that come and go between two frames are latched by the input state, keys and mouse buttons alike.</summary>
public class InputLatchTests
{
    public enum Device { Key, MouseButton }

    // Each frame the host reports the device's state now and the presses since the last frame ("d1" = down, one
    // press; "u2" = up, two presses; "u" = up, none). Each frame the game sees "D" (went down), "H" (held),
    // "U" (came up) or "-" (nothing).
    [Theory]
    [InlineData("u1 u u", "D U -")]                 // a tap released within the frame
    [InlineData("d1 d d u u", "D H H U -")]         // an ordinary press, held three frames
    [InlineData("d1 d1 d u", "D U D U")]            // released and pressed again within one frame: two presses
    [InlineData("u2 u u u u", "D U D U -")]         // a double tap within one frame
    [InlineData("u1 d1 d u", "D U D U")]            // a tap, then a press made while the tap still showed
    [InlineData("d d u u", "D H U -")]              // a host that reports only the state
    [InlineData("u9 u u u u u u u u u", "D U D U D U D U - -")] // a burst is cut to four presses
    public void Each_press_is_seen_as_one_down_edge(string reported, string seen)
    {
        foreach (var device in new[] { Device.Key, Device.MouseButton })
            Assert.Equal(seen, Run(device, reported));
    }

    [Fact]
    public void Releasing_everything_forgets_presses_not_yet_seen()
    {
        var input = new InputState();
        input.BeginFrame();
        input.ApplyKey(Key.Space, false, 3);
        input.ApplyMouseButton(0, false, 3);
        Assert.True(input.GetKeyDown(Key.Space) && input.GetMouseButtonDown(0));

        input.BeginFrame();
        input.ReleaseAll();
        for (int i = 0; i < 3; i++)
        {
            input.BeginFrame();
            input.ApplyKey(Key.Space, false, 0);
            input.ApplyMouseButton(0, false, 0);
            Assert.False(input.GetKey(Key.Space) || input.GetMouseButton(0));
        }
    }

    [Fact]
    public void A_click_latched_between_frames_begins_where_it_was_pressed_and_ends_where_it_was_released()
    {
        var input = new InputState();
        var tracker = new PointerTouchTracker();
        var pressed = new Vector2(300, 200);
        var released = new Vector2(302, 201);
        var away = new Vector2(900, 600);

        // The mouse already moved on by the time the frame reads it.
        input.BeginFrame();
        tracker.Feed(input, false, away, new PointerEdges(1, pressed, released));
        Assert.Equal([new Touch(0, pressed, Vector2.Zero, TouchPhase.Began)], input.Touches);
        Assert.True(input.GetMouseButtonDown(0));

        input.BeginFrame();
        tracker.Feed(input, false, away, new PointerEdges(0, pressed, released));
        Assert.Equal([new Touch(0, released, released - pressed, TouchPhase.Ended)], input.Touches);
        Assert.True(input.GetMouseButtonUp(0));

        input.BeginFrame();
        tracker.Feed(input, false, away, new PointerEdges(0, pressed, released));
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void A_press_made_while_the_last_one_still_shows_gets_a_touch_of_its_own()
    {
        var input = new InputState();
        var tracker = new PointerTouchTracker();
        var first = new Vector2(100, 100);
        var second = new Vector2(500, 300);

        input.BeginFrame();
        tracker.Feed(input, true, first, new PointerEdges(1, first, default));
        // Between these frames: released at the first point, pressed again at the second, still held.
        input.BeginFrame();
        tracker.Feed(input, true, second, new PointerEdges(1, second, first));
        var ended = input.Touches.ToArray();
        input.BeginFrame();
        tracker.Feed(input, true, second, default);

        Assert.Equal(TouchPhase.Ended, Assert.Single(ended).Phase);
        Assert.Equal(first, ended[0].Position);
        Assert.Equal(new Touch(0, second, Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quick_tap_on_a_button_gives_it_down_up_and_click_like_a_slow_one(bool quick)
    {
        var scene = new UiTestScene();
        var button = scene.AddButton("Start", new Vector2(640, 360), new Vector2(200, 80));
        var counts = UiTestScene.Count(button);

        if (quick) scene.Host.QuickTap(button.RectTransform.ScreenCenter);
        else scene.Host.Tap(button.RectTransform.ScreenCenter);

        Assert.Equal((1, 1, 1), (counts.Clicks(), counts.Downs(), counts.Ups()));
        Assert.False(button.IsHeld);
    }

    private static string Run(Device device, string reported)
    {
        var input = new InputState();
        var seen = new List<string>();
        foreach (var frame in reported.Split(' '))
        {
            bool down = frame[0] == 'd';
            int presses = frame.Length > 1 ? int.Parse(frame[1..]) : 0;
            input.BeginFrame();
            if (device == Device.Key) input.ApplyKey(Key.Space, down, presses);
            else input.ApplyMouseButton(0, down, presses);
            bool held = device == Device.Key ? input.GetKey(Key.Space) : input.GetMouseButton(0);
            bool wentDown = device == Device.Key ? input.GetKeyDown(Key.Space) : input.GetMouseButtonDown(0);
            bool cameUp = device == Device.Key ? input.GetKeyUp(Key.Space) : input.GetMouseButtonUp(0);
            seen.Add(wentDown ? "D" : cameUp ? "U" : held ? "H" : "-");
        }
        return string.Join(' ', seen);
    }
}

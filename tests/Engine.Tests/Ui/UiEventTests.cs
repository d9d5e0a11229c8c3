/*
 * Drives buttons with mouse, touch and key input and checks the state and events that come out.
 * The tests share a pattern: build a fresh UiTestScene, place controls at known screen points,
 * feed input through scene.Host, then compare button state or the counters made by
 * UiTestScene.Count. Those counters run on for the whole test, so an expected tuple is a total
 * since the counter was made, not the effect of the last action. The second class covers
 * World.Ui.ReleasePointers, which ends presses without clicking and keeps a pointer that is still
 * down from pressing again.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class UiEventTests
{
    [Fact]
    public void A_click_needs_down_and_up_on_the_same_button()
    {
        var scene = new UiTestScene();
        var a = scene.AddButton("A", new Vector2(300, 300), new Vector2(160, 60));
        var b = scene.AddButton("B", new Vector2(600, 300), new Vector2(160, 60));
        var ca = UiTestScene.Count(a);
        var cb = UiTestScene.Count(b);
        var host = scene.Host;

        // Tuples in these tests read clicks, downs, ups.
        host.Click(a);
        Assert.Equal((1, 1, 1), (ca.Clicks(), ca.Downs(), ca.Ups()));

        // Down on A, up on B: A hears its up wherever it happens, nobody clicks.
        host.Drag(a.RectTransform.ScreenCenter, b.RectTransform.ScreenCenter, frames: 4);
        // The drag adds a down and an up to A's earlier (1, 1, 1). The click total stays at 1
        // because the release lands on B.
        Assert.Equal((1, 2, 2), (ca.Clicks(), ca.Downs(), ca.Ups()));
        Assert.Equal((0, 0, 0), (cb.Clicks(), cb.Downs(), cb.Ups()));

        // Down on empty space, up on B.
        host.Drag(new Vector2(900, 600), b.RectTransform.ScreenCenter, frames: 4);
        // An up goes to the button that took the down, so B hears nothing from a press that began
        // on empty space.
        Assert.Equal((0, 0, 0), (cb.Clicks(), cb.Downs(), cb.Ups()));
    }

    [Fact]
    public void A_button_is_held_from_pointer_down_to_pointer_up_even_when_the_pointer_leaves_it()
    {
        var scene = new UiTestScene();
        var fire = scene.AddButton("Fire", new Vector2(300, 300), new Vector2(120, 120));
        var host = scene.Host;

        // PressOn leaves the pointer down, and no Step follows it, so the press must already be
        // processed when it returns.
        host.PressOn(fire.RectTransform);
        Assert.True(fire.IsHeld);
        Assert.Equal(SelectionState.Pressed, fire.CurrentState);

        // The button spans 240 to 360 on both axes, so this point is well outside it. The hold
        // belongs to the press and not to the hover.
        host.PointerMove(new Vector2(900, 600));
        host.Step();
        Assert.True(fire.IsHeld);

        host.PointerUp();
        host.Step();
        Assert.False(fire.IsHeld);
    }

    [Fact]
    public void A_non_interactable_button_does_nothing_and_still_covers_what_is_behind_it()
    {
        var scene = new UiTestScene();
        var behind = scene.AddButton("Behind", new Vector2(400, 400), new Vector2(200, 100));
        // Same rectangle as Behind but added later, so it lies on top and a click at its centre
        // falls on both.
        var front = scene.AddButton("Front", new Vector2(400, 400), new Vector2(200, 100));
        var cb = UiTestScene.Count(behind);
        var cf = UiTestScene.Count(front);
        front.Interactable = false;

        scene.Host.Click(front);
        // The disabled button swallows the press: it raises no events itself and Behind gets no
        // click either. Disabling a control is therefore no way to let input through.
        Assert.Equal((0, 0, 0), (cf.Clicks(), cf.Downs(), cf.Ups()));
        Assert.Equal(0, cb.Clicks());
        Assert.False(front.IsHeld);
        Assert.Equal(SelectionState.Disabled, front.CurrentState);
        Assert.Equal(front.Colors.Disabled, front.TargetGraphic!.StateTint);

        // Works again from the next click. A total of 1 also shows that the swallowed click is not
        // delivered late.
        front.Interactable = true;
        scene.Host.Click(front);
        Assert.Equal(1, cf.Clicks());
    }

    [Fact]
    public void A_group_can_switch_off_its_controls_or_let_the_pointer_through()
    {
        var scene = new UiTestScene();
        var behind = scene.AddButton("Behind", new Vector2(400, 400), new Vector2(200, 100));
        var panel = UiFactory.CreateElement(scene.Root, "Panel");
        panel.Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // Front is a child of the panel and so obeys its group. Behind hangs from the root and is
        // unaffected by it.
        var front = scene.AddButton("Front", new Vector2(400, 400), new Vector2(200, 100), panel);
        var cb = UiTestScene.Count(behind);
        var cf = UiTestScene.Count(front);

        // Front's own Interactable flag is not touched here. IsInteractable() is false because it
        // takes the group above into account, and Front still covers Behind.
        group.Interactable = false;
        scene.Host.Click(front);
        Assert.Equal((0, 0), (cf.Clicks(), cb.Clicks()));
        Assert.False(front.IsInteractable());

        // With raycasts off the hit test passes over Front, so a click at the same point now
        // reaches Behind.
        group.BlocksRaycasts = false;
        scene.Host.Click(front);
        Assert.Equal((0, 1), (cf.Clicks(), cb.Clicks()));
    }

    /// <summary>
    /// Both buttons occupy the same spot, so only canvas order can decide. Orders 5 and 0 give A
    /// although B was made later; with 0 and 0 the order of creation decides and B wins.
    /// </summary>
    [Theory]
    // sort orders of the canvases of A (made first) and B (made second): which button the tap reaches
    [InlineData(0, 0, "B")]
    [InlineData(5, 0, "A")]
    [InlineData(-1, 3, "B")]
    public void The_topmost_canvas_wins_and_ties_go_to_the_later_one(int sortA, int sortB, string expected)
    {
        var scene = new UiTestScene();
        var canvasA = UiFactory.CreateCanvas(scene.World, "A canvas", sortA);
        var canvasB = UiFactory.CreateCanvas(scene.World, "B canvas", sortB);
        var a = scene.AddButton("A", new Vector2(640, 360), new Vector2(200, 80), canvasA.RectTransform);
        var b = scene.AddButton("B", new Vector2(640, 360), new Vector2(200, 80), canvasB.RectTransform);
        var ca = UiTestScene.Count(a);
        var cb = UiTestScene.Count(b);

        scene.Host.Tap(new Vector2(640, 360));

        // The other count must be 0: a tap goes to one canvas only and does not fall through to
        // the lower one.
        Assert.Equal(expected == "A" ? (1, 0) : (0, 1), (ca.Clicks(), cb.Clicks()));
    }

    [Fact]
    public void Within_a_canvas_the_later_sibling_is_on_top_and_a_plain_panel_blocks_buttons_behind_it()
    {
        var scene = new UiTestScene();
        var under = scene.AddButton("Under", new Vector2(400, 300), new Vector2(200, 80));
        var over = scene.AddButton("Over", new Vector2(450, 300), new Vector2(200, 80));
        var cu = UiTestScene.Count(under);
        var co = UiTestScene.Count(over);

        // Under spans x from 300 to 500 and Over from 350 to 550, so x = 420 lies in both.
        scene.Host.Tap(new Vector2(420, 300));
        Assert.Equal((0, 1), (cu.Clicks(), co.Clicks()));

        // Changes only the sibling order, not the position, so the same tap now finds Under on
        // top.
        over.Transform.SetAsFirstSibling();
        scene.Host.Tap(new Vector2(420, 300));
        Assert.Equal((1, 1), (cu.Clicks(), co.Clicks()));

        var panel = UiFactory.CreatePanel(scene.Root, "Dim");
        panel.RectTransform.Stretch();
        // This point is far from both buttons, so only the stretched panel can make the answer
        // true. Being the last sibling, it also takes the tap that follows, and the totals stay at
        // (1, 1).
        Assert.True(scene.World.Ui.IsPointerOverUi(new Vector2(1200, 700)));
        scene.Host.Tap(new Vector2(420, 300));
        Assert.Equal((1, 1), (cu.Clicks(), co.Clicks()));

        // A hidden panel is neither drawn nor hit.
        panel.GameObject.SetActive(false);
        Assert.False(scene.World.Ui.IsPointerOverUi(new Vector2(1200, 700)));
        scene.Host.Tap(new Vector2(420, 300));
        Assert.Equal((2, 1), (cu.Clicks(), co.Clicks()));
    }

    [Fact]
    public void Clicks_fire_before_update_in_the_frame_the_pointer_comes_up()
    {
        var scene = new UiTestScene();
        var button = scene.AddButton("Go", new Vector2(300, 300), new Vector2(120, 60));
        var probe = new GameObject(scene.World, "probe").AddComponent<FrameProbe>();
        button.OnClick.AddListener(() => probe.Seen.Add("click"));

        scene.Host.Click(button);
        // Click takes two frames. The first has the pointer down and logs only an update; in the
        // second the pointer comes up, and the click is logged ahead of that frame's update.
        Assert.Equal(["update", "click", "update"], probe.Seen);
    }

    /// <summary>
    /// Logs its updates into the list that the test's click listener also writes to, so the order
    /// of entries is the order in which the two ran.
    /// </summary>
    private sealed class FrameProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void Update() => Seen.Add("update");
    }

    [Fact]
    public void A_shortcut_key_holds_and_clicks_the_button_like_a_pointer()
    {
        var scene = new UiTestScene();
        var button = scene.AddButton("Left", new Vector2(300, 300), new Vector2(120, 60));
        button.Shortcut = Key.Q;
        var c = UiTestScene.Count(button);

        scene.Host.HoldKey(Key.Q);
        scene.Host.Step();
        Assert.True(button.IsHeld);
        // Pressing the key counts a down but no click yet. The click comes with the release, as it
        // does for a pointer.
        Assert.Equal((0, 1), (c.Clicks(), c.Downs()));

        scene.Host.HoldKey(Key.Q, false);
        scene.Host.NextFrameInput(i => i.SetKey(Key.Q, false));
        scene.Host.Step();
        Assert.False(button.IsHeld);
        Assert.Equal((1, 1, 1), (c.Clicks(), c.Downs(), c.Ups()));
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once()
    {
        var scene = new UiTestScene();
        var left = scene.AddButton("Left", new Vector2(300, 150), new Vector2(120, 120));
        var right = scene.AddButton("Right", new Vector2(980, 150), new Vector2(120, 120));
        var l = left.RectTransform.ScreenCenter;
        var r = right.RectTransform.ScreenCenter;

        // Touches are told apart by id, here 1 and 2, so each button is held by its own finger
        // even when both land in the same frame.
        scene.Host.NextFrameInput(i => { i.AddTouch(new Touch(1, l, default, TouchPhase.Began)); i.AddTouch(new Touch(2, r, default, TouchPhase.Began)); });
        scene.Host.Step();
        Assert.True(left.IsHeld && right.IsHeld);

        // Input given to NextFrameInput lasts one frame, so a finger that stays down is reported
        // again, as Stationary. Ending finger 1 must not let go of the button under finger 2.
        scene.Host.NextFrameInput(i => { i.AddTouch(new Touch(1, l, default, TouchPhase.Ended)); i.AddTouch(new Touch(2, r, default, TouchPhase.Stationary)); });
        scene.Host.Step();
        Assert.False(left.IsHeld);
        Assert.True(right.IsHeld);

        // A finger that vanishes without an end is let go.
        scene.Host.Step();
        Assert.False(right.IsHeld);
    }

    [Fact]
    public void The_mouse_highlights_what_it_hovers()
    {
        var scene = new UiTestScene();
        var button = scene.AddButton("Hover", new Vector2(300, 300), new Vector2(120, 60));

        scene.Host.PointerMove(button.RectTransform.ScreenCenter);
        scene.Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        // Lighter, not just tinted: every channel of the fill goes up.
        var graphic = button.TargetGraphic!;
        // The tint multiplies the base colour, so a channel can only rise if its tint is above 1.
        var shown = graphic.Color * graphic.StateTint;
        Assert.True(shown.R > graphic.Color.R && shown.G > graphic.Color.G && shown.B > graphic.Color.B, $"{shown} over {graphic.Color}");

        scene.Host.PointerMove(new Vector2(900, 600));
        scene.Host.Step();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }
}

public class UiReleasePointersTests
{
    public enum Pointer { Mouse, Finger }

    /// <summary>
    /// Both cases follow the same steps. The mouse is a single pointer, so only the finger case
    /// presses the joystick as well.
    /// </summary>
    [Theory]
    [InlineData(Pointer.Mouse)]
    [InlineData(Pointer.Finger)]
    public void Released_pointers_let_go_without_a_click_and_press_nothing_until_they_come_up(Pointer pointer)
    {
        var scene = new UiTestScene();
        var held = scene.AddButton("Held", new Vector2(300, 300), new Vector2(160, 60));
        var stick = UiFactory.CreateJoystick(scene.Root, "Stick", 160f);
        stick.RectTransform.Place(Vector2.Zero, new Vector2(700, 200), new Vector2(160, 160));
        var counts = UiTestScene.Count(held);
        var host = scene.Host;
        var buttonAt = held.RectTransform.ScreenCenter;
        // Right of the stick's centre, so that finger 2 pushes it towards positive X and there is
        // a direction for the release to reset.
        var stickAt = stick.RectTransform.ScreenCenter + new Vector2(60, 0);

        // The button under the mouse, or under finger 1 with the joystick under finger 2.
        var phase = TouchPhase.Began;
        // Plays one frame with the pointer down or up. For fingers, phase carries over between
        // calls: Began on the first down frame, Stationary on later ones, then Ended once, after
        // which up frames send no touches. It must be set back to Began before a new press, or the
        // next down frame would send Ended.
        void Frame(bool down)
        {
            if (pointer == Pointer.Mouse)
            {
                if (down) host.PointerDown(buttonAt); else host.PointerUp();
            }
            else if (down || phase != TouchPhase.Ended)
            {
                var p = down ? phase : TouchPhase.Ended;
                host.NextFrameInput(input =>
                {
                    input.AddTouch(new Touch(1, buttonAt, Vector2.Zero, p));
                    input.AddTouch(new Touch(2, stickAt, Vector2.Zero, p));
                });
                phase = down ? TouchPhase.Stationary : TouchPhase.Ended;
            }
            host.Step();
        }

        Frame(down: true);
        if (pointer == Pointer.Mouse) Assert.True(held.IsHeld);
        else Assert.True(held.IsHeld && stick.IsHeld && stick.Direction.X > 0.5f);

        scene.World.Ui.ReleasePointers();
        // No frame is stepped between the release and these checks: the hold, the stick's
        // direction and the up event are all settled inside the call.
        Assert.False(held.IsHeld);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal((0, 1, 1), (counts.Clicks(), counts.Downs(), counts.Ups()));

        // Still down over the button: it neither presses again nor clicks when it comes up.
        Frame(down: true);
        Frame(down: true);
        Assert.False(held.IsHeld);
        Frame(down: false);
        Assert.Equal((0, 1, 1), (counts.Clicks(), counts.Downs(), counts.Ups()));

        // A new press after that is an ordinary one.
        phase = TouchPhase.Began;
        Frame(down: true);
        Frame(down: false);
        // One ordinary press and release adds one to each of the earlier totals, (0, 1, 1).
        Assert.Equal((1, 2, 2), (counts.Clicks(), counts.Downs(), counts.Ups()));
    }

    [Fact]
    public void A_click_handler_that_releases_every_pointer_sends_its_own_button_one_up()
    {
        var scene = new UiTestScene();
        var button = scene.AddButton("Opens", new Vector2(300, 300), new Vector2(160, 60));
        var counts = UiTestScene.Count(button);
        // The handler runs while the button's own press is being finished, so ReleasePointers
        // meets a press that is already ending. A second up sent from there would leave more ups
        // than downs after the two clicks.
        button.OnClick.AddListener(scene.World.Ui.ReleasePointers);

        scene.Host.Click(button);
        scene.Host.Click(button);

        Assert.Equal((2, 2, 2), (counts.Clicks(), counts.Downs(), counts.Ups()));
    }
}

/*
 * Runs the game's notification manager in a headless host and checks how side messages, tutorial
 * bubbles, banners and panels enter, rest, leave and report back. MessageStage builds the canvas,
 * the two parents and the manager; a test then shows a message and steps the host frame by frame.
 * CurrentNotification holds the latest message, so it has to be read right after each show call.
 * Expected distances and times are computed from the fixed frame length and screen size, which
 * keeps the results independent of the machine's speed. The last tests cover refused types,
 * missing templates and the movement step on its own.
 */
using System.Numerics;
using Brinewatch.Engine;
using static Brinewatch.Game.NotificationManager;

namespace Brinewatch.Game.Tests.Ui;

/// <summary>A canvas with the message parents and the manager holding the game's own templates.</summary>
internal sealed class MessageStage
{
    /// <summary>
    /// At sixty frames a second, ten seconds of showing come to 600 frames, which is why the stay
    /// test accepts 599 to 601.
    /// </summary>
    public const float Frame = 1f / 60f;

    public readonly HeadlessHost Host = new(seed: 1, frameDelta: Frame, screenWidth: 1280, screenHeight: 720);
    public readonly NotificationManager Manager;

    public MessageStage()
    {
        var world = Host.World;
        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        canvas.RectTransform.Stretch();
        var messages = UiFactory.CreateElement(canvas.RectTransform, "Notifications");
        messages.Stretch();
        var tutorial = UiFactory.CreateElement(canvas.RectTransform, "Tutorial");
        tutorial.Stretch();
        Manager = new GameObject(world, "NotificationManager").AddComponent<NotificationManager>();
        Manager.NotificationParent = messages.GameObject;
        Manager.TutorialParent = tutorial.GameObject;
        Manager.BannerTemplate = NotificationTemplates.Banner();
        Manager.PanelNotificationTemplate = NotificationTemplates.Panel();
        Manager.TutorialNotificationTemplate = NotificationTemplates.Tutorial();
        Manager.SideNotificationTemplate = NotificationTemplates.Side();
        // One frame passes before the stage is handed out, so the tests show their messages on a
        // manager that has already been through a step.
        Host.Step();
    }

    /// <summary>Movement per frame: InOutTime × frame time × screen width.</summary>
    public float Step(UiNotification n) => n.InOutTime * Frame * Host.World.Screen.Width;

    /// <summary>
    /// Both instant flags are false, so the message slides both ways. The cast relies on the show
    /// call having just replaced CurrentNotification; a second show before the read would return
    /// the wrong message.
    /// </summary>
    public SideNotification Side(string text, Action? callback = null)
    {
        Manager.ShowNotification(NotificationType.Side, text, false, false, callback);
        return (SideNotification)Manager.CurrentNotification!;
    }

    /// <summary>
    /// Resting height of a side message, counted from the newest (0) upwards. At 720 pixels the
    /// newest rests at -72 + 80 = 8 and the one before it at -72 + 160 = 88.
    /// </summary>
    public float Slot(int fromNewest) => -0.1f * Host.World.Screen.Height + 80f * (fromNewest + 1);

    public int Alive<T>() where T : UiNotification => Host.FindAll<T>().Count(n => n.IsAlive);
}

public class NotificationTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_side_message_slides_in_stays_and_leaves_on_real_time_whatever_the_time_scale(float timeScale)
    {
        var stage = new MessageStage();
        // Set before the message is shown, so its whole life runs under this scale. With 0 the
        // scaled clock stands still, and a message timed by it would stay where it started.
        stage.Host.World.Time.TimeScale = timeScale;
        int callbacks = 0;
        var side = stage.Side("Ahoy", () => callbacks++);
        Assert.Equal("Ahoy", side.NotificationText!.Value);
        float d = stage.Step(side);

        stage.Host.Step();
        Assert.Equal(SideNotification.OutX + d, side.Position.X, 3);
        Assert.Equal(stage.Slot(0), side.ScreenInPosition.Y);

        // 768 pixels at d a frame in, a rest until ten seconds are counted, 768 pixels out.
        float slideFrames = -SideNotification.OutX / d;
        // The 1 is the frame already stepped above; StepUntil counts from its own call.
        int inFrames = 1 + stage.Host.StepUntil(() => side.Position.X == 0f, 2000, "in");
        // The slide rarely divides into whole steps, and the last one is cut short at the target,
        // hence the few frames of slack.
        Assert.InRange(inFrames, (int)slideFrames - 1, (int)slideFrames + 2);
        Assert.Equal(stage.Slot(0), side.Position.Y);
        // Adding inFrames makes this the count since the message appeared: the ten seconds include
        // the slide in, so a slower slide shortens the rest.
        int stayFrames = inFrames + stage.Host.StepUntil(() => !side.CountTime, 2000, "stay over");
        Assert.InRange(stayFrames, 599, 601);
        // On the frame the count ends, the message has been given its way out as target but has
        // not moved yet.
        Assert.Equal(0f, side.Position.X);
        Assert.Equal(side.ScreenOutPosition, side.TargetPosition);

        int outFrames = stage.Host.StepUntil(() => callbacks > 0, 2000, "out");
        Assert.InRange(outFrames, (int)slideFrames - 1, (int)slideFrames + 2);
        Assert.False(side.IsAlive);
        Assert.Empty(stage.Manager.SideNotifications);
        // Extra frames after the message is gone would reveal a callback that runs twice.
        stage.Host.Step(5);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void A_third_side_message_on_a_later_frame_drops_the_oldest_at_once_with_its_callback()
    {
        var stage = new MessageStage();
        var calls = new List<string>();
        // Each callback records its own text, so the list shows which message ended and in what
        // order.
        var first = stage.Side("1", () => calls.Add("1"));
        stage.Host.Step(30);
        var second = stage.Side("2", () => calls.Add("2"));
        stage.Host.Step(30);
        Assert.Equal(stage.Slot(1), first.ScreenInPosition.Y);
        var third = stage.Side("3", () => calls.Add("3"));

        // The stack changes inside the show call, before any frame runs; the callback and the
        // removal of the first message follow on the next step.
        Assert.Equal([second, third], stage.Manager.SideNotifications);
        Assert.True(first.InstantOut);
        stage.Host.Step();
        Assert.Equal(["1"], calls);
        Assert.False(first.IsAlive);
        // The second moves up a slot, the third slides in at the lowest.
        Assert.Equal(stage.Slot(1), second.ScreenInPosition.Y);
        Assert.Equal(stage.Slot(0), third.ScreenInPosition.Y);
        // The target has to move along with the resting place, or the second message would stay at
        // its old height of 8 instead of rising to 88.
        Assert.Equal(stage.Slot(1), second.TargetPosition.Y);
        Assert.Equal(SideNotification.OutX + stage.Step(third), third.Position.X, 3);
        // The index runs from the oldest and the slot from the newest, so the two orders are
        // opposite: index 0 sits in slot 1.
        Assert.Equal((0, 1), (second.NotificationIndex, third.NotificationIndex));
        Assert.Equal(0, second.ScreenInPosition.X);
        Assert.Equal(SideNotification.OutX, second.ScreenOutPosition.X);
    }

    /// <summary>
    /// Differs from the test above in timing: the first message is pushed off the stack before it
    /// has lived through a frame, so its start still lies ahead and overrides the order to leave.
    /// </summary>
    [Fact]
    public void Three_side_messages_in_one_frame_let_the_first_slide_in_unstacked_and_jump_out_when_its_time_is_over()
    {
        var stage = new MessageStage();
        int firstDone = 0;
        var first = stage.Side("1", () => firstDone++);
        var second = stage.Side("2");
        var third = stage.Side("3");
        Assert.Equal([second, third], stage.Manager.SideNotifications);

        stage.Host.Step();
        // Its own start aimed it back in: it is off the stack but on screen.
        Assert.True(first.IsAlive);
        Assert.Equal(first.ScreenInPosition, first.TargetPosition);
        Assert.True(first.Position.X > SideNotification.OutX);
        // With the frame above this makes about 9.92 seconds, just short of the ten. The 0.2
        // seconds further down carry the count past them.
        stage.Host.StepSeconds(9.9f);
        Assert.Equal(0, firstDone);
        Assert.Equal(0f, first.Position.X);

        stage.Host.StepSeconds(0.2f);
        Assert.Equal(1, firstDone);
        Assert.False(first.IsAlive);
        // The other two are still on their way out.
        Assert.True(second.IsAlive && third.IsAlive);
    }

    [Fact]
    public void A_side_message_that_times_out_leaves_the_one_below_at_its_height()
    {
        // The messages start five seconds apart, so the newer one is still resting when the older
        // one leaves.
        var stage = new MessageStage();
        var older = stage.Side("old");
        stage.Host.StepSeconds(5f);
        var newer = stage.Side("new");
        stage.Host.Step();
        Assert.Equal(stage.Slot(1), older.ScreenInPosition.Y);
        // Taken after a frame, once the newer message has its slot. Removing the message above
        // must not trigger a new layout that shifts this one.
        float newerY = newer.ScreenInPosition.Y;

        stage.Host.StepUntil(() => !older.IsAlive, 2000, "the older message leaves");
        Assert.Equal([newer], stage.Manager.SideNotifications);
        stage.Host.Step(10);
        Assert.Equal(newerY, newer.ScreenInPosition.Y);
        Assert.Equal(newerY, newer.Position.Y);
    }

    [Fact]
    public void A_tutorial_bubble_shown_instantly_rests_until_dismissed_and_jumps_out_with_its_callback()
    {
        var stage = new MessageStage();
        stage.Host.World.Time.TimeScale = 0f;
        int done = 0;
        stage.Manager.ShowNotification(NotificationType.Tutorial, "Read me", true, true, () => done++);
        var bubble = (TutorialNotification)stage.Manager.CurrentNotification!;
        // No frame has run since the show call, so an instant message has to be placed at its rest
        // inside that call.
        Assert.Equal(bubble.ScreenInPosition, bubble.Position);
        Assert.Equal(stage.Manager.TutorialParent, bubble.Transform.Parent!.GameObject);

        // A stay time of 0 never sends it out on its own.
        Assert.True(bubble.ScreenStayTime <= 0f);
        // Thirty seconds is well past the ten a side message gets, so a shared default time would
        // show up here.
        stage.Host.StepSeconds(30f);
        Assert.True(bubble.IsAlive);
        Assert.True(bubble.TextBubbleImage!.ActiveSelf);
        Assert.Equal(bubble.ScreenInPosition, bubble.Position);
        Assert.Equal("Read me", bubble.NotificationText!.Value);

        // The host is not stepped again before the asserts: callback and removal must both have
        // happened by the time Click returns.
        stage.Host.Click(bubble.DismissButton!);
        Assert.Equal(1, done);
        Assert.False(bubble.IsAlive);
        Assert.Equal(0, stage.Alive<TutorialNotification>());
    }

    [Theory]
    // Moving, the bubble hides; at rest it shows.
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_speech_bubble_shows_only_while_the_message_rests(bool instantIn, bool bubbleAfterFirstFrame)
    {
        var stage = new MessageStage();
        stage.Manager.ShowNotification(NotificationType.Tutorial, "x", instantIn, false, null);
        var bubble = (TutorialNotification)stage.Manager.CurrentNotification!;
        stage.Host.Step();
        Assert.Equal(bubbleAfterFirstFrame, bubble.TextBubbleImage!.ActiveSelf);
        stage.Host.StepUntil(() => UiNotification.SamePlace(bubble.Position, bubble.ScreenInPosition), 600, "at rest");
        // The bubble is judged during a frame from the position it finds, so one more frame is
        // given after the message arrives.
        stage.Host.Step();
        Assert.True(bubble.TextBubbleImage!.ActiveSelf);
        // The message was shown with an instant way in at most, never an instant way out, so after
        // Dismiss it is still moving on the next frame and its bubble can be checked.
        bubble.Dismiss();
        stage.Host.Step();
        Assert.False(bubble.TextBubbleImage!.ActiveSelf);
    }

    [Fact]
    public void A_banner_drops_from_the_top_edge_and_a_panel_grows_from_nothing()
    {
        var stage = new MessageStage();
        stage.Manager.ShowNotification(NotificationType.Banner, "Wave 3", false, false, null);
        var banner = (BannerNotification)stage.Manager.CurrentNotification!;
        // The banner has already been read; this call replaces CurrentNotification with the panel.
        stage.Manager.ShowNotification(NotificationType.Panel, "Hello", false, false, null);
        var panel = (PanelNotification)stage.Manager.CurrentNotification!;
        Assert.Equal(stage.Manager.NotificationParent, banner.Transform.Parent!.GameObject);
        stage.Host.Step();

        var h = stage.Host.World.Screen.Height;
        Assert.Equal(new Vector2(0f, -0.5f * h), banner.ScreenInPosition);
        Assert.Equal(Vector2.Zero, banner.ScreenOutPosition);
        // Its start put it at (0, 0) before the first move down.
        Assert.Equal(-stage.Step(banner), banner.Position.Y, 3);
        // The scale closes InOutTime × frame time of its gap, from zero.
        float k = panel.InOutTime * MessageStage.Frame;
        Assert.Equal(k, panel.BackroundImage!.Transform.LocalScale.X, 5);
        stage.Host.Step();
        // The second frame closes the same share of what is left. If k were 0.1, the scale would
        // be 0.1 and then 0.1 + 0.9 × 0.1 = 0.19, not 0.2 as with even steps.
        Assert.Equal(k + (1f - k) * k, panel.BackroundImage!.Transform.LocalScale.Y, 5);
    }

    /// <summary>
    /// One value above the enum's range and one below it. The empty parents afterwards show that
    /// the type is checked before an object is made.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_type_is_refused_and_nothing_is_made(int type)
    {
        var stage = new MessageStage();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
            stage.Manager.ShowNotification((NotificationType)type, "x", false, false, null));
        Assert.Equal("notificationType", e.ParamName);
        Assert.Equal(0, stage.Manager.NotificationParent!.Transform.ChildCount);
        Assert.Equal(0, stage.Manager.TutorialParent!.Transform.ChildCount);
        Assert.Empty(stage.Manager.SideNotifications);
    }

    [Fact]
    public void Without_templates_nothing_is_shown_and_nothing_breaks()
    {
        var host = new HeadlessHost();
        var manager = new GameObject(host.World, "NotificationManager").AddComponent<NotificationManager>();
        // The manager has neither templates nor parents here, and every type goes through it. The
        // frames that follow give a late failure the chance to appear in the host's errors.
        foreach (var type in Enum.GetValues<NotificationType>()) manager.ShowNotification(type, "x", true, true, null);
        host.Step(3);
        Assert.Null(manager.CurrentNotification);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The line from (0, 0) to (3, 4) is 5 long, so a step of 2.5 lands halfway at (1.5, 2). Equal
    /// start and target is the case where dividing by the distance would give NaN.
    /// </summary>
    [Theory]
    // (from, to, step) -> where it lands: on the target when in reach, else exactly one step along the line.
    [InlineData(0f, 0f, 3f, 4f, 5f, 3f, 4f)]
    [InlineData(0f, 0f, 3f, 4f, 6f, 3f, 4f)]
    [InlineData(0f, 0f, 3f, 4f, 2.5f, 1.5f, 2f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 3f, 4f, 0f, 0f, 0f)]
    // A negative step backs away from the target.
    [InlineData(0f, 0f, 3f, 4f, -5f, -3f, -4f)]
    public void Moving_towards_a_target(float x, float y, float tx, float ty, float step, float ex, float ey)
    {
        var moved = UiNotification.MoveTowards(new Vector2(x, y), new Vector2(tx, ty), step);
        Assert.Equal(ex, moved.X, 4);
        Assert.Equal(ey, moved.Y, 4);
    }
}

/*
 * Plants a known fault in a scene, lets Monkey loose on it and checks that MonkeyReport names that
 * fault alone. One test builds a tiny fixture scene, with an unplanted case as the control; the
 * other upsets the real level once it is running. Theory data pairs each plant with the fault text
 * expected, and the assertions after the run read the report the monkey filled.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Monkey;

/// <summary>The monkey itself: on a small screen with one planted fault it must report that fault, and nothing on a clean one.</summary>
public class MonkeyDetectionTests
{
    public enum Plant { None, ErrorOnClick, QuitOnClick, TimeHeld, TimeHeldUnderCover }

    /// <summary>
    /// Null expects a clean run; a string is a fragment that must occur, case included, in the
    /// single fault reported.
    /// </summary>
    public static TheoryData<Plant, string?> Cases => new()
    {
        { Plant.None, null },
        { Plant.ErrorOnClick, "An error was logged" },
        { Plant.QuitOnClick, "quit without the quit question's Quit" },
        { Plant.TimeHeld, "time is stopped and nothing on screen can be pressed" },
        // The button is there but a panel over it takes every tap.
        { Plant.TimeHeldUnderCover, "time is stopped and nothing on screen can be pressed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_planted_fault_is_reported_with_the_input_that_led_to_it(Plant plant, string? fault)
    {
        var host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f);
        int clicks = 0;
        host.RegisterScene("Fixture", _ =>
        {
            var world = World.Current;
            var canvas = UiFactory.CreateCanvas(world, "Canvas");
            var button = UiFactory.CreateButton(canvas.RectTransform, "Planted", "Press");
            button.OnClick.AddListener(() =>
            {
                // Counted before the plant acts, so a press registers even when the same click
                // logs the error or quits.
                clicks++;
                if (plant == Plant.ErrorOnClick) world.Log.Error("planted failure");
                if (plant == Plant.QuitOnClick) world.Platform.Application.Quit();
            });
            if (plant == Plant.TimeHeldUnderCover)
            {
                var cover = UiFactory.CreatePanel(UiFactory.CreateCanvas(world, "Cover", sortOrder: 5).RectTransform, "Cover");
                // Anchors at 0 and 1 with a zero size delta stretch the panel over its whole
                // canvas, so no part of the button stays uncovered.
                cover.RectTransform.AnchorMin = System.Numerics.Vector2.Zero;
                cover.RectTransform.AnchorMax = System.Numerics.Vector2.One;
                cover.RectTransform.SizeDelta = System.Numerics.Vector2.Zero;
            }
            // Both cases stop time, but only TimeHeld hides the button. Under the cover it stays
            // active, so the monkey has to notice that a press cannot reach it, not just that a
            // button exists.
            if (plant is Plant.TimeHeld or Plant.TimeHeldUnderCover) world.Time.TimeScale = 0f;
            if (plant == Plant.TimeHeld) button.GameObject.SetActive(false);
        });
        host.LoadScene("Fixture");
        var report = new MonkeyReport();

        new Monkey(host, seed: 9, report).Run(2_000);

        if (fault is null)
        {
            Assert.True(report.Faults.Count == 0, report.ToString());
            // The clean run must spend its whole budget: without this and the click count, a
            // monkey that did nothing would pass too.
            Assert.True(report.Frames >= 2_000);
            Assert.True(clicks > 0, "the monkey pressed the one button on screen");
        }
        else
        {
            var found = Assert.Single(report.Faults);
            Assert.Contains(fault, found);
            Assert.Contains("last input:", found);
            Assert.True(report.Frames < 2_000, "the run stopped at the fault");
        }
    }

    public enum LevelPlant { PauseUnderCover, TutorialWithoutBubble }

    public static TheoryData<LevelPlant, string> LevelCases => new()
    {
        { LevelPlant.PauseUnderCover, "the pause screen's Resume cannot be pressed" },
        { LevelPlant.TutorialWithoutBubble, "the tutorial holds time with no bubble on screen" },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void In_the_real_level_a_stranding_state_is_reported(LevelPlant plant, string fault)
    {
        var host = new HeadlessHost(seed: 6, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host);
        host.Step(2);
        var flow = host.Find<FlowManager>();
        if (plant == LevelPlant.PauseUnderCover)
        {
            flow.Pause();
            var cover = UiFactory.CreatePanel(UiFactory.CreateCanvas(host.World, "Cover", sortOrder: 1000).RectTransform, "Cover");
            cover.RectTransform.AnchorMin = System.Numerics.Vector2.Zero;
            cover.RectTransform.AnchorMax = System.Numerics.Vector2.One;
            cover.RectTransform.SizeDelta = System.Numerics.Vector2.Zero;
        }
        else
        {
            flow.SetMode(GameMode.TutorialMode, false);
        }
        // Both plants depend on stopped time; checking it here tells a plant that did not take
        // from a monkey that missed it.
        Assert.Equal(0f, host.World.Time.TimeScale);
        var report = new MonkeyReport();

        new Monkey(host, seed: 3, report, stay: true).Run(2_000);

        var found = Assert.Single(report.Faults);
        Assert.Contains(fault, found);
    }
}

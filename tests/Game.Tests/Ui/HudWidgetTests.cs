/*
 * Checks heads-up display widgets against worked-out numbers: the easing balance tint of ImageExt,
 * the health bar offset, the mine slots with their button, the off-screen arrow and the score. The
 * widget tests build components in a fresh world from NewWorld and drive them by hand, through
 * Advance with a frame time or through SetMineCount, without stepping the host. The bar, arrow and
 * score tests call static functions and need no world.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui;

public class HudWidgetTests
{
    /// <summary>
    /// Each call builds its own world, so one case's components cannot reach another's. The scene
    /// has to be registered before it is loaded by name; its builder adds nothing.
    /// </summary>
    private static World NewWorld()
    {
        var host = new HeadlessHost(seed: 1, frameDelta: 1f / 30f);
        host.RegisterScene("Widgets", _ => { });
        host.LoadScene("Widgets");
        return host.World;
    }

    [Fact]
    public void One_frame_of_a_gain_eases_the_balance_by_the_smoothstep_and_tints_toward_green()
    {
        var image = new GameObject(NewWorld(), "Coin").AddComponent<ImageExt>();
        image.AddBalance(1f);

        // The balance eases toward the target as it stood before this frame's drain: 1 × 7/27 ≈
        // 0.259. Draining first would give 29/30 × 7/27 ≈ 0.251 and miss the expected value.
        image.Advance(1f / 30f);

        // k = 1/30 × 10 = 1/3; smoothstep(1/3) = 3/9 − 2/27 = 7/27.
        float k = 7f / 27f;
        Assert.Equal(k, image.Balance, 5);
        Assert.Equal(new Color(1f - image.Balance, 1f, 1f - image.Balance, 1f), image.Color);
        Assert.Equal(1f - 1f / 30f, image.TargetBalance, 5);
    }

    [Theory]
    // A spend alone flashes red; a gain just before it cancels the spend's target.
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]
    [InlineData(true, 3, false)]
    public void A_spend_after_a_gain_within_the_second_comes_back_to_rest_without_a_red_flash(bool gainFirst, int framesBetween, bool redFlash)
    {
        var image = new GameObject(NewWorld(), "Bar").AddComponent<ImageExt>();
        image.BaseColor = image.Color = new Color(0.14f, 0.22f, 0.29f, 1f);
        if (gainFirst)
        {
            image.AddBalance(1f);
            for (int i = 0; i < framesBetween; i++) image.Advance(1f / 30f);
        }
        // After three frames the gain's target has drained to 0.9, so the spend leaves −0.1; hence
        // the −0.12 allowed below. With no frames between, the two cancel to 0.
        image.AddBalance(-1f);

        float lowest = 0f;
        // Sixty frames make two seconds, twice what a target of size 1 needs to drain at one unit
        // per second, so the tint can settle.
        for (int i = 0; i < 60; i++)
        {
            image.Advance(1f / 30f);
            lowest = MathF.Min(lowest, image.Balance);
        }

        Assert.Equal(redFlash, lowest < -0.5f);
        if (!redFlash) Assert.True(lowest > -0.12f, $"lowest balance {lowest}");
        var c = image.Color;
        Assert.True(MathF.Abs(c.R - 0.14f) + MathF.Abs(c.G - 0.22f) + MathF.Abs(c.B - 0.29f) < 0.01f, $"colour {c} is not back at rest");
        Assert.True(MathF.Abs(image.TargetBalance) < 0.001f);
    }

    /// <summary>
    /// Worked for the middle case: (0.5 − 1.67) × 150 = −175.5.
    /// </summary>
    [Theory]
    [InlineData(1f, -100.5f)]
    [InlineData(0.5f, -175.5f)]
    [InlineData(0f, -250.5f)]
    public void A_health_bar_of_150_sits_at_the_fraction_less_1_67_lengths(float fraction, float x) =>
        Assert.Equal(x, HealthBarMath.BarPosition(fraction, 150f), 3);

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, true)]
    [InlineData(4, 4, true)]
    [InlineData(7, 4, true)]
    public void The_mine_count_shows_the_first_slots_and_the_button_works_only_with_a_mine(int count, int shown, bool usable)
    {
        var world = NewWorld();
        var ui = new GameObject(world, "HUD").AddComponent<UIManager>();
        var view = new GameObject(world, "Mine Slots").AddComponent<MineCount>();
        for (int i = 0; i < 4; i++) view.MineImages.Add(new GameObject(world, $"Slot {i}", view.Transform).AddComponent<Image>());
        var button = new GameObject(world, "Mine").AddComponent<ButtonExt>();
        var plate = button.GameObject.AddComponent<Image>();
        var full = Sprite.Circle;
        var empty = Sprite.Ring(0.1f);
        button.ImageSets = [new ImageSet { Image = plate, InteractableSprite = full, NonInteractableSprite = empty }];
        ui.MineCountView = view;
        ui.MineButton = button;
        // Starting from three makes the second call work both ways: 0 and 2 must hide slots
        // already shown, 4 and 7 must show the fourth.
        ui.SetMineCount(3);

        ui.SetMineCount(count);

        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < shown), view.MineImages.Select(m => m.GameObject.ActiveSelf));
        Assert.Equal(usable, button.Interactable);
        Assert.Same(usable ? full : empty, plate.Sprite);
        // The stored count is not cut to the number of slots: 7 stays 7 while four are lit.
        Assert.Equal(count, ui.MineCount);
    }

    [Theory]
    // On screen: no arrow.
    [InlineData(0.5f, 0.5f, 10f, false, 0.5f, 0.5f)]
    // Off the right edge: held at 90 %, pointing back left at the centre.
    [InlineData(1.4f, 0.5f, 10f, true, 0.9f, 0.5f)]
    [InlineData(-3f, 2f, 10f, true, 0.1f, 0.9f)]
    // Behind the camera: negated, then clamped, even when the mirrored point lies on screen.
    [InlineData(0.3f, 0.7f, -5f, true, 0.1f, 0.1f)]
    [InlineData(-2f, 3f, -1f, true, 0.9f, 0.1f)]
    public void The_edge_arrow_stays_inside_10_to_90_percent_and_turns_its_x_axis_to_the_centre(float x, float y, float z, bool shown, float ax, float ay)
    {
        var v = new Vector3(x, y, z);
        Assert.Equal(shown, EdgeArrow.IsShown(v));
        var at = EdgeArrow.Position(v);
        Assert.Equal(ax, at.X, 5);
        Assert.Equal(ay, at.Y, 5);
        float angle = EdgeArrow.Angle(at) * Rotations.Deg2Rad;
        var toCentre = Vector2.Normalize(new Vector2(0.5f - at.X, 0.5f - at.Y));
        // At the exact centre there is no direction, and normalizing a zero vector gives NaN, so
        // that case is skipped. Elsewhere cosine and sine are compared rather than degrees, so 180
        // and −180 count as the same turn.
        if (at.X != 0.5f || at.Y != 0.5f)
        {
            Assert.Equal(toCentre.X, MathF.Cos(angle), 4);
            Assert.Equal(toCentre.Y, MathF.Sin(angle), 4);
        }
    }

    /// <summary>
    /// The last case exceeds int.MaxValue (2,147,483,647), so the multiplication itself has to be
    /// done in long, not just the result.
    /// </summary>
    [Theory]
    [InlineData(12, 57, 120057L)]
    [InlineData(7, 23, 70023L)]
    [InlineData(0, 0, 0L)]
    // Beyond 32 bits the score still holds.
    [InlineData(300000, 1, 3000000001L)]
    public void The_score_is_the_wave_index_times_10000_plus_the_kills(int wave, int kills, long score) =>
        Assert.Equal(score, DeathPanel.Score(wave, kills));
}

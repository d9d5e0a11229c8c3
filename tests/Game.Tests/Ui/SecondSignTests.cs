/*
 * Checks on a loaded level that cards, buttons, bars, messages and markers carry an icon or a
 * shape besides their colour. Each test brings the level into the state in question, by setting
 * gold, health or charge or by placing an enemy, and then reads the sign from the interface. Icons
 * are compared by identity with the sprite that Sprite.ForIcon gives, so the right picture is
 * required and not just some picture. Where a sign can go away, the cases include a state without
 * it, so one that always shows would fail.
 */
using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Game.Tests.Buildings;
using Brinewatch.Game.Tests.Ui.BuildMenu;

namespace Brinewatch.Game.Tests.Ui;

/// <summary>
/// Wherever the real level tells something by colour, a shape, an icon or a figure tells it too: checked on the
/// built Level_1 as the player reaches each place.
/// </summary>
public sealed class SecondSignTests
{
    /// <summary>
    /// Decides which tab is opened and how the card is looked up.
    /// </summary>
    public enum Offer { Building, Hull }

    /// <summary>
    /// The Corvette rows sit on either side of the price: 599 is one short and 600 is just enough,
    /// so gold equal to the price buys.
    /// </summary>
    [Theory]
    // which card, with this much gold -> the sign it shows, and whether its price is struck
    [InlineData(Offer.Building, "Bastion", 0, MenuCard.CardSign.TooDear, true)]
    [InlineData(Offer.Building, "Tavern", 150, MenuCard.CardSign.None, false)]
    [InlineData(Offer.Hull, "Corvette Blue", 599, MenuCard.CardSign.TooDear, true)]
    [InlineData(Offer.Hull, "Corvette Blue", 600, MenuCard.CardSign.None, false)]
    // The hull the player sails is not for sale: a check mark, no padlock, the price standing.
    [InlineData(Offer.Hull, "Gunboat White", 10_000, MenuCard.CardSign.Owned, false)]
    public void A_card_that_cannot_be_had_says_so_by_a_badge_and_a_struck_price(Offer offer, string kind, int gold, MenuCard.CardSign sign, bool struck)
    {
        var level = new MenuLevel();
        level.Open(gold);
        MenuCard card;
        if (offer == Offer.Hull)
        {
            level.Host.Click(level.Buy.ShipButton!);
            card = level.ShipCard(kind);
        }
        else
        {
            // The card is fetched before its tab is opened, because its building tells which tab
            // that is: one without tower parameters is under the civil buildings, the others under
            // defence.
            var building = level.Card(kind);
            level.Host.Click(building.Building!.Params.Tower is null ? level.Buy.CivilBuildingButton! : level.Buy.DefenseBuildingButton!);
            card = building;
        }

        Assert.Equal(sign, card.Sign);
        // False when the card has no sign image at all as well as when the image is hidden, so
        // cards without a badge satisfy either.
        bool badge = card.SignImage is { GameObject.ActiveInHierarchy: true };
        Assert.Equal(sign != MenuCard.CardSign.None, badge);
        if (badge)
        {
            // TooDear and Owned are the only signs that get this far, so whatever is not a padlock
            // must be the check mark.
            var icon = sign == MenuCard.CardSign.TooDear ? IconKind.Lock : IconKind.Check;
            Assert.Same(Sprite.ForIcon(icon), card.SignImage!.Sprite);
            // On the card, inside it, and not on the help button.
            var rect = card.SignImage.RectTransform.ScreenRect;
            Assert.True(card.BackgroundImage!.RectTransform.ScreenRect.Contains(rect.Center));
            Assert.False(card.HelpButton!.RectTransform.ScreenRect.Contains(rect.Center));
        }
        Assert.Equal(struck, card.PriceStrike is { GameObject.ActiveInHierarchy: true });
        if (struck)
        {
            // Through the figures, as wide as they are.
            var strike = card.PriceStrike!.RectTransform.ScreenRect;
            var price = card.Gold!;
            Assert.InRange(strike.Center.Y, price.RectTransform.ScreenRect.Y, price.RectTransform.ScreenRect.YMax);
            // Measured against the text's own width and not its box: the line may run over by at
            // most 10 in all.
            Assert.InRange(strike.Width, price.PreferredSize.X, price.PreferredSize.X + 10f);
        }

        // Enough gold takes the padlock and the strike away again.
        level.Game.SetGold(10_000);
        Assert.NotEqual(MenuCard.CardSign.TooDear, card.Sign);
        Assert.False(card.PriceStrike is { GameObject.ActiveInHierarchy: true });
    }

    [Fact]
    public void A_panel_button_that_cannot_be_used_shows_a_padlock_until_it_can()
    {
        var level = new BuildingLevel();
        var panel = level.Flow.InterwavePanelHandler!;
        // The hull is damaged and stays so for the whole test, so gold is the only thing that
        // changes between the locked and the usable button.
        level.Player.ChangeHullValue(-20);
        level.Game.SetGold(0);
        panel.ShowView();
        level.Host.Step();
        var refit = panel.RefitButton!;
        Assert.False(refit.Interactable);
        Assert.True(refit.LockImage is { GameObject.ActiveInHierarchy: true });
        Assert.Same(Sprite.ForIcon(IconKind.Lock), refit.LockImage!.Sprite);

        level.Game.SetGold(500);
        // The button is read after a step, so it has a frame in which to take in the new gold.
        level.Host.Step();
        Assert.True(refit.Interactable);
        Assert.False(refit.LockImage.GameObject.ActiveInHierarchy);
        // The mine button greys to a ring instead: it has no price, and no padlock.
        var mine = level.Host.Find<UIManager>().MineButton!;
        level.Host.Find<UIManager>().SetMineCount(0);
        Assert.Null(mine.LockImage);
    }

    /// <summary>
    /// The warning begins below a quarter: exactly 0.25 still shows none and 0.2 does, which keeps
    /// the limit in line with the first notch.
    /// </summary>
    [Theory]
    // share of health left -> whether the warning beside the bar shows
    [InlineData(1f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.2f, true)]
    [InlineData(0.05f, true)]
    public void A_health_bar_is_notched_in_quarters_and_warns_by_an_icon_when_low(float share, bool warned)
    {
        var level = new HudLevel();
        var ship = level.Player;
        // ChangeHullValue takes a difference, so the wanted value has the present one subtracted.
        // With a maximum of 100, full health and a share of 0.2, that is 20 - 100 = -80. The base
        // below is set the same way.
        ship.ChangeHullValue((int)MathF.Round(ship.HealthMaxFinal * share) - ship.Health);
        var baseBuilding = level.Game.Buildings.First(b => b.EntityType == BuildingKinds.Base);
        baseBuilding.ChangeHealth((int)MathF.Round(baseBuilding.Params.Health * share) - baseBuilding.Health);
        level.Host.Step(2);

        // Ship and base go through the same checks, so the two bars cannot drift apart in how they
        // warn.
        foreach (var (sign, mask) in new[]
        {
            (level.Ui.ShipHealthPanel!.LowHealthSign, (Image?)level.Ui.ShipHealthPanel.ShipHealthMaskImage),
            (level.Ui.BaseHealthPanel!.LowHealthSign, level.Ui.BaseHealthPanel.BaseHealthMaskImage),
        })
        {
            Assert.Equal(warned, sign!.GameObject.ActiveInHierarchy);
            Assert.Same(Sprite.ForIcon(IconKind.Warning), sign.Sprite);
            // Beside the bar's panel, not over the bar.
            Assert.True(sign.RectTransform.ScreenRect.X >= mask!.RectTransform.ScreenRect.XMax);
            var notches = mask.GetComponentsInChildren<Image>().Where(i => i.GameObject.Name.StartsWith("Notch", StringComparison.Ordinal)).ToList();
            // Each notch's centre as a share of the bar's width, so the check holds at any size.
            // The notches have to come in order from left to right, and rounding to two places
            // absorbs pixel snapping.
            var at = notches.Select(n => (n.RectTransform.ScreenRect.Center.X - mask.RectTransform.ScreenRect.X) / mask.RectTransform.ScreenRect.Width);
            Assert.Equal([0.25f, 0.5f, 0.75f], at.Select(x => MathF.Round(x, 2)));
            Assert.True(mask.ContrastFrame);
        }
    }

    [Fact]
    public void A_recharging_broadside_shows_a_ring_filling_with_its_charge_and_the_other_side_none()
    {
        var level = new HudLevel();
        var ship = level.Player;
        var right = level.Ui.ShootRightButton!;
        var left = level.Ui.ShootLeftButton!;
        // Fires the right side, which empties its charge and starts the recharge watched below.
        level.Host.Click(right);
        var fills = new List<float>();
        // Half as much again as a full charge takes at 30 frames a second, so the loop ends even
        // if the side never gets ready. A speed of 0.5, for instance, gives 1.5 / 0.5 * 30 = 90
        // frames.
        int frames = (int)MathF.Ceiling(1.5f / ship.Params.CannonChargeSpeed * 30f);
        for (int i = 0; i < frames && !ship.IsReadyToShootRight; i++)
        {
            // As the aim aid greys a side while it recharges.
            right.Interactable = ship.IsReadyToShootRight;
            level.Host.Step();
            // Frames without a ring are passed over, and the count after the loop then makes sure
            // that enough frames did show one.
            if (!right.ChargeRing!.GameObject.ActiveInHierarchy) continue;
            Assert.Equal(ship.RightCannonChargeValue, right.ChargeRing.FillAmount, 3);
            fills.Add(right.ChargeRing.FillAmount);
            Assert.False(left.ChargeRing!.GameObject.ActiveInHierarchy);
        }
        Assert.True(fills.Count > 5, "the ring never showed");
        // Sorting the recorded values must leave them as they were, which means the ring never ran
        // backwards.
        Assert.Equal(fills.Order(), fills);
        // With the side usable again the ring has nothing left to tell and must go.
        right.Interactable = true;
        level.Host.Step();
        Assert.False(right.ChargeRing!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_low_health_warning_pulses_even_while_the_game_is_paused()
    {
        var level = new HudLevel();
        // Leaves one point of health: low enough for the warning, yet the ship still lives.
        level.Player.ChangeHullValue(-level.Player.Health + 1);
        level.Host.Step();
        var sign = level.Ui.ShipHealthPanel!.LowHealthSign!;
        // Stopped before the first size is taken, so the changes measured below cannot come from
        // game time.
        Time(level).TimeScale = 0f;
        var sizes = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            level.Host.Step();
            // Rounded to three places, so tiny float differences do not count as movement. More
            // than three different sizes in ten frames prove a pulse.
            sizes.Add(MathF.Round(sign.Transform.LocalScale.X, 3));
        }
        Assert.True(sizes.Count > 3, "the warning stood still");
        Assert.All(sizes, s => Assert.InRange(s, 0.85f, 1.15f));
    }

    private static Engine.Time Time(HudLevel level) => level.Host.World.Time;

    public enum Message { NotEnoughGold, LowHealth, WaveNotice }

    /// <summary>
    /// The messages are brought about by play, not posted directly, so the kind is the one the game
    /// itself chose.
    /// </summary>
    [Theory]
    // what is told -> the kind its icon shows
    [InlineData(Message.NotEnoughGold, NotificationKind.Warning, IconKind.Warning)]
    [InlineData(Message.LowHealth, NotificationKind.Warning, IconKind.Warning)]
    [InlineData(Message.WaveNotice, NotificationKind.Info, IconKind.Info)]
    public void A_side_message_shows_its_kind_by_an_icon(Message message, NotificationKind kind, IconKind icon)
    {
        var level = new MenuLevel();
        switch (message)
        {
            case Message.NotEnoughGold:
                level.Open(0);
                level.Host.Click(level.Buy.DefenseBuildingButton!);
                // Buying with no gold is what triggers the message, so the card has to be clicked
                // on its open tab.
                level.Host.Click(level.Card("Bastion").CardButton!);
                break;
            case Message.LowHealth:
                // All but one point of health, so the ship is warned about and not sunk.
                level.PlayerShip.TakeDamage(level.Player.Health - 1, byPlayer: false);
                break;
            case Message.WaveNotice:
                level.Host.Find<EnemyManager>().EndInterWave();
                break;
        }
        level.Host.Step(2);

        // The last side message is taken, as the level may have posted others before it.
        var side = level.Notifications.SideNotifications.Last();
        Assert.Equal(kind, side.Kind);
        Assert.Same(Sprite.ForIcon(icon), side.KindIcon!.Sprite);
        Assert.True(side.KindIcon.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Markers_tell_an_enemy_from_home_and_loot_by_their_icons()
    {
        var level = new HudLevel();
        // Placed 400 away, so that the enemy has a marker to read after the two steps.
        level.Enemy(level.Player.Transform.Position + new Vector3(0f, 0f, 400f));
        level.Host.Step(2);
        var enemy = Assert.Single(level.Ui.EnemyShipUis);
        var home = level.Ui.IslandUI!;
        // This level has no treasure marker to read, so one is made from the template the
        // interface holds.
        var treasure = level.Ui.TreasureUiTemplate!.Instantiate(level.Host.World).GetComponent<TreasureUI>()!;

        var badges = new[] { enemy.EnemyArrowBadge!.Sprite, home.IslandArrowBadge!.Sprite, treasure.TreasureArrowBadge!.Sprite };
        Assert.Equal([Sprite.ForIcon(IconKind.Skull), Sprite.ForIcon(IconKind.Flag), Sprite.ForIcon(IconKind.Coin)], badges);
        // The colours still differ; the icons come on top of them and do not replace them.
        Assert.NotEqual(enemy.EnemyArrowImage!.Color, home.IslandArrowImage!.Color);
        // Over the ship, the enemy's bar carries a skull too, and hides with it.
        var frame = enemy.HullHealthBarOutsideImage!;
        Assert.True(frame.ContrastFrame);
        // Inactive images are searched too, so the skull is found even while the bar is hidden.
        Assert.Contains(frame.GetComponentsInChildren<Image>(includeInactive: true), i => i.Sprite == Sprite.ForIcon(IconKind.Skull));
    }
}

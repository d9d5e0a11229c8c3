/*
 * Plays the game's actions through keys and gamepad buttons on a headless host and checks what the
 * game does in return. Most tests start from a FirstRun, either in its wave or, through Interwave,
 * in the pause after it; others load the menu or a BuildingLevel. Input lasts as long as it is
 * held, so Press and the stick helper release it and step again before the next one. Walk goes
 * round the focus ring with Tab and gives the controls it met, which the build-menu test compares
 * with the buttons on offer. Loops that look for a control are bounded, and an assertion after
 * them tells whether it was found.
 */
using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Game.Tests.Buildings;

namespace Brinewatch.Game.Tests.Scenarios;

/// <summary>Every action from the keyboard with the player's own keys, and from the gamepad, on the real Level_1.</summary>
public class PadAndKeysTests
{
    /// <summary>
    /// Building name used to find the tower's cost, its card and the building to put up, so it must
    /// match the level data.
    /// </summary>
    private const string Tower = "Watchtower";

    /// <summary>
    /// One frame down and one frame up. Without the second step a repeated press of the same button
    /// would look like one long hold.
    /// </summary>
    private static void Press(HeadlessHost host, GamepadButton button)
    {
        host.HoldButton(button);
        host.Step();
        host.HoldButton(button, false);
        host.Step();
    }

    /// <summary>
    /// Gives a run whose first wave is sunk and whose interwave has begun. The tutorial keys are
    /// passed so that no message takes the focus; the two extra steps let the panels follow the
    /// change of state.
    /// </summary>
    private static FirstRun Interwave()
    {
        var run = new FirstRun(PrefKeys.TutorialKeys.ToArray());
        run.SinkWave();
        run.Host.StepUntil(() => run.Enemies.IsInterWave, 120, "the first interwave");
        run.Host.Step(2);
        return run;
    }

    /// <summary>
    /// Menu and level run on one host, so keys chosen in the panel must outlast the scene change
    /// and reach the joystick, the confirm buttons and the hint text.
    /// </summary>
    [Fact]
    public void Steering_is_rebound_in_the_controls_panel_beside_the_pad_buttons_and_drives_the_ship_and_the_hints()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        host.Click(host.FindObject("Settings").GetComponent<Button>()!);
        host.Click(host.FindObject("Controls").GetComponent<Button>()!);
        var panel = host.Find<ControlsPanelHandler>();
        var expected = new Dictionary<GameAction, (string Key, string Pad)>
        {
            [GameAction.ShootLeft] = ("Q", "LB"), [GameAction.LayMine] = ("Space", "A"), [GameAction.StartWave] = ("Enter", "Start"),
            [GameAction.Build] = ("B", "Y"), [GameAction.Pause] = ("P", "Back"), [GameAction.GameSpeed] = ("F", "X"),
            [GameAction.ShowRanges] = ("R", "Y (hold)"), [GameAction.SteerUp] = ("W", "L stick"), [GameAction.SteerRight] = ("D", "L stick"),
        };
        // Both label lists are indexed by the number of the action, so the order of GameAction and
        // the order of the panel's rows have to agree.
        foreach (var (action, (key, pad)) in expected)
        {
            Assert.Equal(key, panel.KeyLabels[(int)action].Value);
            Assert.Equal(pad, panel.PadLabels[(int)action].Value);
        }

        // Rebound from the keyboard alone: the row's button takes the focus and Enter waits for the key.
        var navigation = host.World.Ui.Navigation;
        // Comparing with the button itself, not its name, finds the right row among many alike.
        // WaitingFor then proves that Enter landed on it.
        for (int i = 0; i < 20 && navigation.Focused != panel.KeyButtons[(int)GameAction.SteerUp]; i++) host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);
        Assert.Equal(GameAction.SteerUp, panel.WaitingFor);
        host.PressKey(Key.I);
        // The arrows steer whatever the binding, so no action may take one.
        host.Click(panel.KeyButtons[(int)GameAction.SteerLeft]);
        // The refused arrow leaves the panel waiting for the same action, so J can follow without
        // another click on the row.
        host.PressKey(Key.Up);
        Assert.Equal(GameAction.SteerLeft, panel.WaitingFor);
        host.PressKey(Key.J);
        host.Click(panel.KeyButtons[(int)GameAction.ShowRanges]);
        host.PressKey(Key.T);
        Assert.Equal(["I", "J", "T"], new[] { GameAction.SteerUp, GameAction.SteerLeft, GameAction.ShowRanges }.Select(a => panel.KeyLabels[(int)a].Value));

        // Set straight in the preferences, past the panel, and before the level loads, so the
        // labels checked below must read the stored key.
        KeyBindings.Set(host.World.Platform.Preferences, GameAction.StartWave, Key.G);

        RealLevel.LoadCalm(host);
        host.Step(3);
        // The confirm buttons of the questions and floating panels show the confirm key given.
        var confirms = host.World.FindObjectsOfType<PanelHandler>(includeInactive: true).Select(p => p.ConfirmButton!)
            .Concat(host.World.FindObjectsOfType<ConfirmationPanelHandler>(includeInactive: true).Select(q => q.ConfirmButton!)).ToList();
        // Guards the loop below, which would pass without checking anything if no confirm button
        // were found.
        Assert.NotEmpty(confirms);
        foreach (var confirm in confirms)
            Assert.Equal("G", Assert.Single(confirm.GetComponentsInChildren<Text>(includeInactive: true), t => t.GameObject.Name == "Key").Value);
        var joystick = host.Find<Joystick>();
        host.HoldKey(Key.W);
        host.Step();
        Assert.Equal(Vector2.Zero, joystick.Direction);
        host.HoldKey(Key.W, false);
        host.HoldKey(Key.I);
        host.Step();
        Assert.Equal(Vector2.UnitY, joystick.Direction);
        var ship = host.Find<GameManager>().PlayerController!.ShipController!;
        var from = ship.Transform.Position;
        host.StepSeconds(2f);
        // The direction alone would not show that the ship obeys it, so two seconds of sailing
        // must also move it by more than one unit.
        Assert.True(Vector3.Distance(from, ship.Transform.Position) > 1f, "the ship sails on the rebound key");
        host.HoldKey(Key.I, false);
        // The arrows stay the second keys.
        host.HoldKey(Key.Left);
        host.Step();
        Assert.Equal(-Vector2.UnitX, joystick.Direction);
        host.HoldKey(Key.Left, false);

        string hint = host.World.FindObjectsOfType<LocalizedLabel>(includeInactive: true).First(l => l.Key == "BuilderViewRangeHint").Target!.Value;
        Assert.Contains("IJSD", hint, StringComparison.Ordinal);
        Assert.Contains("hold T", hint, StringComparison.Ordinal);
        Assert.DoesNotContain("{", hint, StringComparison.Ordinal);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The keys given are R and WASD, at places 0 and 1. So {2} points past the last key and {0 is
    /// never closed; both must come back unchanged and without an exception.
    /// </summary>
    [Theory]
    // a composed entry -> what shows; a table whose places are broken shows as written
    [InlineData("hold {0}", "hold R")]
    [InlineData("{0}+{1}", "R+WASD")]
    [InlineData("hold {2}", "hold {2}")]
    [InlineData("hold {0", "hold {0")]
    public void A_keyed_text_puts_the_keys_in_its_places(string entry, string shown) =>
        Assert.Equal(shown, LocalizedLabel.Compose(entry, ["R", "WASD"]));

    /// <summary>
    /// The state the game is brought to before the button under test is pressed.
    /// </summary>
    public enum Setup { Wave, Interwave, BuildMenu, Paused }

    /// <summary>
    /// What must hold after the press. The switch in the test has no default, so a new value needs
    /// its own case there to be checked.
    /// </summary>
    public enum Outcome { BuildMenuOpen, InterwavePanelBack, Paused, Running, WaveStarted, FastForward, MineLaid }

    /// <summary>
    /// The same button is tried in several states because its meaning changes with them: East
    /// leaves the build menu, pauses a wave and resumes a paused one, while Start pauses during a
    /// wave but starts the next one between waves.
    /// </summary>
    [Theory]
    [InlineData(Setup.Interwave, GamepadButton.North, Outcome.BuildMenuOpen)]
    [InlineData(Setup.BuildMenu, GamepadButton.East, Outcome.InterwavePanelBack)]
    [InlineData(Setup.Wave, GamepadButton.East, Outcome.Paused)]
    [InlineData(Setup.Paused, GamepadButton.East, Outcome.Running)]
    [InlineData(Setup.Wave, GamepadButton.Select, Outcome.Paused)]
    [InlineData(Setup.Paused, GamepadButton.Select, Outcome.Running)]
    [InlineData(Setup.Wave, GamepadButton.Start, Outcome.Paused)]
    [InlineData(Setup.Paused, GamepadButton.Start, Outcome.Running)]
    [InlineData(Setup.Interwave, GamepadButton.Start, Outcome.WaveStarted)]
    [InlineData(Setup.Wave, GamepadButton.West, Outcome.FastForward)]
    [InlineData(Setup.Wave, GamepadButton.South, Outcome.MineLaid)]
    public void A_pad_button_does_its_action(Setup setup, GamepadButton button, Outcome outcome)
    {
        // Wave and Paused begin in the first wave; Interwave and BuildMenu need that wave sunk
        // first.
        var run = setup is Setup.Wave or Setup.Paused ? new FirstRun(PrefKeys.TutorialKeys.ToArray()) : Interwave();
        var host = run.Host;
        var game = host.Find<GameManager>();
        var pause = host.Find<PauseHandler>();
        // Gives South a mine to lay. It is added in every setup, which does no harm to the other
        // outcomes.
        game.AddMines(1);
        host.Step(2);
        // Paused by a click on the screen's button, so the only pad press in this setup is the one
        // that has to resume.
        if (setup == Setup.Paused) host.Click(pause.PauseButton!.GetComponent<Button>()!);
        if (setup == Setup.BuildMenu) Press(host, GamepadButton.North);
        // Read after the setup and right before the press, so that any change in the wave number
        // comes from the button under test.
        int wave = run.Enemies.GetLastWave();

        Press(host, button);

        var flow = run.Flow;
        switch (outcome)
        {
            case Outcome.BuildMenuOpen:
                Assert.Equal(GameMode.BuilderMode, flow.GameMode);
                Assert.True(flow.BuyPanelHandler!.GameObject.ActiveSelf);
                break;
            case Outcome.InterwavePanelBack:
                Assert.Equal(GameMode.PlayMode, flow.GameMode);
                Assert.True(flow.InterwavePanelHandler!.GameObject.ActiveSelf);
                // Backing out must also leave time running at normal speed, since East pauses the
                // game in other states.
                Assert.Equal(1f, host.World.Time.TimeScale);
                break;
            case Outcome.Paused:
                Assert.Equal(0f, host.World.Time.TimeScale);
                Assert.True(pause.ResumeButton!.ActiveInHierarchy);
                break;
            case Outcome.Running:
                Assert.Equal(1f, host.World.Time.TimeScale);
                Assert.True(pause.IsPauseButtonVisible);
                break;
            case Outcome.WaveStarted:
                Assert.False(run.Enemies.IsInterWave);
                Assert.Equal(wave + 1, run.Enemies.GetLastWave());
                Assert.Equal(1f, host.World.Time.TimeScale);
                break;
            case Outcome.FastForward:
                Assert.Equal(2, host.Find<GameSpeedHandler>().ChosenSpeed);
                break;
            case Outcome.MineLaid:
                // Counts only active mines, so exactly one must be in play after one press.
                Assert.Single(host.FindAll<Mine>(), m => m.GameObject.ActiveSelf);
                break;
        }
        // Nothing else happened on the way: no wave started by a button that does something else.
        if (outcome != Outcome.WaveStarted) Assert.Equal(wave, run.Enemies.GetLastWave());
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Builder mode is set directly, not with Y, so the button's only part here is the hold. The
    /// ring is checked before, during and after it, to show that it follows the button and does not
    /// stay on.
    /// </summary>
    [Fact]
    public void The_pads_Y_held_in_the_builder_shows_every_standing_towers_reach()
    {
        var level = new BuildingLevel();
        var tower = level.Put<TowerBuilding>(Tower, level.SouthSite);
        var feedback = level.Builder.GetComponent<PlacementFeedback>()!;
        level.Flow.SetMode(GameMode.BuilderMode, true);
        level.Host.StepSeconds(1f);
        Assert.False(feedback.IsRingShown(tower));
        level.Host.HoldButton(GamepadButton.North);
        level.Host.Step();
        Assert.True(feedback.IsRingShown(tower));
        level.Host.HoldButton(GamepadButton.North, false);
        level.Host.Step();
        Assert.False(feedback.IsRingShown(tower));
    }

    [Fact]
    public void Between_waves_a_tower_is_bought_on_a_site_and_the_next_wave_started_with_the_keyboard_alone()
    {
        var run = Interwave();
        var host = run.Host;
        var game = host.Find<GameManager>();
        var flow = run.Flow;
        var navigation = host.World.Ui.Navigation;
        int cost = RealLevel.Data.Building(Tower).Cost;
        // Exactly the price of one tower, so the purchase must leave 0 gold, which is checked
        // after the building stands.
        game.SetGold(cost);
        int wave = run.Enemies.GetLastWave();

        // Tab walks the interwave panel; Enter on the builder tile opens the build menu.
        var builderTile = flow.InterwavePanelHandler!.BuilderButton!;
        for (int i = 0; i < 20 && navigation.Focused != builderTile; i++) host.PressKey(Key.Tab);
        Assert.Same(builderTile, navigation.Focused);
        host.PressKey(Key.Enter);
        Assert.Equal(GameMode.BuilderMode, flow.GameMode);

        // Over the cards the arrows move too: to the tower's card, Enter chooses it.
        var buy = flow.BuyPanelHandler!;
        var card = buy.DefenseBuilderHandler!.BuildingCards.Single(c => c.Building!.Params.Name == Tower).CardButton!;
        var cards = buy.DefenseBuilderHandler.BuildingCards.Select(c => (Selectable)c.CardButton!).ToHashSet();
        // Two stages: Tab until any card has the focus, then Right along the cards to the tower's.
        // A null focus is simply not in the set, so the first loop goes on.
        for (int i = 0; i < 30 && !cards.Contains(navigation.Focused!); i++) host.PressKey(Key.Tab);
        for (int i = 0; i < 10 && navigation.Focused != card; i++) host.PressKey(Key.Right);
        Assert.Same(card, navigation.Focused);
        host.PressKey(Key.Enter);
        Assert.Equal(BuilderPhase.BuildChosenBuilding, buy.ActiveBuilderHandler!.BuilderPhase);
        host.StepSeconds(2f);

        // The free sites are in the ring now and the focus went on to one; Tab moves to another, Enter on one puts the
        // sketch there and hands the focus to its confirm.
        var builder = flow.BuilderController!;
        // Gives the site whose button has the focus, or null when the focus is elsewhere. The
        // pattern drops sites that have no button; otherwise a missing button would equal a
        // missing focus and match.
        ConstructionSite? SiteFocused() =>
            builder.Islands.SelectMany(s => s.ConstructionSites).FirstOrDefault(s => builder.SiteButtonOf(s) is { } b && b == navigation.Focused);
        var first = SiteFocused();
        Assert.NotNull(first);
        ConstructionSite? site = null;
        // Goes on past controls that are not sites, where site is null, and past the first site if
        // the ring comes round to it.
        for (int i = 0; i < 30 && (site is null || site == first); i++)
        {
            host.PressKey(Key.Tab);
            site = SiteFocused();
        }
        Assert.NotNull(site);
        Assert.NotSame(first, site);
        host.PressKey(Key.Enter);
        var sketch = builder.BuildingSketch!;
        Assert.Same(site, builder.ChosenConstructionSite);
        // Choosing the site moves the focus to the confirm button, which is why the next Enter
        // buys the tower with no Tab between.
        Assert.Same(sketch.BuildPanelHandler!.ConfirmButton, navigation.Focused);
        host.PressKey(Key.Enter);

        var built = Assert.Single(game.Buildings.OfType<TowerBuilding>());
        Assert.Same(site, built.ConstructionSite);
        Assert.Equal(0, game.Gold);
        Assert.True(run.Enemies.IsInterWave, "the confirming Enter did not also start the wave");

        // Escape backs out to the interwave panel; with nothing focused Enter starts the wave.
        host.PressKey(Key.Back);
        Assert.Equal(GameMode.PlayMode, flow.GameMode);
        // Enter presses a focused button first of all, so the focus must be empty for it to reach
        // the start of the wave.
        Assert.Null(navigation.Focused);
        host.PressKey(Key.Enter);
        Assert.False(run.Enemies.IsInterWave);
        Assert.Equal(wave + 1, run.Enemies.GetLastWave());
        Assert.Empty(host.Errors);
    }

    // Tab from the first control round to it again: every control it met, in order.
    private static List<Selectable> Walk(HeadlessHost host)
    {
        var navigation = host.World.Ui.Navigation;
        var met = new List<Selectable>();
        // The first Tab only picks the starting point. With a ring of A, B and C the result is A,
        // B, C: the walk ends when the focus is on A again, before A is added twice.
        host.PressKey(Key.Tab);
        var first = navigation.Focused;
        Assert.NotNull(first);
        // The limit catches a ring that never leads back to its first control; the exception then
        // names the first 40 controls met, with their places on the screen.
        for (int i = 0; i < 200; i++)
        {
            met.Add(navigation.Focused!);
            host.PressKey(Key.Tab);
            if (navigation.Focused == first) return met;
        }
        throw new Xunit.Sdk.XunitException("Tab never came round: " + string.Join(", ", met.Take(40).Select(m => m.GameObject.Name + "@" + m.RectTransform.ScreenCenter)));
    }

    /// <summary>
    /// Walks the ring in each phase of building in turn: the cards, the free sites, the sketch's
    /// panel, then repair and demolition. Each phase is reached from the one before, so their order
    /// matters.
    /// </summary>
    [Fact]
    public void Tab_reaches_every_control_of_the_build_menu_and_of_the_floating_panels()
    {
        var run = Interwave();
        var host = run.Host;
        var game = host.Find<GameManager>();
        game.SetGold(5000);
        var flow = run.Flow;
        var buy = flow.BuyPanelHandler!;
        host.PressKey(HudKeyBindings.BuildKey);

        var menu = Walk(host);
        // Equal counts mean that no control was met twice in one round.
        Assert.Equal(menu.Count, menu.Distinct().Count());
        var wanted = new List<Button> { buy.DefenseBuildingButton!, buy.CivilBuildingButton!, buy.ShipButton!, buy.FixButton!, buy.DemolishButton!, buy.ReturnButton! };
        foreach (var card in buy.DefenseBuilderHandler!.BuildingCards) wanted.AddRange([card.CardButton!, card.HelpButton!]);
        // Buttons that can't be used at the moment are left out, as the ring need not hold them.
        foreach (var b in wanted.Where(b => b.IsInteractable())) Assert.Contains(b, menu);
        // Compared as sets, so this fails both for a control that Tab misses and for one that it
        // meets outside the ring, whatever the order.
        Assert.Equal(host.World.Ui.Navigation.Ring().ToHashSet(), menu.ToHashSet());

        // Placing: the free sites, then the sketch's build panel once one is chosen.
        buy.DefenseBuilderHandler.BuildingCards.Single(c => c.Building!.Params.Name == Tower).CardButton!.Click();
        host.StepSeconds(2f);
        var builder = flow.BuilderController!;
        var placing = Walk(host);
        // SiteButtonOf may give null for a site; OfType drops those, and the filter leaves the
        // buttons that can be pressed.
        var offered = builder.Islands.SelectMany(i => i.ConstructionSites).Select(builder.SiteButtonOf).OfType<Button>().Where(b => b.IsInteractable()).ToList();
        Assert.NotEmpty(offered);
        foreach (var b in offered) Assert.Contains(b, placing);
        Assert.Contains(buy.DefenseBuilderHandler.Back!, placing);
        offered[0].Click();
        host.StepSeconds(3f);
        var build = builder.BuildingSketch!.BuildPanelHandler!;
        var chosen = Walk(host);
        Assert.Contains(build.ConfirmButton!, chosen);
        Assert.Contains(build.CancelButton!, chosen);
        build.ConfirmButton!.Click();
        host.Step();
        // The tower must be finished, not a sketch, because it is damaged and then offered for
        // repair below.
        var tower = game.Buildings.OfType<TowerBuilding>().Single(t => !t.IsSketch);

        // Repairing and demolishing: every standing building has its button, and the one chosen its panel's.
        tower.TakeDamage(tower.Params.Health / 2, false);
        // Both rounds follow the same steps with another tab and another panel. The panel is given
        // as a function because it is looked up only after Enter has opened it. The half of its
        // health taken above gives the repair round something to mend.
        foreach (var (tab, panelOf) in new (Button, Func<Building, BuildingPanelHandler?>)[]
                 { (buy.FixButton!, b => b.RepairPanelHandler), (buy.DemolishButton!, b => b.RemovePanelHandler) })
        {
            // Escape steps back to the cards (closing an open panel first), where the tabs are.
            for (int i = 0; i < 3 && !buy.GameObject.ActiveSelf; i++) host.PressKey(Key.Back);
            Assert.True(buy.GameObject.ActiveSelf);
            tab.Click();
            host.StepSeconds(3f);
            var picking = Walk(host);
            // Both menus are in the phase; one of them offers the buildings.
            var towerButton = buy.CivilBuilderHandler!.BuildingButtonOf(tower) ?? buy.DefenseBuilderHandler.BuildingButtonOf(tower);
            Assert.NotNull(towerButton);
            Assert.Contains(towerButton, picking);
            // The walk has just shown that Tab reaches this button, so the focus is set directly
            // to save going round again.
            host.World.Ui.Navigation.SetFocus(towerButton);
            host.PressKey(Key.Enter);
            var panel = panelOf(tower)!;
            Assert.True(panel.GameObject.ActiveSelf);
            // The panel's first button has the focus at once; the close-up then settles before the walk.
            Assert.NotNull(host.World.Ui.Navigation.Focused);
            host.StepSeconds(3f);
            var open = Walk(host);
            // OfType also drops buttons that this kind of panel does not have, and those that
            // can't be pressed are not expected in the ring.
            foreach (var b in new Button?[] { panel.MainButton, panel.ConfirmButton, panel.CancelButton }.OfType<Button>().Where(b => b.IsInteractable()))
                Assert.Contains(b, open);
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_menus_go_with_the_pads_stick_A_and_B()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        var navigation = host.World.Ui.Navigation;
        // One frame pushed, one frame centred. The return to the centre is what lets the next push
        // count as a new step.
        void Push(Vector2 stick)
        {
            host.SetStick(stick);
            host.Step();
            host.SetStick(Vector2.Zero);
            host.Step();
        }

        Push(-Vector2.UnitY);
        Assert.Equal("Play", navigation.Focused?.GameObject.Name);
        // Held, the stick moves one step; pushed again, one more. A light touch moves nothing.
        host.SetStick(new Vector2(0f, -0.9f));
        // Five frames of holding must move the focus once only, from Play to Settings.
        host.Step(5);
        host.SetStick(Vector2.Zero);
        host.Step();
        Assert.Equal("Settings", navigation.Focused?.GameObject.Name);
        // A push of 0.3 is too weak to move the focus, while 0.9 was enough above.
        Push(new Vector2(0f, -0.3f));
        Assert.Equal("Settings", navigation.Focused?.GameObject.Name);
        Press(host, GamepadButton.South);
        var settings = host.Find<SettingsPanelHandler>();
        Assert.True(settings.IsShown);
        // East must close the settings and bring the start panel back, not just hide what is open.
        Press(host, GamepadButton.East);
        Assert.False(settings.IsShown);
        Assert.True(host.Find<StartPanelHandler>().IsShown);
    }

    [Fact]
    public void A_question_opened_from_the_keyboard_takes_the_focus_and_B_closes_it()
    {
        var run = Interwave();
        var host = run.Host;
        var game = host.Find<GameManager>();
        game.SetGold(5000);
        // Half the hull is taken so that the ship stays afloat but has damage to refit.
        run.Player.TakeDamage(run.Player.Ship!.Health / 2, byPlayer: false);
        host.Step(2);
        var interwave = run.Flow.InterwavePanelHandler!;
        var navigation = host.World.Ui.Navigation;
        for (int i = 0; i < 20 && navigation.Focused != interwave.RefitButton; i++) host.PressKey(Key.Tab);
        Assert.Same(interwave.RefitButton, navigation.Focused);

        host.PressKey(Key.Enter);
        var question = interwave.RefitConfirmationPanelHandler!;
        Assert.True(question.GameObject.ActiveSelf);
        // The question has to take the focus by itself, or Enter would press the refit button
        // behind it again.
        Assert.Same(question.ConfirmButton, navigation.Focused);
        Press(host, GamepadButton.East);
        Assert.False(question.GameObject.ActiveSelf);
        // East pauses the game during a wave; here it may only close the question, so time must
        // still run.
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void After_a_lost_run_B_closes_the_statistics_then_leaves_for_the_menu()
    {
        var run = new FirstRun(PrefKeys.TutorialKeys.ToArray());
        var host = run.Host;
        run.Player.TakeDamage(run.Player.Ship!.Health, byPlayer: false);
        // Waits just past the delay after which the game-over panel takes over from the death
        // panel.
        host.StepSeconds(DeathPanel.GameOverDelay + 0.5f);
        var gameOver = run.Ui.GameOverPanel!;
        Assert.True(gameOver.GameObject.ActiveInHierarchy);
        var view = gameOver.GetComponentInChildren<GameOverViewToggle>()!;
        view.ToggleButton!.Click();
        Assert.True(view.ShowsStatistics);

        // Each press of East takes back one layer: the first returns from the statistics to the
        // panel, and only the second leaves the level.
        Press(host, GamepadButton.East);
        Assert.False(view.ShowsStatistics);
        Assert.True(gameOver.GameObject.ActiveInHierarchy);
        Press(host, GamepadButton.East);
        host.StepUntil(() => host.World.Scenes.ActiveScene.Name == LevelManager.MenuSceneName, 300, "the menu");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_tutorial_message_is_answered_with_Tab_and_Enter()
    {
        // No tutorial keys are passed here, unlike in the other tests, so the first message does
        // appear.
        var run = new FirstRun();
        var host = run.Host;
        host.StepUntil(() => run.Bubbles().Any(b => b.TextBubbleImage is { ActiveInHierarchy: true }), 300, "the first message");
        var bubble = run.Bubbles().Single();
        var navigation = host.World.Ui.Navigation;
        // Single also checks that the message offers exactly one answer.
        var answer = bubble.GetComponentsInChildren<Button>().Single();
        for (int i = 0; i < 12 && navigation.Focused != answer; i++) host.PressKey(Key.Tab);
        Assert.Same(answer, navigation.Focused);
        host.PressKey(Key.Enter);
        host.Step(10);
        // A closed message may still be in the list while marked as removed, so the marked ones
        // are filtered out first.
        Assert.DoesNotContain(bubble, run.Bubbles().Where(b => !b.IsRemoved));
    }
}

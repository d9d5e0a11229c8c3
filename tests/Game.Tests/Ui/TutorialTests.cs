/*
 * Loads the real Level_1 on a headless host and checks how tutorial messages open, freeze the
 * game, follow one another and hand control back. TutorialLevel stores the preference keys a test
 * passes in, loads the scene and exposes its managers. A test then opens a chain of messages
 * through StartLevel or ShowMessage, steps frames, and reads and dismisses the bubbles.
 * Preferences, game mode and time scale are the state under test, so keys that decide whether a
 * chain may open have to be stored before the chain is asked for. Bubbles are read after stepping,
 * because their text and button can arrive a frame late.
 */
using Brinewatch.Engine;
using Brinewatch.Game.Tests.Scenarios;

namespace Brinewatch.Game.Tests.Ui;

/// <summary>The real Level_1 from the shipped data, with the stored tutorial keys a test asks for.</summary>
internal sealed class TutorialLevel
{
    /// <summary>
    /// Loaded once and shared by all the tests, so none may change it. A test that needs other
    /// messages replaces the list on its own TutorialManager instead.
    /// </summary>
    public static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    /// <summary>
    /// At 1/30 of a second per frame, Step(30) is one second and Step(90) three. The initializer
    /// runs before the constructor body, which is why Prefs can already be used there.
    /// </summary>
    public readonly HeadlessHost Host = new(seed: 3, frameDelta: 1f / 30f);
    public readonly TutorialManager Tutorial;
    public readonly FlowManager Flow;
    public readonly EnemyManager Enemies;
    public readonly NotificationManager Notifications;

    /// <summary>
    /// The stored keys go in before the scene loads, because the first frame may already ask for
    /// the game-start chain. The managers are looked up after that frame, so a test begins with one
    /// frame already run.
    /// </summary>
    public TutorialLevel(params (string Key, int Value)[] stored)
    {
        foreach (var (key, value) in stored) Prefs.SetInt(key, value);
        GameScenes.RegisterAll(Host.World.Scenes, Data);
        Host.LoadScene("Level_1");
        Host.Step();
        Tutorial = Host.Find<TutorialManager>();
        Flow = Host.Find<FlowManager>();
        Enemies = Host.Find<EnemyManager>();
        Notifications = Host.Find<NotificationManager>();
    }

    /// <summary>
    /// The same store the game reads and writes, so a test sees a key as soon as the tutorial marks
    /// it.
    /// </summary>
    public IPreferences Prefs => Host.World.Platform.Preferences;

    /// <summary>The level's start as the player controller makes it, unless the controller has made it already.</summary>
    public void StartLevel()
    {
        // Either sign means the start has happened: tutorial mode when a bubble is waiting, a wave
        // above 0 when the game-start chain was skipped and the fighting began. Asking again in
        // those cases would test a second request instead of the start.
        if (Flow.GameMode != GameMode.TutorialMode && Enemies.GetLastWave() == 0)
            Tutorial.ShowMessage(TutorialMessageContext.GameStart1);
    }

    /// <summary>
    /// The list is a snapshot, so a test can keep it and see afterwards which of its bubbles were
    /// dismissed.
    /// </summary>
    public List<TutorialNotification> Bubbles() => Host.FindAll<TutorialNotification>().Where(b => b.IsAlive).ToList();

    /// <summary>The text of a key in the shipped English table.</summary>
    public static string English(string key) => Data.Strings[0][LocalizedText.TableName, key];

    /// <summary>
    /// Gives the table key, not the text; English turns it into words. Where several messages share
    /// a context this takes the first in list order, and it throws if there is none.
    /// </summary>
    public static string Content(TutorialMessageContext context) =>
        Data.Level(1).TutorialMessages.First(m => m.Context == context.ToString()).Content;

    /// <summary>The one bubble on screen, after it has rested a frame so its dismiss button shows.</summary>
    public TutorialNotification OnlyBubble()
    {
        Host.Step(2);
        return Assert.Single(Bubbles());
    }
}

/// <summary>
/// In these tests a stored 0 marks a chain as already seen. Reads of a key pass -1 as the default,
/// so an absent key can't be mistaken for that 0.
/// </summary>
public class TutorialTests
{
    [Fact]
    public void A_fresh_first_level_holds_time_for_every_game_start_bubble_and_the_last_dismissed_starts_the_first_wave()
    {
        var level = new TutorialLevel();
        level.StartLevel();
        var interwave = level.Flow.InterwavePanelHandler!.GameObject;
        var buy = level.Flow.BuyPanelHandler!.GameObject;

        // The game-start contexts in their order, each with every message it holds in the level's data.
        var chain = TutorialLevel.Data.Level(1).TutorialMessages.Where(m => m.Context.StartsWith("GameStart", StringComparison.Ordinal)).ToList();
        // Without this check a filter that matched nothing would leave the loop empty and the
        // bubble checks would pass without running.
        Assert.True(chain.Count > 3);
        foreach (var message in chain)
        {
            var bubble = level.OnlyBubble();
            // The same five names are offered to every message, whether or not its text uses them.
            // They are the names expected when the test has stored no bindings of its own.
            Assert.Equal(LocalizedLabel.Compose(TutorialLevel.English(message.Content), ["Q", "E", "Space", "Enter", "B"]), bubble.NotificationText!.Value);
            Assert.DoesNotContain("{", bubble.NotificationText.Value, StringComparison.Ordinal);
            Assert.Equal(GameMode.TutorialMode, level.Flow.GameMode);
            Assert.Equal(0f, level.Host.World.Time.TimeScale);
            Assert.False(interwave.ActiveSelf);
            Assert.False(buy.ActiveSelf);
            // Already 0 at the first bubble and still 0 at the last: the key is marked when the
            // chain opens, not when it ends.
            Assert.Equal(0, level.Prefs.GetInt(PrefKeys.TutorialGameStart, -1));
            Assert.Equal(0, level.Enemies.GetLastWave());
            // Nothing moves on while the bubble waits.
            level.Host.Step(90);
            Assert.True(bubble.IsAlive);
            level.Host.Click(bubble.DismissButton!);
            Assert.False(bubble.IsAlive);
        }
        // Only the last dismissal lets the wave begin; inside the loop the wave number was still 0
        // at every bubble.
        level.Host.Step(2);
        Assert.Equal(1, level.Enemies.GetLastWave());
        Assert.Empty(level.Bubbles());
        Assert.Empty(level.Host.Errors);
    }

    [Fact]
    public void The_broadside_bubble_names_the_keys_the_player_bound()
    {
        var level = new TutorialLevel();
        // The bindings change after the level has loaded, so the bubble can only name Z and X if
        // its text is made from what is stored when it is composed.
        KeyBindings.Set(level.Prefs, GameAction.ShootLeft, Key.Z);
        KeyBindings.Set(level.Prefs, GameAction.ShootRight, Key.X);
        level.StartLevel();
        var texts = new List<string>();
        // Stops as soon as no bubble is up, and after six at the latest, so a chain that never
        // ended would fail the test and not hang it.
        for (int i = 0; i < 6 && level.Bubbles().Count > 0; i++)
        {
            var bubble = level.OnlyBubble();
            texts.Add(bubble.NotificationText!.Value);
            level.Host.Click(bubble.DismissButton!);
        }
        var broadsides = Assert.Single(texts, t => t.Contains("Broadsides", StringComparison.Ordinal));
        Assert.Contains("hold Z or X", broadsides, StringComparison.Ordinal);
    }

    /// <summary>
    /// One row for the keyboard and one for the gamepad. Key.None is only a filler there, because a
    /// non-null button takes the other branch.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, null)]
    [InlineData(Key.None, GamepadButton.South)]
    public void A_resting_bubble_holds_the_focus_so_the_confirm_keys_answer_it_at_once(Key key, GamepadButton? button)
    {
        var level = new TutorialLevel();
        level.StartLevel();
        var first = level.OnlyBubble();
        if (button is { } pad)
        {
            // Held for one frame and released for the next, so that press and release are seen as
            // separate changes.
            level.Host.HoldButton(pad);
            level.Host.Step();
            level.Host.HoldButton(pad, false);
            level.Host.Step();
        }
        else level.Host.PressKey(key);
        Assert.False(first.IsAlive);
        // The next message of the chain follows, and the game still waits for it.
        Assert.NotSame(first, level.OnlyBubble());
        Assert.Equal(GameMode.TutorialMode, level.Flow.GameMode);
        Assert.Empty(level.Host.Errors);
    }

    [Fact]
    public void With_two_bubbles_on_screen_one_Enter_answers_only_the_newest()
    {
        // The game-start chain is marked as seen, or its own bubble would add to the two counted
        // below.
        var level = new TutorialLevel((PrefKeys.TutorialGameStart, 0));
        level.Flow.SetMode(GameMode.PlayMode, true);
        level.Tutorial.ShowMessage(TutorialMessageContext.Wave1Defeated1);
        level.Tutorial.ShowMessage(TutorialMessageContext.Mines1);
        level.Host.Step(2);
        var shown = level.Bubbles();
        Assert.Equal(2, shown.Count);

        level.Host.PressKey(Key.Enter);
        // A bubble counts as answered once it is dead or marked removed. The snapshot lists the
        // older bubble first, so true then false means that the mines bubble went and the wave-won
        // bubble stayed.
        Assert.Equal([true, false], shown.Select(b => b.IsAlive && !b.IsRemoved).ToArray());
    }

    [Fact]
    public void Between_waves_the_Enter_that_answers_a_bubble_does_not_also_start_the_next_wave()
    {
        // The wave-won chain is closed too, as sinking the first wave would otherwise open its
        // bubbles and freeze the interwave this test needs.
        var level = new TutorialLevel((PrefKeys.TutorialGameStart, 0), (PrefKeys.TutorialWave1Defeated, 0));
        level.Host.Step(2);
        level.Host.Find<CheatManager>().DestroyAllEnemies();
        level.Host.StepUntil(() => level.Enemies.IsInterWave, 900, "the first wave won");
        level.Host.Step(30);
        int wave = level.Enemies.GetLastWave();
        // This chain doesn't enter tutorial mode, so the level is still between waves and one
        // Enter could reach both the bubble and the start of the next wave.
        level.Tutorial.ShowMessage(TutorialMessageContext.BuildTab1);
        var bubble = level.OnlyBubble();

        level.Host.PressKey(Key.Enter);
        Assert.False(bubble.IsAlive && !bubble.IsRemoved);
        // Ten further frames, so that a wave started late by the same key press would still be
        // caught.
        level.Host.Step(10);
        Assert.True(level.Enemies.IsInterWave);
        Assert.Equal(wave, level.Enemies.GetLastWave());

        // The bubble gone, Enter starts the wave again.
        level.Host.PressKey(Key.Enter);
        Assert.Equal(wave + 1, level.Enemies.GetLastWave());
    }

    [Fact]
    public void A_game_start_already_seen_shows_no_bubble_and_starts_the_first_wave_at_once()
    {
        var level = new TutorialLevel((PrefKeys.TutorialGameStart, 0));
        level.StartLevel();
        // One second of frames gives a late bubble or a late freeze time to show itself.
        level.Host.Step(30);
        Assert.Empty(level.Bubbles());
        Assert.Equal(1, level.Enemies.GetLastWave());
        Assert.NotEqual(GameMode.TutorialMode, level.Flow.GameMode);
        Assert.Equal(1f, level.Host.World.Time.TimeScale);
    }

    /// <summary>
    /// An absent key or a stored 1 opens the chain, while 0 and 2 keep it shut. With Wave1Defeated1
    /// stored as 2, no bubble comes, the mode stays PlayMode and the key is still 2 at the end. The
    /// tab and fix-all chains show a bubble without freezing the game.
    /// </summary>
    [Theory]
    // context, stored value of its key (null = absent), bubble shown, tutorial mode entered
    [InlineData(TutorialMessageContext.GameStart1, null, true, true)]
    [InlineData(TutorialMessageContext.GameStart1, 1, true, true)]
    [InlineData(TutorialMessageContext.Wave1Defeated1, null, true, true)]
    [InlineData(TutorialMessageContext.Wave1Defeated1, 2, false, false)]
    [InlineData(TutorialMessageContext.Mines1, null, true, true)]
    [InlineData(TutorialMessageContext.Mines1, 0, false, false)]
    [InlineData(TutorialMessageContext.BuildTab1, null, true, false)]
    [InlineData(TutorialMessageContext.DestroyTab1, 0, false, false)]
    [InlineData(TutorialMessageContext.ShipTab1, 1, true, false)]
    [InlineData(TutorialMessageContext.FixAllButton1, null, true, false)]
    public void A_chain_opens_only_while_its_stored_key_is_ready_and_marks_it_when_its_bubble_shows(
        TutorialMessageContext context, int? stored, bool shown, bool freezes)
    {
        var key = TutorialManager.StoredKey(context)!;
        var keys = new List<(string, int)>();
        // Every other chain runs with the game-start chain out of the way.
        if (context != TutorialMessageContext.GameStart1) keys.Add((PrefKeys.TutorialGameStart, 0));
        if (stored is int value) keys.Add((key, value));
        var level = new TutorialLevel([.. keys]);

        // The level may have opened the game-start chain by itself in its first frame, so this row
        // goes through the guarded start and not straight to ShowMessage.
        if (context == TutorialMessageContext.GameStart1) level.StartLevel();
        else level.Tutorial.ShowMessage(context);
        Assert.Equal(freezes ? GameMode.TutorialMode : GameMode.PlayMode, level.Flow.GameMode);
        // The key is written with the bubble, not before: the text may take a frame to arrive.
        if (stored is null) Assert.Equal(level.Bubbles().Count > 0, level.Prefs.HasKey(key));
        level.Host.Step();
        Assert.Equal(shown ? 1 : 0, level.Bubbles().Count);
        if (shown)
        {
            Assert.Equal(0, level.Prefs.GetInt(key, -1));
            Assert.Equal(TutorialLevel.English(TutorialLevel.Content(context)), level.Bubbles()[0].NotificationText!.Value);
        }
        else
        {
            // Each row without a bubble has a stored value, so this compares real numbers: a
            // refused chain leaves its key as it found it.
            Assert.Equal(stored, level.Prefs.GetInt(key, -1));
        }

        // Shown once: asking again opens nothing more.
        level.Tutorial.ShowMessage(context);
        // The first bubble has not been dismissed, so a count of 1 means that no second one was
        // added beside it.
        level.Host.Step();
        Assert.Equal(shown ? 1 : 0, level.Bubbles().Count);
    }

    [Fact]
    public void A_follow_up_message_has_no_gate_and_writes_no_key()
    {
        // The chain's key is stored as seen, yet GameStart2 still shows: the gate is checked for
        // the message that opens a chain, not for those that follow.
        var level = new TutorialLevel((PrefKeys.TutorialGameStart, 0));
        level.Tutorial.ShowMessage(TutorialMessageContext.GameStart2);
        var bubble = level.OnlyBubble();
        Assert.Equal(TutorialLevel.English("Tutorial_GameStart2"), bubble.NotificationText!.Value);
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
        Assert.Equal(0, level.Prefs.GetInt(PrefKeys.TutorialGameStart, -1));
        // The first key is left out because the test stored it itself; a follow-up must not have
        // created any of the others.
        Assert.DoesNotContain(PrefKeys.TutorialKeys.Skip(1), k => level.Prefs.HasKey(k));
    }

    /// <summary>
    /// The counts are the bubbles each chain holds in the level's data: three for the wave won, two
    /// for the mines. One dismissal fewer would leave the game in tutorial mode.
    /// </summary>
    [Theory]
    [InlineData(TutorialMessageContext.Wave1Defeated1, GameMode.BuilderMode, 3)]
    [InlineData(TutorialMessageContext.Mines1, GameMode.ShipUpgradeMode, 2)]
    [InlineData(TutorialMessageContext.Mines1, GameMode.PlayMode, 2)]
    public void A_freezing_chain_returns_to_the_mode_it_found_after_its_last_bubble(TutorialMessageContext first, GameMode before, int bubbles)
    {
        var level = new TutorialLevel((PrefKeys.TutorialGameStart, 0));
        // The mode is set before the chain opens, since the mode in force at that moment is the
        // one to be restored.
        level.Flow.SetMode(before, true);
        level.Tutorial.ShowMessage(first);
        for (int i = 0; i < bubbles; i++)
        {
            var bubble = level.OnlyBubble();
            Assert.Equal(GameMode.TutorialMode, level.Flow.GameMode);
            Assert.Equal(0f, level.Host.World.Time.TimeScale);
            level.Host.Click(bubble.DismissButton!);
        }
        level.Host.Step();
        Assert.Empty(level.Bubbles());
        Assert.Equal(before, level.Flow.GameMode);
        Assert.Equal(1f, level.Host.World.Time.TimeScale);
    }

    /// <summary>
    /// The opening message is seen in both rows. If the second is unseen, its one bubble shows and
    /// holds the game; if it is seen as well, nothing is left to show and the mode must be back
    /// where it was.
    /// </summary>
    [Theory]
    [InlineData(false, 1, GameMode.TutorialMode)]
    [InlineData(true, 0, GameMode.PlayMode)]
    public void A_seen_message_is_skipped_and_its_chain_goes_on_so_time_is_never_held_for_nothing(bool secondSeen, int bubbles, GameMode after)
    {
        var level = new TutorialLevel((PrefKeys.TutorialGameStart, 0));
        level.Host.Step();
        var before = level.Flow.GameMode;
        level.Tutorial.TutorialMessages =
        [
            new TutorialMessage(TutorialMessageContext.Mines1, "Tutorial_Mines1", Seen: true),
            new TutorialMessage(TutorialMessageContext.Mines2, "Tutorial_Mines2", Seen: secondSeen),
        ];
        level.Tutorial.ShowMessage(TutorialMessageContext.Mines1);
        level.Host.Step(3);
        Assert.Equal(bubbles, level.Bubbles().Count);
        // PlayMode in the table stands for the mode found before the chain, so that row compares
        // with the recorded mode and not with a constant.
        Assert.Equal(after == GameMode.PlayMode ? before : after, level.Flow.GameMode);
        // The chain's first message never showed, so the chain is still to be seen.
        Assert.False(level.Prefs.HasKey(PrefKeys.TutorialMines));
    }

    [Fact]
    public void A_context_with_several_messages_walks_them_all_in_list_order_before_its_chain_goes_on()
    {
        var level = new TutorialLevel((PrefKeys.TutorialGameStart, 0));
        level.Host.Step();
        var before = level.Flow.GameMode;
        // The two contexts are interleaved to tell list order from chain order. The unread Mines1
        // entries, first, third and fifth, come before the Mines2 entries, second and sixth; the
        // fourth is already seen and skipped. Texts borrowed from other chains make each bubble
        // recognisable.
        level.Tutorial.TutorialMessages =
        [
            new TutorialMessage(TutorialMessageContext.Mines1, "Tutorial_Mines1"),
            new TutorialMessage(TutorialMessageContext.Mines2, "Tutorial_Mines2"),
            new TutorialMessage(TutorialMessageContext.Mines1, "Tutorial_BuildTab1"),
            new TutorialMessage(TutorialMessageContext.Mines1, "Tutorial_ShipTab1", Seen: true),
            new TutorialMessage(TutorialMessageContext.Mines1, "Tutorial_DestroyTab1"),
            new TutorialMessage(TutorialMessageContext.Mines2, "Tutorial_FixAllButton1"),
        ];
        level.Tutorial.ShowMessage(TutorialMessageContext.Mines1);

        var expected = new[] { "Tutorial_Mines1", "Tutorial_BuildTab1", "Tutorial_DestroyTab1", "Tutorial_Mines2", "Tutorial_FixAllButton1" };
        foreach (var key in expected)
        {
            // One at a time, and the game holds still until the last has gone.
            var bubble = level.OnlyBubble();
            Assert.Equal(TutorialLevel.English(key), bubble.NotificationText!.Value);
            Assert.Equal(GameMode.TutorialMode, level.Flow.GameMode);
            Assert.Equal(0, level.Prefs.GetInt(PrefKeys.TutorialMines, -1));
            level.Host.Click(bubble.DismissButton!);
        }
        level.Host.Step(2);
        Assert.Empty(level.Bubbles());
        Assert.Equal(before, level.Flow.GameMode);
        Assert.Equal(1f, level.Host.World.Time.TimeScale);
    }

    // What the line said before: it promised gold that a wave without loot never gave.
    [Theory]
    [InlineData("en", "gold you have won")]
    [InlineData("fr", "or que vous avez gagné")]
    [InlineData("de", "erbeutete Gold")]
    public void The_first_wave_won_without_gold_walks_the_wave_won_lines_and_promises_no_gold(string language, string promise)
    {
        // Only the game-start chain is marked as seen, which leaves the wave-won chain free to
        // open when the wave is sunk.
        var run = new FirstRun(PrefKeys.TutorialGameStart);
        // The language is chosen before the wave is won, so the bubbles are composed in it.
        run.Host.World.Platform.Localization.SelectedLocale = new Locale(language, language);
        run.SinkWave();
        run.Host.StepUntil(() => run.Enemies.IsInterWave, 120, "the interwave");
        run.Host.Step(2);
        // The premise of the test: if the wave had paid out gold, a line promising it would be no
        // mistake.
        Assert.Equal(0, run.Host.Find<GameManager>().Gold);

        var lines = TutorialLevel.Data.Level(1).TutorialMessages.Where(m => m.Context.StartsWith("Wave1Defeated", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        foreach (var line in lines)
        {
            var bubble = Assert.Single(run.Bubbles());
            var text = bubble.NotificationText!.Value;
            Assert.Equal(RealLevel.Text(run.Host, line.Content), text);
            // Case is ignored so that a promise opening a sentence with a capital is found too.
            Assert.DoesNotContain(promise, text, StringComparison.OrdinalIgnoreCase);
            run.Host.Click(bubble.DismissButton!);
            run.Host.Step(2);
        }
        Assert.Empty(run.Bubbles());
        Assert.NotEqual(GameMode.TutorialMode, run.Flow.GameMode);
    }

    [Fact]
    public void A_chain_opened_inside_another_keeps_the_mode_the_first_found_and_time_runs_once_both_are_read()
    {
        var level = new TutorialLevel((PrefKeys.TutorialGameStart, 0));
        level.Flow.SetMode(GameMode.PlayMode, true);
        level.Tutorial.ShowMessage(TutorialMessageContext.Wave1Defeated1);
        level.Tutorial.ShowMessage(TutorialMessageContext.Mines1);
        // The second chain opens while the game is already in tutorial mode. If it recorded that
        // as the mode to return to, the last dismissal would put the game back into the freeze and
        // time would never run again.
        Assert.Equal(GameMode.PlayMode, level.Tutorial.PreviousGameMode);
        // Three wave-won bubbles and two mine bubbles, dismissed in whatever order they come.
        for (int shown = 0; shown < 5; shown++)
        {
            level.Host.Step(2);
            // Two bubbles can be up at once, so OnlyBubble would fail here. This takes the first
            // whose dismiss button is showing and can be clicked.
            var bubble = level.Bubbles().First(b => b.DismissButton is { } d && d.GameObject.ActiveInHierarchy);
            Assert.Equal(GameMode.TutorialMode, level.Flow.GameMode);
            level.Host.Click(bubble.DismissButton!);
        }
        level.Host.Step(3);
        Assert.Empty(level.Bubbles());
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
        Assert.Equal(1f, level.Host.World.Time.TimeScale);
    }

    /// <summary>
    /// A cast from int to an enum is not checked in C#, so values outside the defined contexts do
    /// reach ShowMessage, which has to refuse them itself.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    public void An_unknown_context_is_refused(int context)
    {
        var level = new TutorialLevel();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => level.Tutorial.ShowMessage((TutorialMessageContext)context));
        Assert.Equal("context", e.ParamName);
    }

    [Fact]
    public void The_level_hands_the_tutorial_every_message_of_its_data_in_order()
    {
        var level = new TutorialLevel();
        // The data holds the context as a string and the tutorial as an enum value, so the names
        // are compared. Equality of the sequences also covers order and count.
        var expected = TutorialLevel.Data.Level(1).TutorialMessages.Select(m => (m.Context, m.Content, m.Seen));
        Assert.Equal(expected, level.Tutorial.TutorialMessages.Select(m => (m.Context.ToString(), m.Content, m.Seen)));
        // The bubbles sit over the rest of the interface, on the level's canvas.
        var canvas = level.Host.Find<Canvas>();
        Assert.Same(canvas.GameObject, level.Notifications.TutorialParent!.Transform.Parent!.GameObject);
        Assert.Same(canvas.GameObject, level.Notifications.NotificationParent!.Transform.Parent!.GameObject);
        // Sibling indices count from 0, so ChildCount - 1 is the canvas's last child. Adding
        // another child after the tutorial parent would break this.
        Assert.Equal(canvas.Transform.ChildCount - 1, level.Notifications.TutorialParent.Transform.SiblingIndex);
    }

    /// <summary>
    /// Names that a plain Enum.TryParse could let through: it accepts numbers and comma-separated
    /// lists, and ignores case when asked to. From has to be stricter and return null for them.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("GameStart2, GameStart3")]
    [InlineData("gamestart1")]
    [InlineData("")]
    public void Only_a_context_named_exactly_becomes_a_message(string name)
    {
        Assert.Null(TutorialMessage.From(new TutorialMessageData { Context = name, Content = "x" }));
        // The other direction: each defined context must survive the trip through its own name, so
        // the strictness above can't turn away a valid message.
        foreach (var context in Enum.GetValues<TutorialMessageContext>())
            Assert.Equal(context, TutorialMessage.From(new TutorialMessageData { Context = context.ToString(), Content = "x" })!.Value.Context);
    }
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A scripted player for engineering runs: it plays whatever level is loaded through the inputs a player has.
/// At sea it moves the gamepad's left stick, holds the shoulder buttons for the broadsides and presses South for
/// a mine; between waves it presses the real buttons, cards and sites. It outlives scene loads: after a load or a
/// retry it finds the new level and plays it too. Nothing is random beyond the world's own source, so a run is
/// the same for the same seed.
/// </summary>
public sealed class BotPlayer
{
    private readonly World _world;
    private BotPilot? _pilot;
    private bool _southHeld;
    private int _joinWait;
    private const int JoinInterval = 10;

    private BotPlayer(World world) => _world = world;

    /// <summary>Starts the bot on <paramref name="world"/>: it joins the level running now and every level loaded later.</summary>
    public static BotPlayer Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var bot = new BotPlayer(world);
        // Written before the interface reads the frame's input, so the stick and buttons count as the device's.
        world.AddInputService(bot.FeedInput);
        return bot;
    }

    /// <summary>While false the bot lets go of everything and plans nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pilot playing the level now, if a level is loaded.</summary>
    public BotPilot? Pilot => _pilot is { IsAlive: true } pilot ? pilot : null;

    /// <summary>What the bot has done over every level it played.</summary>
    public BotStats Stats { get; } = new();

    /// <summary>Called when an interwave opens, with the wave just won and the gold the player holds then.</summary>
    public event Action<int, int>? InterwaveOpened;

    internal void RaiseInterwaveOpened(int wave, int gold) => InterwaveOpened?.Invoke(wave, gold);

    private void FeedInput()
    {
        var input = _world.Input;
        var pilot = Pilot;
        if (pilot is null)
        {
            _pilot = null;
            // The menu has no level to join: looked for now and then, not every frame.
            if (Enabled && _joinWait-- <= 0)
            {
                _joinWait = JoinInterval;
                TryJoinLevel();
            }
            return;
        }
        if (!Enabled || !pilot.Enabled)
        {
            _southHeld = false;
            return;
        }
        var stick = pilot.Stick;
        input.SetGamepad(true, new Vector2(stick.X, stick.Y));
        input.SetGamepadButton(GamepadButton.LeftShoulder, pilot.HoldLeft);
        input.SetGamepadButton(GamepadButton.RightShoulder, pilot.HoldRight);
        // A press is one frame down and at least one up, as a thumb gives it.
        bool south = pilot.WantsMine && !_southHeld;
        input.SetGamepadButton(GamepadButton.South, south);
        if (south) pilot.WantsMine = false;
        _southHeld = south;
    }

    // A level is there once its flow manager is; the menu has none, so the bot waits there.
    private void TryJoinLevel()
    {
        var flow = _world.FindObjectOfType<FlowManager>();
        if (flow is null || flow.BuilderController is null) return;
        var go = new GameObject(_world, "Bot Pilot");
        var pilot = go.AddComponent<BotPilot>();
        pilot.Owner = this;
        _pilot = pilot;
        Stats.LevelsJoined++;
    }
}

/// <summary>Counts of what the bot did, for reports and checks.</summary>
public sealed class BotStats
{
    /// <summary>Levels (loads and retries) the bot joined.</summary>
    public int LevelsJoined;

    /// <summary>Times the player's ship came up against land or rock while the bot steered.</summary>
    public int LandContacts;

    /// <summary>Frames the bot steered the ship at sea.</summary>
    public long FramesAtSea;

    /// <summary>Broadsides fired by the held buttons (charges spent).</summary>
    public int Broadsides;

    /// <summary>Mines asked for.</summary>
    public int MinesAsked;

    /// <summary>Towers bought.</summary>
    public int TowersBuilt;

    /// <summary>Civil buildings bought.</summary>
    public int CivilBuilt;

    /// <summary>Hulls bought.</summary>
    public int HullsBought;

    /// <summary>Fix-all repairs confirmed.</summary>
    public int FixAlls;

    /// <summary>Ship repairs confirmed.</summary>
    public int ShipRepairs;

    /// <summary>Tutorial messages tapped away.</summary>
    public int TutorialMessagesRead;

    /// <summary>Waves started with the start-wave button.</summary>
    public int WavesStarted;

    /// <summary>Plans given up because the interface did not answer as expected.</summary>
    public int PlansAbandoned;

    /// <summary>What the last abandoned plan was and where it stopped.</summary>
    public string LastAbandoned = string.Empty;
}

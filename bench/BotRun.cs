using Brinewatch.Engine;
using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>
/// One level played headless by the bot at the game's 30 frames a second, from the shipped data, until the
/// player's ship sinks or a wave cap is reached. With <see cref="KeepAfloat"/> the cheat operations keep the
/// ship (and the base, whose fall would sink it) alive past where it would go down; that is counted.
/// </summary>
public sealed class BotRun
{
    /// <summary>Game frames a second, as the game sets.</summary>
    public const float FrameDelta = 1f / 30f;

    private static readonly GameData Data = GameData.Load(GameData.DefaultFolder);

    public BotRun(int levelId, int seed)
    {
        LevelId = levelId;
        Seed = seed;
        Host = new HeadlessHost(seed, FrameDelta);
        // The run reports every error line instead of stopping at the first.
        Host.FailOnErrors = false;
        foreach (var key in PrefKeys.TutorialKeys) Host.World.Platform.Preferences.SetInt(key, 0);
        GameScenes.RegisterAll(Host.World.Scenes, Data);
        Host.LoadScene(LevelManager.LevelScenePrefix + levelId);
        Bot = BotPlayer.Attach(Host.World);
        Bot.InterwaveOpened += (wave, gold) =>
        {
            GoldCurve.Add(gold);
            WaveReached = Math.Max(WaveReached, wave);
            InterwaveOpened?.Invoke(wave);
        };
    }

    public int LevelId { get; }
    public int Seed { get; }
    public HeadlessHost Host { get; }
    public BotPlayer Bot { get; }

    /// <summary>Gold held at the opening of each interwave, in order (index 0: after wave 1).</summary>
    public List<int> GoldCurve { get; } = new();

    /// <summary>The last wave won (its interwave opened).</summary>
    public int WaveReached { get; private set; }

    /// <summary>Whether cheats keep the ship and base up.</summary>
    public bool KeepAfloat { get; init; }

    /// <summary>Times the cheats mended the ship or the base.</summary>
    public int CheatRepairs { get; private set; }

    /// <summary>Exceptions thrown out of a frame.</summary>
    public List<Exception> Exceptions { get; } = new();

    /// <summary>Frames run.</summary>
    public long Frames { get; private set; }

    /// <summary>Called after each interwave opens, with the wave won.</summary>
    public Action<int>? InterwaveOpened { get; set; }

    /// <summary>True once the run ended in a game over.</summary>
    public bool Sunk { get; private set; }

    /// <summary>Plays until the ship sinks, <paramref name="waveCap"/> is won, or the frame budget runs out.</summary>
    public void Play(int waveCap, long maxFrames)
    {
        while (Frames < maxFrames && WaveReached < waveCap)
        {
            try
            {
                Host.Step();
            }
            catch (Exception e)
            {
                Exceptions.Add(e);
                if (Exceptions.Count > 20) return;
            }
            Frames++;
            var flow = Host.World.FindObjectOfType<FlowManager>();
            if (flow is null) continue;
            if (flow.IsGameOver)
            {
                Sunk = true;
                return;
            }
            if (KeepAfloat && (Frames & 7) == 0) Mend();
        }
    }

    // Through the cheat operations only, as a tester at the cheat overlay would.
    private void Mend()
    {
        var cheats = CheatManager.Instance;
        var game = GameManager.Instance;
        if (game.PlayerController?.ShipController?.Ship is { } ship)
        {
            if (!ship.GodMode) cheats.ShipGodmode();
            if (ship.Health * 3 < ship.HealthMaxFinal)
            {
                cheats.RepairShip();
                CheatRepairs++;
            }
        }
        foreach (var b in game.Buildings)
        {
            if (!string.Equals(b.EntityType, CheatManager.BaseEntityType, StringComparison.Ordinal)) continue;
            if (!b.GodMode) cheats.BaseGodmode();
            if (b.Health * 3 < b.Params.Health)
            {
                cheats.RepairBase();
                CheatRepairs++;
            }
        }
    }

    /// <summary>Error lines logged so far.</summary>
    public int ErrorLines => Host.Errors.Count;
}

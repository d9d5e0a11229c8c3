using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Determinism;

/// <summary>A run of the real Level 1 recorded headless, then played back from its bytes in a new world.</summary>
public class ReplayRoundTripTests
{
    private const int RecordedFrames = 3000;

    // Recorded once: the bot fights the first wave, builds and starts the second; on top, a key held, a tap on the
    // pause button and the back key that closes the pause again, and a key binding the replay must know.
    private static readonly Lazy<byte[]> Recording = new(() => Record(RecordedFrames));

    private static byte[] Record(int frames)
    {
        var host = new HeadlessHost(seed: 21, frameDelta: 1f / 30f);
        host.World.SimulationFrameLength = ReplayFormat.StandardFrameLength;
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        var preferences = (MemoryPreferences)host.World.Platform.Preferences;
        foreach (var key in PrefKeys.TutorialKeys) preferences.SetInt(key, 0);
        Assert.True(KeyBindings.Set(preferences, GameAction.ShootLeft, Key.Z));
        var header = ReplayRecorder.HeaderFor(host.World, 21, "Level_1", bot: true, cheats: false, preferences.Entries());
        host.LoadScene("Level_1");
        BotPlayer.Attach(host.World);
        var output = new MemoryStream();
        var recorder = ReplayRecorder.Start(host.World, output, header);

        host.Step(50);
        host.HoldKey(Key.D);
        host.Step(30);
        host.HoldKey(Key.D, false);
        host.HoldKey(Key.Z);
        host.Step(5);
        host.HoldKey(Key.Z, false);
        host.Click(host.FindObject("Pause Button").GetComponent<Button>()!);
        Assert.Equal(0f, host.World.Time.TimeScale);
        host.Step(20);
        host.PressKey(Key.Back);
        Assert.NotEqual(0f, host.World.Time.TimeScale);
        while (host.World.Time.FrameCount < frames) host.Step();
        Assert.True(host.Find<EnemyManager>().GetLastWave() >= 2, "the bot won a wave and started the next");
        recorder.Finish();
        Assert.Null(recorder.Error);
        return output.ToArray();
    }

    internal static ReplayPlayer Replay(byte[] bytes, out HeadlessHost host)
    {
        var file = ReplayReader.Parse(bytes, "run.replay", out var error) ?? throw new InvalidOperationException(error);
        var header = file.Header;
        host = new HeadlessHost(header.Seed, header.FrameLength, header.Width, header.Height);
        foreach (var entry in header.Preferences) entry.WriteTo(host.World.Platform.Preferences);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(header.StartScene);
        if (header.Bot) BotPlayer.Attach(host.World);
        var player = ReplayPlayer.Start(host.World, file);
        while (!player.Finished) host.Step();
        return player;
    }

    [Fact]
    public void A_recorded_run_plays_back_to_every_checkpoint_and_its_final_hash()
    {
        var bytes = Recording.Value;
        // Idle frames cost two bytes, the bot's stick a few more: an hour at 60 fps stays well under the size cap.
        Assert.True(bytes.Length < RecordedFrames * 24, $"{bytes.Length} bytes");
        var player = Replay(bytes, out var host);

        Assert.Null(player.Difference);
        Assert.Equal(RecordedFrames, player.Frames);
        Assert.Equal(RecordedFrames / ReplayFormat.CheckpointInterval, player.File.CheckpointCount);
        Assert.Equal(player.File.CheckpointCount + 1, player.Matched);
        Assert.Equal($"replay run.replay: {RecordedFrames} frames, {player.Matched} checkpoints match", player.Summary);
        Assert.Equal(Key.Z, KeyBindings.Of(host.World, GameAction.ShootLeft));
    }

    [Fact]
    public void A_checkpoint_that_does_not_match_is_reported_at_its_frame()
    {
        var bytes = (byte[])Recording.Value.Clone();
        // The checkpoint after frame 1200: its tag, the frame as a count, then the hash.
        int at = FindCheckpoint(bytes, 1200);
        bytes[at + 3] ^= 0x40;
        var player = Replay(bytes, out _);

        Assert.NotNull(player.Difference);
        var (frame, expected, actual) = player.Difference.Value;
        Assert.Equal(1200, frame);
        Assert.NotEqual(expected, actual);
        Assert.Equal(1200 / ReplayFormat.CheckpointInterval - 1, player.Matched);
        Assert.Equal($"replay run.replay: differs at frame 1200 (expected {GameStateHash.Format(expected)}, got {GameStateHash.Format(actual)})", player.Summary);
        Assert.Contains("Ship kind=Gunboat White", player.DifferenceDump);
    }

    [Fact]
    public void A_recording_cut_short_plays_its_whole_frames()
    {
        var bytes = Recording.Value;
        int cut = FindCheckpoint(bytes, 600) + 15 + 6;
        var player = Replay(bytes[..cut], out _);

        Assert.False(player.File.Complete);
        Assert.Null(player.Difference);
        Assert.InRange(player.Frames, 600, 606);
        Assert.Equal(10, player.Matched);
        Assert.EndsWith("(the recording was cut short: no final hash)", player.Summary);
    }

    internal static int FindCheckpoint(byte[] bytes, int frame)
    {
        // A frame count of 600 or 1200 takes two bytes as a count.
        byte low = (byte)(frame & 0x7F | 0x80), high = (byte)(frame >> 7);
        for (int i = 0; i + 2 < bytes.Length; i++)
            if (bytes[i] == (byte)'C' && bytes[i + 1] == low && bytes[i + 2] == high && ReplayReader.Parse(bytes[..(i + 15)], "x", out _) is { CheckpointCount: var n } && n == frame / ReplayFormat.CheckpointInterval)
                return i;
        throw new InvalidOperationException($"no checkpoint at frame {frame}");
    }
}

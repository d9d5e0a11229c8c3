/*
 * Records one 130-frame replay in memory and uses it as the raw material for the damaged files
 * given to the replay reader. The recording is made once, when the class is initialised, and the
 * tests share that array, so it must not be written to. A parse gives either a file whose frames
 * can be read to the end or null with a message, and the tests pin both outcomes. The numbers they
 * assert follow from the loop in MakeGood, so a change to that loop means counting them again.
 */
using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Fuzz;
using CsCheck;

namespace Brinewatch.Game.Tests;

/// <summary>The replay reader given generated and damaged files: a replay or one "replay NAME: ..." message, never an exception.</summary>
public sealed class ReplayFuzzTests
{
    private const int Cases = 10_000;

    // A short recording of a world without a scene, its input busy every frame: keys, pointer, touches, typing,
    // wheel, stick, a pause, a resize; two checkpoints and the end.
    private static readonly byte[] Good = MakeGood();

    private static byte[] MakeGood()
    {
        var world = new World(seed: 4);
        world.SimulationFrameLength = ReplayFormat.StandardFrameLength;
        var output = new MemoryStream();
        var header = ReplayRecorder.HeaderFor(world, 4, "Level_1", bot: false, cheats: true,
            [new PreferenceEntry("Key_ShootLeft", PreferenceType.Int, 26, 0f, ""), new PreferenceEntry("MusicVolume", PreferenceType.Float, 0, 0.5f, ""), new PreferenceEntry("Name", PreferenceType.String, 0, 0f, "Ann é")]);
        var recorder = ReplayRecorder.Start(world, output, header);
        var input = world.Input;
        for (int i = 0; i < 130; i++)
        {
            // A frame's input is set between BeginFrame and world.Frame, which then runs the frame
            // with it.
            input.BeginFrame();
            input.SetKey(Key.W, i % 7 < 3);
            input.SetMouseButton(0, i % 5 == 0);
            input.SetMousePosition(new Vector2(i * 3, 400 - i));
            // Touches come when i is 0, 4, 8, 12, 16 and so on; i % 5 then gives 0, 4, 3, 2, 1, so
            // the five phase values come round in turn.
            if (i % 4 == 0) input.AddTouch(new Touch(0, new Vector2(i, i), new Vector2(1, -1), (TouchPhase)(i % 5)));
            // i = 0, 9, ... 126 makes 15 characters, the count the reading test expects.
            if (i % 9 == 0) input.AddTypedCharacter((char)('a' + i % 26));
            if (i % 11 == 0) input.AddScroll(1.5f);
            input.SetGamepad(i > 20, new Vector2(MathF.Sin(i), MathF.Cos(i)));
            input.SetGamepadButton(GamepadButton.South, i % 3 == 0);
            if (i == 50) world.SetApplicationPause(true);
            if (i == 52) world.SetApplicationPause(false);
            // Pass 90 is the 91st frame, which is why the reading test looks for the new size at
            // position 91.
            if (i == 90) world.Screen.SetSize(1600, 900);
            world.Frame(ReplayFormat.StandardFrameLength);
        }
        // The recording has to be finished before its bytes are taken, as the reading test expects
        // a complete file.
        recorder.Finish();
        return output.ToArray();
    }

    // Counts and sizes pushed out of range where the reader expects a number.
    private static readonly byte[][] HugeCounts =
    [
        [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01], [0xFF, 0xFF, 0x03], [0x7F], [0x00],
    ];

    /// <summary>
    /// Twelve shares in all: 2 of random bytes, 1 of a right heading with a random tail, 2 cut
    /// short, 4 with edited bytes and 3 with a count forced in. The heading text is 18 bytes long,
    /// so the 1 after it sits at index 18, the place whose damage is reported as the format
    /// version. A cut at Good.Length leaves the file whole, so intact input occurs too.
    /// </summary>
    private static Gen<byte[]> Files => Gen.Frequency(
        (2, Mutations.RandomBytes),
        (1, Mutations.RandomBytes.Select(tail => (byte[])[.. "BRINEWATCH-REPLAY\n"u8.ToArray(), 1, .. tail])),
        (2, Gen.Int[0, Good.Length].Select(n => Good[..n])),
        (4, Mutations.ByteEdits.Select(edits => Mutations.Apply(Good, edits))),
        (3, Gen.Select(Gen.Int[0, Good.Length], Gen.Int[0, HugeCounts.Length - 1], Gen.Bool, (at, which, overwrite) =>
        {
            var bytes = new List<byte>(Good);
            // The place may lie at or near the end, so the removal is limited to the bytes that
            // are left; at the very end it removes none and the count is appended.
            if (overwrite) bytes.RemoveRange(at, Math.Min(HugeCounts[which].Length, bytes.Count - at));
            bytes.InsertRange(at, HugeCounts[which]);
            return bytes.ToArray();
        })));

    [Fact]
    public void The_good_file_reads_back_whole()
    {
        var file = ReplayReader.Parse(Good, "good", out var error);
        Assert.True(file is not null, error);
        Assert.True(file.Complete);
        Assert.Equal(130, file.FrameCount);
        Assert.Equal(2, file.CheckpointCount);
        Assert.Equal("Ann é", file.Header.Preferences[2].String);
        var frames = file.OpenFrames();
        int typed = 0, pauses = 0;
        while (frames.Next() is { } frame)
        {
            typed += frame.Input.Typed.Count;
            pauses += frame.PauseChanges.Count;
            if (frames.Position == 91) Assert.Equal((1600, 900), (frame.Width, frame.Height));
        }
        Assert.Equal((15, 2), (typed, pauses));
    }

    [Fact]
    public void Any_bytes_give_a_replay_or_a_message_naming_the_file()
    {
        FuzzRun.Check(Files, bytes =>
        {
            var file = ReplayReader.Parse(bytes, "f.replay", out var error);
            if (file is null)
            {
                Assert.StartsWith("replay f.replay: ", error);
                return;
            }
            // What the reader let through plays to its end.
            var frames = file.OpenFrames();
            // Counted by reading, not taken from the file object, so a stated frame count that the
            // frames do not bear out fails here.
            long count = 0;
            while (frames.Next() is not null) count++;
            Assert.Equal(file.FrameCount, count);
        }, Cases, seed: 0x5EED_0301, print: bytes => Convert.ToHexString(bytes));
    }

    [Fact]
    public void Texts_too_long_for_the_reader_are_cut_when_written_so_the_file_still_reads()
    {
        var world = new World();
        var output = new MemoryStream();
        var header = ReplayRecorder.HeaderFor(world, 1, new string('É', 500), bot: false, cheats: false,
            [new PreferenceEntry(new string('€', 2000), PreferenceType.String, 0, 0f, new string('\u4E16', 400_000))]);
        ReplayRecorder.Start(world, output, header).Finish();
        var file = ReplayReader.Parse(output.ToArray(), "long", out var error);
        Assert.True(file is not null, error);
        Assert.Equal(80, file.Header.StartScene.Length);
        Assert.StartsWith("€€€", file.Header.Preferences[0].Key);
    }

    [Theory]
    [InlineData(0, "this is not a replay file")]
    [InlineData(18, "format version")]
    [InlineData(-30, "damaged")]
    public void Damage_is_named(int at, string message)
    {
        // A copy, because the other tests read the same array.
        var bytes = (byte[])Good.Clone();
        // Near the end the last frames before the end record, whose checksum no longer matches.
        bytes[at < 0 ? bytes.Length + at : at] ^= 0x21;
        Assert.Null(ReplayReader.Parse(bytes, "f", out var error));
        Assert.Contains(message, error);
    }
}

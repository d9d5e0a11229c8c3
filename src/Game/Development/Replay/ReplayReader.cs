/*
 * Turns replay bytes into a checked run and then hands out its frames for playback. The work takes
 * two passes over the same byte array: Parse walks the header and the records once, counting whole
 * frames and collecting expected hashes, and the frame reader later decodes those frames again one
 * by one. Both passes use DecodeFrame, which changes only the parts a record carries, so frames
 * must be decoded in file order into one frame object that starts at the header's screen size. The
 * cursor signals bytes that run out and bytes that are wrong with two different exceptions, and
 * Parse turns these into a shortened run or an error text.
 */
using System.Numerics;
using System.Text;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>A replay file read and checked: its header, how many frames it holds and the hashes it expects.</summary>
public sealed class ReplayFile
{
    /// <summary>
    /// The array given to Parse, not a copy. Frame readers decode from it later, so it must not
    /// change while the file is in use.
    /// </summary>
    private readonly byte[] _bytes;
    /// <summary>
    /// Offset of the first record after the header, where each new frame reader starts.
    /// </summary>
    private readonly int _framesStart;
    /// <summary>
    /// Keyed by the number of frames completed, not by a frame index: the hash under 1 is the state
    /// after the first frame.
    /// </summary>
    private readonly Dictionary<long, ulong> _checkpoints;

    internal ReplayFile(string name, ReplayHeader header, byte[] bytes, int framesStart, long frameCount, Dictionary<long, ulong> checkpoints, ulong? finalHash)
    {
        Name = name;
        Header = header;
        _bytes = bytes;
        _framesStart = framesStart;
        FrameCount = frameCount;
        _checkpoints = checkpoints;
        FinalHash = finalHash;
    }

    /// <summary>The file as named to the reader.</summary>
    public string Name { get; }

    /// <summary>The run's start.</summary>
    public ReplayHeader Header { get; }

    /// <summary>World frames recorded.</summary>
    public long FrameCount { get; }

    /// <summary>Checkpoints recorded (the final hash not counted).</summary>
    public int CheckpointCount => _checkpoints.Count;

    /// <summary>The hash after the last frame; null when the run stopped before it was written (a crash, a killed process).</summary>
    public ulong? FinalHash { get; }

    /// <summary>True when the file ends with its end record.</summary>
    public bool Complete => FinalHash is not null;

    /// <summary>The hash expected after <paramref name="frames"/> world frames, if one was recorded there.</summary>
    public bool TryGetCheckpoint(long frames, out ulong hash) => _checkpoints.TryGetValue(frames, out hash);

    /// <summary>Reads the frames from the first, in order.</summary>
    public ReplayFrameReader OpenFrames() => new(_bytes, _framesStart, FrameCount, Header.Width, Header.Height);
}

/// <summary>Hands out a checked file's frames one at a time.</summary>
public sealed class ReplayFrameReader
{
    /// <summary>
    /// Sits between records whenever Next is not running.
    /// </summary>
    private readonly ReplayCursor _cursor;
    /// <summary>
    /// Carries state from frame to frame, because a record leaves out parts that keep their value.
    /// A caller must use or copy what Next returns before calling it again.
    /// </summary>
    private readonly ReplayFrame _frame = new();
    private readonly long _count;

    internal ReplayFrameReader(byte[] bytes, int start, long count, int width, int height)
    {
        _cursor = new ReplayCursor(bytes, start);
        _count = count;
        // The header's size holds until a frame record brings its own.
        _frame.Width = width;
        _frame.Height = height;
    }

    /// <summary>Frames handed out so far.</summary>
    public long Position { get; private set; }

    /// <summary>The next frame (the same object each time, filled anew), or null after the last.</summary>
    public ReplayFrame? Next()
    {
        // The count covers whole frames only, so a record cut off at the end of the file is never
        // reached.
        if (Position >= _count) return null;
        // The file was checked whole when read, so nothing here can fail.
        while (_cursor.Peek() != ReplayFormat.FrameTag) ReplayReader.SkipRecord(_cursor);
        // Steps over the tag, since DecodeFrame starts at the mask behind it.
        _cursor.Byte();
        ReplayReader.DecodeFrame(_cursor, _frame);
        Position++;
        return _frame;
    }
}

/// <summary>
/// Reads replay files strictly and within bounds: a size cap, capped counts, checksums between checkpoints. A
/// damaged or foreign file gives one clear message "replay FILE: ..." and never an exception or a large
/// allocation; a file cut short (a run that was killed) reads up to its last whole frame.
/// </summary>
public static class ReplayReader
{
    /// <summary>Reads the file at <paramref name="path"/>; null with <paramref name="error"/> when it cannot be used.</summary>
    public static ReplayFile? Read(string path, out string error)
    {
        byte[] bytes;
        try
        {
            // Sharing for read and write lets a recording be opened while another handle is still
            // writing it. Bytes added after the length is taken are not read.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Checked before the array is made, so an oversized file costs no memory.
            if (stream.Length > ReplayFormat.MaxFileBytes)
            {
                error = $"replay {path}: the file is {stream.Length} bytes, more than the {ReplayFormat.MaxFileBytes} a replay may have";
                return null;
            }
            bytes = new byte[stream.Length];
            // If the file shrinks meanwhile this throws EndOfStreamException, an IOException,
            // which the catch below turns into an error text.
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"replay {path}: cannot be read: {e.Message}";
            return null;
        }
        return Parse(bytes, path, out error);
    }

    /// <summary>Reads a replay from its bytes; <paramref name="name"/> names it in the message.</summary>
    public static ReplayFile? Parse(byte[] bytes, string name, out string error)
    {
        // A null array is the caller's mistake and throws. Bad content instead comes back as null
        // with an error.
        ArgumentNullException.ThrowIfNull(bytes);
        error = "";
        // Repeated here for callers that pass bytes without going through Read.
        if (bytes.Length > ReplayFormat.MaxFileBytes)
        {
            error = $"replay {name}: the file is {bytes.Length} bytes, more than the {ReplayFormat.MaxFileBytes} a replay may have";
            return null;
        }
        var cursor = new ReplayCursor(bytes, 0);
        long frames = 0;
        try
        {
            var header = ReadHeader(cursor);
            int framesStart = cursor.Position;
            var checkpoints = new Dictionary<long, ulong>();
            ulong? final = null;
            // A scratch frame: decoding into it checks each record and finds where it ends, and
            // its values are then dropped.
            var frame = new ReplayFrame { Width = header.Width, Height = header.Height };
            // Start of the bytes the next checksum covers. The first block begins after the
            // header, so the header is in no checksum.
            int blockStart = framesStart;
            while (!cursor.AtEnd)
            {
                // The end record must be the last thing in the file. Testing at the top of the
                // loop refuses even a single byte behind it.
                if (final is not null) throw new ReplayFormatException($"there are bytes after the end of the run (at byte {cursor.Position})");
                int recordStart = cursor.Position;
                try
                {
                    byte tag = cursor.Byte();
                    switch (tag)
                    {
                        case ReplayFormat.FrameTag:
                            DecodeFrame(cursor, frame);
                            // Counted only after the decode returns, so a frame that runs out of
                            // bytes halfway adds nothing.
                            frames++;
                            break;
                        case ReplayFormat.CheckpointTag or ReplayFormat.EndTag:
                            // All three fields are read before any is judged, so a checkpoint cut
                            // short counts as truncation and not as damage.
                            long at = cursor.VarUInt();
                            ulong hash = cursor.UInt64();
                            uint sum = cursor.UInt32();
                            if (at != frames)
                                throw new ReplayFormatException($"a checkpoint says frame {at} where the file has {frames} frames");
                            // Covers the records since the last checkpoint, without this one. With
                            // a block starting at byte 100 and this tag at byte 180, bytes 100 to
                            // 179 are summed.
                            if (sum != ReplayFormat.Checksum(bytes.AsSpan(blockStart, recordStart - blockStart)))
                                throw new ReplayFormatException($"the frames before frame {frames} are damaged (their checksum does not match)");
                            // The next block starts behind this record, so checkpoint bytes are in
                            // no checksum.
                            blockStart = cursor.Position;
                            // The final hash is kept apart from the checkpoints, so a run that
                            // ends exactly on a checkpoint frame may have both at the same count.
                            if (tag == ReplayFormat.EndTag) final = hash;
                            else if (!checkpoints.TryAdd(at, hash)) throw new ReplayFormatException($"two checkpoints at frame {at}");
                            break;
                        default:
                            throw new ReplayFormatException($"unknown record at byte {recordStart} (after frame {frames})");
                    }
                }
                catch (ReplayTruncatedException)
                {
                    // A run cut short: the frames written whole still play (the cut one was not counted).
                    break;
                }
            }
            return new ReplayFile(name, header, bytes, framesStart, frames, checkpoints, final);
        }
        catch (ReplayTruncatedException)
        {
            // Truncation inside a record is caught in the loop, so only the header can bring it
            // here.
            error = $"replay {name}: the file ends inside its header";
            return null;
        }
        catch (ReplayFormatException e)
        {
            error = $"replay {name}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Reads the fields in the order the recorder writes them. Adding, removing or moving one
    /// changes the format on both sides.
    /// </summary>
    private static ReplayHeader ReadHeader(ReplayCursor cursor)
    {
        // A file that ends within a matching start, an empty one included, is reported as ending
        // inside its header. The first differing byte reports a foreign file.
        foreach (char c in ReplayFormat.Magic)
            if (cursor.Byte() != c) throw new ReplayFormatException("this is not a replay file (it does not start with \"BRINEWATCH-REPLAY\")");
        if (cursor.Byte() != '\n') throw new ReplayFormatException("this is not a replay file (it does not start with \"BRINEWATCH-REPLAY\")");
        uint version = cursor.VarUInt();
        // Must come before the other fields, whose layout depends on the version.
        if (version != ReplayFormat.Version)
            throw new ReplayFormatException($"format version {version} is not one this game reads (it reads version {ReplayFormat.Version})");
        string gameVersion = cursor.String(256);
        int seed = cursor.Int32();
        string scene = cursor.String(256);
        if (scene.Length == 0) throw new ReplayFormatException("the start scene has no name");
        int width = ScreenSide(cursor, "width");
        int height = ScreenSide(cursor, "height");
        float scale = cursor.Float();
        if (!(scale >= DisplaySettings.MinInterfaceScale && scale <= DisplaySettings.MaxInterfaceScale))
            throw new ReplayFormatException($"the interface scale {scale} is not between {DisplaySettings.MinInterfaceScale} and {DisplaySettings.MaxInterfaceScale}");
        float length = cursor.Float();
        if (!(length >= 1f / 1000f && length <= 1f / 10f)) throw new ReplayFormatException($"the frame length {length} s is not between 1 and 100 ms");
        string locale = cursor.String(64);
        byte flags = cursor.Byte();
        // Two bits are in use, 1 for the bot and 2 for cheats, so 3 means both and anything higher
        // is unknown.
        if (flags > 3) throw new ReplayFormatException($"unknown flags {flags}");
        uint count = cursor.VarUInt();
        if (count > ReplayFormat.MaxPreferences) throw new ReplayFormatException($"{count} preferences, more than the {ReplayFormat.MaxPreferences} a replay may have");
        // The count is only a claim until the entries are read, so at most 64 places are reserved
        // at first and the list grows as entries arrive.
        var preferences = new List<PreferenceEntry>((int)Math.Min(count, 64));
        for (int i = 0; i < count; i++)
        {
            string key = cursor.String(1024);
            byte type = cursor.Byte();
            // The type decides how many bytes follow. After an unknown type the next entry could
            // not be found, so reading stops.
            preferences.Add(type switch
            {
                (byte)PreferenceType.Int => new PreferenceEntry(key, PreferenceType.Int, cursor.Int32(), 0f, ""),
                (byte)PreferenceType.Float => new PreferenceEntry(key, PreferenceType.Float, 0, cursor.Float(), ""),
                (byte)PreferenceType.String => new PreferenceEntry(key, PreferenceType.String, 0, 0f, cursor.String(ReplayFormat.MaxStringBytes)),
                _ => throw new ReplayFormatException($"preference '{key}' has unknown type {type}"),
            });
        }
        return new ReplayHeader
        {
            GameVersion = gameVersion, Seed = seed, StartScene = scene, Width = width, Height = height, InterfaceScale = scale,
            FrameLength = length, Locale = locale, Bot = (flags & 1) != 0, Cheats = (flags & 2) != 0, Preferences = preferences,
        };
    }

    /// <summary>
    /// The bounds also make the cast to int lossless and keep a zero size away from the screen.
    /// </summary>
    private static int ScreenSide(ReplayCursor cursor, string what)
    {
        uint side = cursor.VarUInt();
        if (side < 1 || side > ReplayFormat.MaxScreenSide) throw new ReplayFormatException($"a screen {what} of {side} pixels is not from 1 to {ReplayFormat.MaxScreenSide}");
        return (int)side;
    }

    /// <summary>
    /// Passes over a checkpoint or end record: tag, frame count, hash, checksum. It must match the
    /// fields Parse reads for those tags, or playback loses its place between records.
    /// </summary>
    internal static void SkipRecord(ReplayCursor cursor)
    {
        cursor.Byte();
        cursor.VarUInt();
        cursor.UInt64();
        cursor.UInt32();
    }

    /// <summary>
    /// Reads a mask and then the parts whose bits are set, in this fixed order. A part whose bit is
    /// clear keeps the value of the frame before; pause changes are the exception.
    /// </summary>
    internal static void DecodeFrame(ReplayCursor cursor, ReplayFrame frame)
    {
        uint mask = cursor.VarUInt();
        // An unknown part has an unknown length, so nothing after it could be read.
        if ((mask & ~(uint)ReplayFormat.AllBits) != 0) throw new ReplayFormatException($"a frame with unknown parts ({mask:x}) at byte {cursor.Position}");
        var input = frame.Input;
        // The array lengths set how many bytes are read here, so changing the size of one changes
        // the file format.
        if ((mask & ReplayFormat.KeysBit) != 0) cursor.Bits(input.Keys);
        if ((mask & ReplayFormat.KeysBeforeBit) != 0) cursor.Bits(input.KeysBefore);
        if ((mask & ReplayFormat.MouseBit) != 0) { cursor.Bits(input.Mouse); cursor.Bits(input.MouseBefore); }
        if ((mask & ReplayFormat.PadBit) != 0) { cursor.Bits(input.Pad); cursor.Bits(input.PadBefore); }
        if ((mask & ReplayFormat.TouchesBit) != 0)
        {
            uint count = cursor.VarUInt();
            if (count > ReplayFrame.MaxTouches) throw new ReplayFormatException($"{count} touches in one frame, more than {ReplayFrame.MaxTouches}");
            // Emptied only when the part is present: a count of 0 says that no touches remain,
            // while a clear bit keeps the earlier list.
            input.Touches.Clear();
            for (int i = 0; i < count; i++)
            {
                uint finger = cursor.VarUInt();
                if (finger > 1000) throw new ReplayFormatException($"a touch with finger {finger}");
                var position = cursor.Vector();
                var delta = cursor.Vector();
                byte phase = cursor.Byte();
                // Compared by number, so a phase numbered above Canceled would be refused.
                if (phase > (byte)TouchPhase.Canceled) throw new ReplayFormatException($"a touch with unknown phase {phase}");
                input.Touches.Add(new Touch((int)finger, position, delta, (TouchPhase)phase));
            }
        }
        if ((mask & ReplayFormat.TypedBit) != 0)
        {
            uint count = cursor.VarUInt();
            if (count > ReplayFrame.MaxTyped) throw new ReplayFormatException($"{count} characters typed in one frame, more than {ReplayFrame.MaxTyped}");
            input.Typed.Clear();
            for (int i = 0; i < count; i++)
            {
                uint c = cursor.VarUInt();
                if (c > char.MaxValue) throw new ReplayFormatException($"a typed character {c} outside the 16-bit range");
                input.Typed.Add((char)c);
            }
        }
        if ((mask & ReplayFormat.PointerBit) != 0) input.MousePosition = cursor.Vector();
        if ((mask & ReplayFormat.PointerDeltaBit) != 0) input.MouseDelta = cursor.Vector();
        if ((mask & ReplayFormat.ScrollBit) != 0) input.Scroll = cursor.Float();
        if ((mask & ReplayFormat.StickBit) != 0)
        {
            var stick = cursor.Vector();
            // Each axis is tested by itself, so 1, 1 passes. The cursor has already refused NaN,
            // which would slip through these comparisons.
            if (MathF.Abs(stick.X) > 1f || MathF.Abs(stick.Y) > 1f) throw new ReplayFormatException($"a stick at {stick.X}, {stick.Y}, outside -1 to 1");
            input.Stick = stick;
            input.GamepadConnected = cursor.Flag();
        }
        if ((mask & ReplayFormat.ConsumedBit) != 0) input.Consumed = cursor.Flag();
        if ((mask & ReplayFormat.ScreenBit) != 0)
        {
            frame.Width = ScreenSide(cursor, "width");
            frame.Height = ScreenSide(cursor, "height");
        }
        // Pause changes are events, not lasting state. They are cleared for every frame, or the
        // player would apply the old ones again.
        frame.PauseChanges.Clear();
        if ((mask & ReplayFormat.PauseBit) != 0)
        {
            uint count = cursor.VarUInt();
            // A set bit promises at least one change, so a count of 0 is refused.
            if (count is 0 or > ReplayFrame.MaxPauseChanges) throw new ReplayFormatException($"{count} pause changes before one frame");
            for (int i = 0; i < count; i++) frame.PauseChanges.Add(cursor.Flag());
        }
    }
}

/// <summary>The file is not a replay this game can play.</summary>
internal sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>The bytes ran out inside a record.</summary>
internal sealed class ReplayTruncatedException() : Exception("The file ends inside a record");

/// <summary>Reads the format's encodings from bytes, failing on the end of the bytes or a bad value.</summary>
internal sealed class ReplayCursor(byte[] bytes, int position)
{
    public int Position { get; private set; } = position;

    public bool AtEnd => Position >= bytes.Length;

    /// <summary>
    /// Looks at the next byte without moving, which lets the frame reader choose between skipping
    /// and decoding.
    /// </summary>
    public byte Peek() => AtEnd ? throw new ReplayTruncatedException() : bytes[Position];

    public byte Byte() => AtEnd ? throw new ReplayTruncatedException() : bytes[Position++];

    public bool Flag() => Byte() switch
    {
        0 => false,
        1 => true,
        var b => throw new ReplayFormatException($"a flag of {b} at byte {Position - 1}"),
    };

    /// <summary>
    /// Seven bits per byte, lowest first, with the high bit meaning that more follow. The bytes AC
    /// 02 give 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    public uint VarUInt()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            // The fifth byte has room for only the top 4 of 32 bits. Anything above 0x0F would
            // overflow or continue into a sixth byte.
            if (shift == 28 && b > 0x0F) throw new ReplayFormatException($"a count too large at byte {Position - 1}");
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw new ReplayFormatException($"a count too large at byte {Position - 1}");
    }

    public uint UInt32()
    {
        uint value = 0;
        // Lowest byte first on any machine: 01 02 00 00 gives 1 + 512 = 513.
        for (int i = 0; i < 4; i++) value |= (uint)Byte() << (8 * i);
        return value;
    }

    public ulong UInt64()
    {
        ulong value = 0;
        for (int i = 0; i < 8; i++) value |= (ulong)Byte() << (8 * i);
        return value;
    }

    public int Int32() => (int)UInt32();

    public float Float()
    {
        float value = BitConverter.UInt32BitsToSingle(UInt32());
        // Refusing NaN and infinity here lets range checks and positions elsewhere rely on finite
        // numbers.
        if (!float.IsFinite(value)) throw new ReplayFormatException($"a number that is not finite at byte {Position - 4}");
        return value;
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X comes first in the file.
    /// </summary>
    public Vector2 Vector() => new(Float(), Float());

    /// <summary>
    /// Fills the whole array, eight values per byte with the lowest bit first: a first byte of 05
    /// sets entries 0 and 2 and clears the other six.
    /// </summary>
    public void Bits(bool[] values)
    {
        for (int i = 0; i < values.Length; i += 8)
        {
            byte b = Byte();
            int used = Math.Min(8, values.Length - i);
            // Spare bits in the last byte must be zero. Ten values take two bytes, and the second
            // may be at most 3.
            if (used < 8 && (b >> used) != 0) throw new ReplayFormatException($"unknown keys or buttons at byte {Position - 1}");
            for (int j = 0; j < used; j++) values[i + j] = (b & (1 << j)) != 0;
        }
    }

    public string String(int maxBytes)
    {
        uint length = VarUInt();
        // Checked before the remaining length, so an absurd length is reported as damage and not
        // taken for a file cut short.
        if (length > maxBytes) throw new ReplayFormatException($"a text of {length} bytes at byte {Position}, more than {maxBytes}");
        // Keeps GetString within the array and makes a text that is cut off count as truncation.
        if (length > bytes.Length - Position) throw new ReplayTruncatedException();
        try
        {
            // The second argument makes invalid UTF-8 throw instead of being replaced. Position
            // moves only after success, so the message below gives the start of the text.
            var text = new UTF8Encoding(false, true).GetString(bytes, Position, (int)length);
            Position += (int)length;
            return text;
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException($"a text that is not UTF-8 at byte {Position}");
        }
    }
}

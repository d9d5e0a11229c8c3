using System.Numerics;
using System.Text;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>What a replay file says about the run before its first frame.</summary>
public sealed record ReplayHeader
{
    /// <summary>Version of the game that recorded it.</summary>
    public string GameVersion { get; init; } = "";

    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The scene the run started in.</summary>
    public string StartScene { get; init; } = LevelManager.MenuSceneName;

    /// <summary>Screen width at the start, in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Screen height at the start, in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>The interface scale at the start.</summary>
    public float InterfaceScale { get; init; } = 1f;

    /// <summary>Seconds of one world frame.</summary>
    public float FrameLength { get; init; } = ReplayFormat.StandardFrameLength;

    /// <summary>Code of the language selected at the start ("" for the game's default).</summary>
    public string Locale { get; init; } = "";

    /// <summary>Whether the scripted player played (it presses buttons itself, so it plays in the replay too).</summary>
    public bool Bot { get; init; }

    /// <summary>Whether the debug cheat overlay was allowed.</summary>
    public bool Cheats { get; init; }

    /// <summary>The stored preferences the run started with.</summary>
    public IReadOnlyList<PreferenceEntry> Preferences { get; init; } = [];
}

/// <summary>The input one world frame saw, and what the host changed around it.</summary>
public sealed class ReplayFrame
{
    /// <summary>Most touches in one frame.</summary>
    public const int MaxTouches = 16;

    /// <summary>Most characters typed in one frame.</summary>
    public const int MaxTyped = 64;

    /// <summary>Most pause changes before one frame.</summary>
    public const int MaxPauseChanges = 8;

    /// <summary>The input as the frame's readers saw it.</summary>
    public InputSnapshot Input { get; } = new();

    /// <summary>Screen width in this frame.</summary>
    public int Width { get; set; }

    /// <summary>Screen height in this frame.</summary>
    public int Height { get; set; }

    /// <summary>Application pause changes sent since the frame before, in order.</summary>
    public List<bool> PauseChanges { get; } = new(2);
}

/// <summary>
/// The replay file: the magic line "BRINEWATCH-REPLAY", the format version, the header, then records: one per
/// world frame (only what changed since the frame before, so an idle frame is two bytes), a checkpoint every
/// <see cref="CheckpointInterval"/> frames (the state hash, and a checksum of the bytes since the last one) and
/// an end record with the final hash. A run that stopped without its end record reads up to its last whole frame.
/// </summary>
public static class ReplayFormat
{
    /// <summary>The file's first bytes.</summary>
    public const string Magic = "BRINEWATCH-REPLAY";

    /// <summary>The format this game writes and reads.</summary>
    public const int Version = 1;

    /// <summary>World frame length of recorded runs.</summary>
    public const float StandardFrameLength = 1f / 60f;

    /// <summary>Frames between two checkpoints.</summary>
    public const int CheckpointInterval = 60;

    /// <summary>Largest file read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Most preferences in a header.</summary>
    public const int MaxPreferences = 4096;

    /// <summary>Longest string in a header, in bytes.</summary>
    public const int MaxStringBytes = 1 << 20;

    /// <summary>Largest screen side.</summary>
    public const int MaxScreenSide = 16384;

    internal const byte FrameTag = (byte)'F', CheckpointTag = (byte)'C', EndTag = (byte)'E';

    // Which parts of a frame differ from the frame before.
    internal const int KeysBit = 1 << 0, KeysBeforeBit = 1 << 1, MouseBit = 1 << 2, PadBit = 1 << 3, TouchesBit = 1 << 4,
        TypedBit = 1 << 5, PointerBit = 1 << 6, PointerDeltaBit = 1 << 7, ScrollBit = 1 << 8, StickBit = 1 << 9,
        ConsumedBit = 1 << 10, ScreenBit = 1 << 11, PauseBit = 1 << 12, AllBits = (1 << 13) - 1;

    /// <summary>FNV-1a over 32 bits: the checksum of the bytes between two checkpoints.</summary>
    internal static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint hash = 2166136261u;
        foreach (byte b in bytes) hash = (hash ^ b) * 16777619u;
        return hash;
    }
}

/// <summary>Writes frames as changes from the frame before.</summary>
internal sealed class ReplayFrameEncoder
{
    private readonly ReplayFrame _previous = new();

    public ReplayFrameEncoder(int width, int height)
    {
        _previous.Width = width;
        _previous.Height = height;
    }

    public void Write(ReplayBytes output, ReplayFrame frame)
    {
        var now = frame.Input;
        var before = _previous.Input;
        int mask = 0;
        if (!now.Keys.AsSpan().SequenceEqual(before.Keys)) mask |= ReplayFormat.KeysBit;
        if (!now.KeysBefore.AsSpan().SequenceEqual(before.KeysBefore)) mask |= ReplayFormat.KeysBeforeBit;
        if (!now.Mouse.AsSpan().SequenceEqual(before.Mouse) || !now.MouseBefore.AsSpan().SequenceEqual(before.MouseBefore)) mask |= ReplayFormat.MouseBit;
        if (!now.Pad.AsSpan().SequenceEqual(before.Pad) || !now.PadBefore.AsSpan().SequenceEqual(before.PadBefore)) mask |= ReplayFormat.PadBit;
        if (!now.Touches.SequenceEqual(before.Touches)) mask |= ReplayFormat.TouchesBit;
        if (!now.Typed.SequenceEqual(before.Typed)) mask |= ReplayFormat.TypedBit;
        if (now.MousePosition != before.MousePosition) mask |= ReplayFormat.PointerBit;
        if (now.MouseDelta != before.MouseDelta) mask |= ReplayFormat.PointerDeltaBit;
        if (BitConverter.SingleToInt32Bits(now.Scroll) != BitConverter.SingleToInt32Bits(before.Scroll)) mask |= ReplayFormat.ScrollBit;
        if (now.Stick != before.Stick || now.GamepadConnected != before.GamepadConnected) mask |= ReplayFormat.StickBit;
        if (now.Consumed != before.Consumed) mask |= ReplayFormat.ConsumedBit;
        if (frame.Width != _previous.Width || frame.Height != _previous.Height) mask |= ReplayFormat.ScreenBit;
        if (frame.PauseChanges.Count > 0) mask |= ReplayFormat.PauseBit;

        output.Byte(ReplayFormat.FrameTag);
        output.VarUInt((uint)mask);
        if ((mask & ReplayFormat.KeysBit) != 0) output.Bits(now.Keys);
        if ((mask & ReplayFormat.KeysBeforeBit) != 0) output.Bits(now.KeysBefore);
        if ((mask & ReplayFormat.MouseBit) != 0) { output.Bits(now.Mouse); output.Bits(now.MouseBefore); }
        if ((mask & ReplayFormat.PadBit) != 0) { output.Bits(now.Pad); output.Bits(now.PadBefore); }
        if ((mask & ReplayFormat.TouchesBit) != 0)
        {
            int count = Math.Min(now.Touches.Count, ReplayFrame.MaxTouches);
            output.VarUInt((uint)count);
            for (int i = 0; i < count; i++)
            {
                var t = now.Touches[i];
                output.VarUInt((uint)Math.Max(0, t.FingerId));
                output.Vector(t.Position);
                output.Vector(t.DeltaPosition);
                output.Byte((byte)t.Phase);
            }
        }
        if ((mask & ReplayFormat.TypedBit) != 0)
        {
            int count = Math.Min(now.Typed.Count, ReplayFrame.MaxTyped);
            output.VarUInt((uint)count);
            for (int i = 0; i < count; i++) output.VarUInt(now.Typed[i]);
        }
        if ((mask & ReplayFormat.PointerBit) != 0) output.Vector(now.MousePosition);
        if ((mask & ReplayFormat.PointerDeltaBit) != 0) output.Vector(now.MouseDelta);
        if ((mask & ReplayFormat.ScrollBit) != 0) output.Float(now.Scroll);
        if ((mask & ReplayFormat.StickBit) != 0) { output.Vector(now.Stick); output.Byte(now.GamepadConnected ? (byte)1 : (byte)0); }
        if ((mask & ReplayFormat.ConsumedBit) != 0) output.Byte(now.Consumed ? (byte)1 : (byte)0);
        if ((mask & ReplayFormat.ScreenBit) != 0) { output.VarUInt((uint)frame.Width); output.VarUInt((uint)frame.Height); }
        if ((mask & ReplayFormat.PauseBit) != 0)
        {
            int count = Math.Min(frame.PauseChanges.Count, ReplayFrame.MaxPauseChanges);
            output.VarUInt((uint)count);
            for (int i = 0; i < count; i++) output.Byte(frame.PauseChanges[i] ? (byte)1 : (byte)0);
        }

        _previous.Input.CopyFrom(now);
        _previous.Width = frame.Width;
        _previous.Height = frame.Height;
    }
}

/// <summary>A growing byte buffer with the format's encodings (little-endian, unsigned LEB128 counts).</summary>
internal sealed class ReplayBytes
{
    private byte[] _bytes = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Byte(byte value)
    {
        if (Length == _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
        _bytes[Length++] = value;
    }

    public void VarUInt(uint value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    public void UInt32(uint value)
    {
        for (int i = 0; i < 4; i++) Byte((byte)(value >> (8 * i)));
    }

    public void UInt64(ulong value)
    {
        for (int i = 0; i < 8; i++) Byte((byte)(value >> (8 * i)));
    }

    public void Int32(int value) => UInt32((uint)value);

    public void Float(float value) => UInt32(BitConverter.SingleToUInt32Bits(value));

    public void Vector(Vector2 value)
    {
        Float(value.X);
        Float(value.Y);
    }

    public void Bits(bool[] values)
    {
        for (int i = 0; i < values.Length; i += 8)
        {
            int b = 0;
            for (int j = 0; j < 8 && i + j < values.Length; j++) if (values[i + j]) b |= 1 << j;
            Byte((byte)b);
        }
    }

    public void String(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        VarUInt((uint)bytes.Length);
        foreach (var b in bytes) Byte(b);
    }
}

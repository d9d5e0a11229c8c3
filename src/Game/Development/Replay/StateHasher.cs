using System.Numerics;

namespace Brinewatch.Game;

/// <summary>
/// FNV-1a over 64 bits, fed field by field. Floats go in by their bits, so -0 and 0 differ and a NaN is the
/// NaN it is: two runs hash alike only when every value is the same to the last bit.
/// </summary>
public struct StateHasher
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _hash;
    private bool _started;

    /// <summary>The hash of everything added so far.</summary>
    public readonly ulong Value => _started ? _hash : OffsetBasis;

    /// <summary>Adds one byte.</summary>
    public void Add(byte value)
    {
        if (!_started) { _hash = OffsetBasis; _started = true; }
        _hash = (_hash ^ value) * Prime;
    }

    /// <summary>Adds a 32-bit value, low byte first.</summary>
    public void Add(uint value)
    {
        for (int i = 0; i < 4; i++) Add((byte)(value >> (8 * i)));
    }

    /// <summary>Adds a 64-bit value, low byte first.</summary>
    public void Add(ulong value)
    {
        for (int i = 0; i < 8; i++) Add((byte)(value >> (8 * i)));
    }

    /// <summary>Adds a signed integer.</summary>
    public void Add(int value) => Add((uint)value);

    /// <summary>Adds a signed 64-bit integer.</summary>
    public void Add(long value) => Add((ulong)value);

    /// <summary>Adds a flag.</summary>
    public void Add(bool value) => Add(value ? (byte)1 : (byte)0);

    /// <summary>Adds a float by its bits.</summary>
    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    /// <summary>Adds a double by its bits.</summary>
    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    /// <summary>Adds a vector by the bits of its parts.</summary>
    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    /// <summary>Adds a rotation by the bits of its parts.</summary>
    public void Add(Quaternion value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    /// <summary>Adds a string with its length, so that "ab"+"c" and "a"+"bc" differ.</summary>
    public void Add(string? value)
    {
        value ??= string.Empty;
        Add(value.Length);
        foreach (char c in value) Add((uint)c);
    }
}

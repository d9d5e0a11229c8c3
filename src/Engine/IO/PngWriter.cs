/*
 * Checks the arguments, then writes the PNG signature and three chunks in the order the format
 * needs: IHDR, one IDAT, IEND. Each chunk passes through one helper that frames it with its length
 * and a CRC, using a table built once when the type is initialised. The compressed picture is held
 * whole in memory, because its length must be written ahead of it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brinewatch.Engine;

/// <summary>Writes 8-bit RGB or RGBA pixels, top row first, as a PNG file (no filtering, zlib-compressed).</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes <paramref name="pixels"/> (3 or 4 bytes a pixel, by <paramref name="channels"/>) to <paramref name="path"/>.</summary>
    public static void Write(string path, int width, int height, int channels, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "RGB (3) or RGBA (4)");
        // The cast makes the product 64-bit: 65536 × 65536 would wrap to 0 as an int. A longer
        // buffer passes, its surplus bytes unused. Throwing here leaves an existing file
        // untouched.
        if (width < 1 || height < 1 || pixels.Length < (long)width * height * channels)
            throw new ArgumentException($"{pixels.Length} bytes do not make a {width}×{height} picture of {channels} channels", nameof(pixels));
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = channels == 4 ? (byte)6 : (byte)2; // truecolour, with alpha or without
        Chunk(file, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Must be disposed before the buffer is read, since closing it writes the last
            // compressed data and checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * channels;
                for (int row = 0; row < height; row++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(pixels, row * stride, stride);
                }
            }
            Chunk(file, "IDAT", raw.ToArray());
        }
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream stream, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        // The CRC covers type and data but not the length; the inner result seeds the outer call,
        // which returns it unchanged for IEND's empty data.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        stream.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Low bit first: 128 reaches 1 after seven shifts, so table[128] is 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}

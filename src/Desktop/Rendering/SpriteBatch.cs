using System.Numerics;
using System.Runtime.InteropServices;
using Brinewatch.Engine;
using Raylib_cs;
using EngineColor = Brinewatch.Engine.Color;

namespace Brinewatch.Desktop;

/// <summary>
/// Camera-facing quads (particles) and ribbons (trails) written into one dynamic vertex buffer and drawn in a
/// single call. Vertices live in unmanaged memory that only grows, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SpriteBatch : IDisposable
{
    // position (3 floats), corner (3 floats: x, y in -1..1 and the shape), colour (4 bytes).
    private const int Stride = 28;

    public const float ShapeSquare = 0f;
    public const float ShapeSoft = 1f;
    public const float ShapeRibbon = 2f;
    public const float ShapeDisc = 3f;

    private uint _vao;
    private uint _vbo;
    private int _capacity;
    private byte* _data;
    private int _count;

    public SpriteBatch()
    {
        Grow(6 * 1024);
    }

    /// <summary>Vertices written since the last <see cref="Begin"/>.</summary>
    public int VertexCount => _count;

    public void Begin() => _count = 0;

    /// <summary>Adds a quad facing the camera: <paramref name="right"/> and <paramref name="up"/> are the camera's axes.</summary>
    public void AddQuad(Vector3 centre, float size, float rotation, EngineColor color, float shape, Vector3 right, Vector3 up)
    {
        float half = size * 0.5f;
        Vector3 r, u;
        if (rotation == 0f)
        {
            r = right * half;
            u = up * half;
        }
        else
        {
            var (sin, cos) = MathF.SinCos(rotation);
            r = (right * cos + up * sin) * half;
            u = (up * cos - right * sin) * half;
        }
        uint packed = Pack(color);
        Reserve(6);
        Put(centre - r - u, -1f, -1f, shape, packed);
        Put(centre + r - u, 1f, -1f, shape, packed);
        Put(centre + r + u, 1f, 1f, shape, packed);
        Put(centre - r - u, -1f, -1f, shape, packed);
        Put(centre + r + u, 1f, 1f, shape, packed);
        Put(centre - r + u, -1f, 1f, shape, packed);
    }

    /// <summary>Adds one ribbon segment between two points, each with its half-width offset and colour.</summary>
    public void AddSegment(Vector3 a, Vector3 aSide, EngineColor aColor, Vector3 b, Vector3 bSide, EngineColor bColor)
    {
        uint ca = Pack(aColor), cb = Pack(bColor);
        Reserve(6);
        Put(a - aSide, 0f, -1f, ShapeRibbon, ca);
        Put(b - bSide, 0f, -1f, ShapeRibbon, cb);
        Put(b + bSide, 0f, 1f, ShapeRibbon, cb);
        Put(a - aSide, 0f, -1f, ShapeRibbon, ca);
        Put(b + bSide, 0f, 1f, ShapeRibbon, cb);
        Put(a + aSide, 0f, 1f, ShapeRibbon, ca);
    }

    /// <summary>Uploads what was added and draws it with the program that is enabled.</summary>
    public void Flush()
    {
        if (_count == 0) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.UpdateVertexBuffer(_vbo, _data, _count * Stride, 0);
        Rlgl.DrawVertexArray(0, _count);
        Rlgl.DisableVertexArray();
    }

    private void Put(Vector3 position, float x, float y, float shape, uint color)
    {
        byte* p = _data + _count * Stride;
        *(Vector3*)p = position;
        *(Vector3*)(p + 12) = new Vector3(x, y, shape);
        *(uint*)(p + 24) = color;
        _count++;
    }

    private static uint Pack(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        // Bytes in memory order r, g, b, a.
        return BitConverter.IsLittleEndian
            ? (uint)(r | (g << 8) | (b << 16) | (a << 24))
            : (uint)((r << 24) | (g << 16) | (b << 8) | a);
    }

    private void Reserve(int vertices)
    {
        if (_count + vertices > _capacity) Grow(Math.Max(_capacity * 2, _count + vertices));
    }

    private void Grow(int capacity)
    {
        var data = (byte*)NativeMemory.Alloc((nuint)(capacity * Stride));
        if (_data is not null)
        {
            Buffer.MemoryCopy(_data, data, (long)capacity * Stride, (long)_count * Stride);
            NativeMemory.Free(_data);
        }
        _data = data;
        _capacity = capacity;

        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, Rlgl.FLOAT, false, Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 24);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            _vao = 0;
        }
        if (_data is not null)
        {
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}

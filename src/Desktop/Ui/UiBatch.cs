using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>A vertex of an untextured interface shape in window pixels, its colour packed r, g, b, a in memory.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct UiVertex
{
    public float X;
    public float Y;
    public uint Color;

    public UiVertex(float x, float y, uint color)
    {
        X = x;
        Y = y;
        Color = color;
    }
}

/// <summary>
/// The interface's triangles for a frame, written straight into unmanaged memory and drawn with raylib's default
/// shader in one call per run of one texture, in the order they were added. Going through rlgl cost a native call
/// per vertex and per colour; this costs a store. Each flush uploads into the next of a few vertex buffers, so a
/// buffer the driver may still be reading is not written over. Memory only grows: a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    // position (3 floats), texture coordinate (2 floats), colour (4 bytes).
    private const int Stride = 24;
    private const int BufferCount = 8;
    // rlgl's own batch puts its vertices at this depth; the interface pass does not test depth.
    private const float Depth = -0.99f;

    private struct Run
    {
        public uint Texture;
        public bool Premultiplied;
        public int First;
        public int Count;
    }

    private struct VertexBuffer
    {
        public uint Vao;
        public uint Vbo;
        public int Capacity;
    }

    private readonly VertexBuffer[] _buffers = new VertexBuffer[BufferCount];
    private int _nextBuffer;
    private byte* _data;
    private int _capacity;
    private int _count;
    private int _flushed;
    private Run[] _runs = new Run[64];
    private int _runCount;
    private uint _texture;
    private bool _premultiplied;
    private uint _whiteTexture;

    public UiBatch() => Grow(16 * 1024);

    /// <summary>Vertices added this frame.</summary>
    public int VertexCount => _count;

    /// <summary>Draw calls issued this frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame.</summary>
    public void Begin()
    {
        _count = 0;
        _flushed = 0;
        _runCount = 0;
        _texture = 0;
        DrawCalls = 0;
        if (_whiteTexture == 0) _whiteTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>
    /// The texture the next vertices sample (0 is plain colour), and whether its colours are premultiplied by
    /// alpha (blended with one and one minus alpha).
    /// </summary>
    public void SetTexture(uint texture, bool premultiplied = false)
    {
        if (texture == 0) texture = _whiteTexture;
        if (_runCount > 0 && _texture == texture && _premultiplied == premultiplied) return;
        _texture = texture;
        _premultiplied = premultiplied;
        if (_runCount > 0 && _runs[_runCount - 1].Count == 0)
        {
            _runs[_runCount - 1].Texture = texture;
            _runs[_runCount - 1].Premultiplied = premultiplied;
            return;
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new Run { Texture = texture, Premultiplied = premultiplied, First = _count, Count = 0 };
    }

    /// <summary>Copies plain-colour vertices (whole triangles) in, moved by <paramref name="offset"/>.</summary>
    public void Add(ReadOnlySpan<UiVertex> vertices, Vector2 offset = default)
    {
        if (vertices.Length == 0) return;
        SetTexture(0);
        Reserve(vertices.Length);
        byte* p = _data + _count * Stride;
        for (int i = 0; i < vertices.Length; i++, p += Stride)
        {
            ref readonly var v = ref vertices[i];
            *(Vector3*)p = new Vector3(v.X + offset.X, v.Y + offset.Y, Depth);
            *(Vector2*)(p + 12) = default;
            *(uint*)(p + 20) = v.Color;
        }
        _count += vertices.Length;
        _runs[_runCount - 1].Count += vertices.Length;
    }

    /// <summary>Adds a textured quad as two triangles (tl, bl, br and tl, br, tr), as rlgl splits its quads.</summary>
    public void AddQuad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, uint color)
    {
        Reserve(6);
        byte* p = _data + _count * Stride;
        Put(p, tl, u0, v0, color);
        Put(p + Stride, bl, u0, v1, color);
        Put(p + 2 * Stride, br, u1, v1, color);
        Put(p + 3 * Stride, tl, u0, v0, color);
        Put(p + 4 * Stride, br, u1, v1, color);
        Put(p + 5 * Stride, tr, u1, v0, color);
        _count += 6;
        _runs[_runCount - 1].Count += 6;
    }

    private static void Put(byte* p, Vector2 position, float u, float v, uint color)
    {
        *(Vector3*)p = new Vector3(position, Depth);
        *(Vector2*)(p + 12) = new Vector2(u, v);
        *(uint*)(p + 20) = color;
    }

    /// <summary>Packs a colour the way the vertices keep it.</summary>
    public static uint Pack(byte r, byte g, byte b, byte a) => BitConverter.IsLittleEndian
        ? (uint)(r | (g << 8) | (b << 16) | (a << 24))
        : (uint)((r << 24) | (g << 16) | (b << 8) | a);

    /// <summary>Draws what was added since the last flush, with the current blending and scissor.</summary>
    public void Flush()
    {
        if (_count == _flushed)
        {
            _runCount = 0;
            return;
        }
        // Whatever rlgl has batched goes first, so the order on screen is kept.
        Rlgl.DrawRenderBatchActive();
        ref var buffer = ref _buffers[_nextBuffer];
        _nextBuffer = (_nextBuffer + 1) % BufferCount;
        int vertices = _count - _flushed;
        if (buffer.Capacity < vertices) Recreate(ref buffer, Math.Max(vertices, _capacity));

        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);

        Rlgl.EnableVertexArray(buffer.Vao);
        Rlgl.UpdateVertexBuffer(buffer.Vbo, _data + _flushed * Stride, vertices * Stride, 0);
        bool premultiplied = false;
        for (int i = 0; i < _runCount; i++)
        {
            ref readonly var run = ref _runs[i];
            if (run.Count == 0) continue;
            if (run.Premultiplied != premultiplied)
            {
                premultiplied = run.Premultiplied;
                // Changing the blend mode draws rlgl's own batch, which leaves its program and arrays unbound.
                Rlgl.SetBlendMode(premultiplied ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
                Rlgl.EnableShader(shader);
                Rlgl.EnableVertexArray(buffer.Vao);
                Rlgl.ActiveTextureSlot(0);
            }
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArray(run.First - _flushed, run.Count);
            DrawCalls++;
        }
        if (premultiplied) Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _flushed = _count;
        _runCount = 0;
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
    }

    private static void Recreate(ref VertexBuffer buffer, int capacity)
    {
        Release(ref buffer);
        int* locs = Rlgl.GetShaderLocsDefault();
        buffer.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(buffer.Vao);
        buffer.Vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, Rlgl.FLOAT, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, 12);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, 20);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        buffer.Capacity = capacity;
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private static void Release(ref VertexBuffer buffer)
    {
        if (buffer.Vao == 0) return;
        Rlgl.UnloadVertexArray(buffer.Vao);
        Rlgl.UnloadVertexBuffer(buffer.Vbo);
        buffer = default;
    }

    public void Dispose()
    {
        for (int i = 0; i < _buffers.Length; i++) Release(ref _buffers[i]);
        if (_data is not null)
        {
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}

/// <summary>A growable list of plain-colour triangles in window pixels: what the painter writes, and what a shape cache keeps.</summary>
internal sealed class UiMesh
{
    private UiVertex[] _vertices;

    public UiMesh(int capacity = 64) => _vertices = new UiVertex[Math.Max(6, capacity)];

    public int Count { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>The storage; valid up to <see cref="Count"/>.</summary>
    public UiVertex[] Items => _vertices;

    /// <summary>Room for <paramref name="vertices"/> more, returned as the index of the first; grows, never shrinks.</summary>
    public int Append(int vertices)
    {
        if (Count + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, Count + vertices));
        int first = Count;
        Count += vertices;
        return first;
    }

    /// <summary>Drops the last <paramref name="vertices"/> appended (room reserved but not written).</summary>
    public void Trim(int vertices) => Count = Math.Max(0, Count - vertices);

    /// <summary>Makes this a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(UiMesh other)
    {
        Count = 0;
        int first = Append(other.Count);
        other.Vertices.CopyTo(_vertices.AsSpan(first));
    }
}

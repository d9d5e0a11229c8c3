using System.Numerics;
using System.Runtime.InteropServices;
using Brinewatch.Engine;
using Raylib_cs;
using Mesh = Brinewatch.Engine.Mesh;

namespace Brinewatch.Desktop;

/// <summary>A mesh on the GPU: a vertex array with its own vertex buffer, drawn without indices.</summary>
internal sealed class GpuMesh
{
    public uint Vao;
    public uint Vbo;
    public int VertexCount;
    public int Slot;
    public long LastUsedFrame;
}

/// <summary>
/// GPU copies of meshes keyed by <see cref="Mesh.Id"/>, uploaded the first time a mesh is drawn and never again.
/// Every vertex array also reads the shared per-instance buffer of object matrices (attributes 3 to 6), so
/// one draw call covers every object that shares a mesh and a material.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // position (3 floats), normal (3 floats), colour (4 bytes).
    public const int VertexStride = 28;
    public const int InstanceStride = 64;
    public const uint FirstInstanceAttribute = 3;

    // Meshes not drawn for this many frames are freed; a mesh shown again is uploaded again.
    private const int EvictAfterFrames = 1800;

    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly List<int> _evict = new();
    private uint _instanceVbo;
    private int _instanceCapacity;
    private int _nextSlot;

    public GpuMeshCache()
    {
        EnsureInstanceCapacity(1024);
    }

    public int Count => _meshes.Count;

    /// <summary>Meshes uploaded since the start (a steady scene stops adding to this).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU copy of a mesh, uploading it the first time; null for a mesh without triangles.</summary>
    public GpuMesh? Get(Mesh mesh, long frame)
    {
        if (!_meshes.TryGetValue(mesh.Id, out var gpu))
        {
            if (mesh.TriangleCount == 0) return null;
            gpu = Upload(mesh);
            _meshes[mesh.Id] = gpu;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Copies the frame's object matrices (in draw order) into the instance buffer.</summary>
    public void UploadInstances(ReadOnlySpan<Matrix4x4> matrices)
    {
        if (matrices.IsEmpty) return;
        EnsureInstanceCapacity(matrices.Length);
        fixed (Matrix4x4* data = matrices)
            Rlgl.UpdateVertexBuffer(_instanceVbo, data, matrices.Length * InstanceStride, 0);
    }

    /// <summary>Draws <paramref name="count"/> instances of the mesh whose matrices start at <paramref name="first"/> in the instance buffer.</summary>
    public void Draw(GpuMesh mesh, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        // Point the instance attributes at this run's matrices (GL 3.3 has no base instance).
        for (uint i = 0; i < 4; i++)
            Rlgl.SetVertexAttribute(FirstInstanceAttribute + i, 4, Rlgl.FLOAT, false, InstanceStride, first * InstanceStride + (int)i * 16);
        Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
    }

    /// <summary>Frees meshes that have not been drawn for a while.</summary>
    public void EvictUnused(long frame)
    {
        _evict.Clear();
        foreach (var pair in _meshes)
            if (frame - pair.Value.LastUsedFrame > EvictAfterFrames) _evict.Add(pair.Key);
        foreach (int id in _evict)
        {
            Free(_meshes[id]);
            _meshes.Remove(id);
        }
    }

    private GpuMesh Upload(Mesh mesh)
    {
        var indices = mesh.Indices;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        int count = indices.Length;
        int bytes = count * VertexStride;
        byte* data = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            for (int i = 0; i < count; i++)
            {
                int v = indices[i];
                byte* p = data + i * VertexStride;
                *(Vector3*)p = positions[v];
                *(Vector3*)(p + 12) = normals[v];
                var (r, g, b, a) = colors[v].ToBytes();
                p[24] = r; p[25] = g; p[26] = b; p[27] = a;
            }

            var gpu = new GpuMesh { VertexCount = count, Slot = _nextSlot++ };
            gpu.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gpu.Vao);
            gpu.Vbo = Rlgl.LoadVertexBuffer(data, bytes, false);
            Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, VertexStride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 3, Rlgl.FLOAT, false, VertexStride, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(2, 4, Rlgl.UNSIGNED_BYTE, true, VertexStride, 24);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.EnableVertexBuffer(_instanceVbo);
            for (uint i = 0; i < 4; i++)
            {
                Rlgl.SetVertexAttribute(FirstInstanceAttribute + i, 4, Rlgl.FLOAT, false, InstanceStride, (int)i * 16);
                Rlgl.EnableVertexAttribute(FirstInstanceAttribute + i);
                Rlgl.SetVertexAttributeDivisor(FirstInstanceAttribute + i, 1);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Uploads++;
            return gpu;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private void EnsureInstanceCapacity(int instances)
    {
        if (instances <= _instanceCapacity) return;
        int capacity = Math.Max(instances, _instanceCapacity * 2);
        // Draw re-points every vertex array at the buffer bound then, so replacing it is safe.
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * InstanceStride, true);
        Rlgl.DisableVertexBuffer();
        _instanceCapacity = capacity;
    }

    private static void Free(GpuMesh mesh)
    {
        Rlgl.UnloadVertexArray(mesh.Vao);
        Rlgl.UnloadVertexBuffer(mesh.Vbo);
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values) Free(mesh);
        _meshes.Clear();
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
    }
}

using System.Buffers.Text;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brinewatch.Desktop;

/// <summary>Where one frame's time went, and what it drew.</summary>
internal struct FrameSample
{
    public long Frame;
    /// <summary>From the start of this frame to the start of the next, waits included.</summary>
    public float TotalMs;
    public float SimulationMs;
    /// <summary>Culling, sorting and filling the instance and sprite buffers.</summary>
    public float BuildMs;
    /// <summary>Issuing the 3D pass (and, with the fence on, the GPU finishing it), less the building.</summary>
    public float WorldMs;
    public float InterfaceMs;
    public float SwapMs;
    public int Draws;
    public int Instances;
    public int Sprites;
    public int Particles;
}

/// <summary>The last frames' samples, kept for the overlay; fixed size, so adding allocates nothing.</summary>
internal sealed class FrameHistory
{
    public const int Capacity = 240;

    private readonly FrameSample[] _samples = new FrameSample[Capacity];
    private int _next;

    public int Count { get; private set; }

    public void Add(in FrameSample sample)
    {
        _samples[_next] = sample;
        _next = (_next + 1) % Capacity;
        if (Count < Capacity) Count++;
    }

    /// <summary>The sample <paramref name="age"/> frames back (0 is the newest).</summary>
    public ref readonly FrameSample Back(int age) => ref _samples[((_next - 1 - age) % Capacity + Capacity) % Capacity];

    /// <summary>Frames a second over the newest samples covering about half a second.</summary>
    public float RecentFps()
    {
        float ms = 0f;
        int n = 0;
        for (; n < Count && ms < 500f; n++) ms += Back(n).TotalMs;
        return ms > 0f ? n * 1000f / ms : 0f;
    }
}

/// <summary>
/// Writes one CSV row per frame. Rows are formatted into a reused byte buffer, so a frame allocates nothing;
/// the file is flushed every second or so and on close.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    public const string Header = "frame,total_ms,simulation_ms,build_ms,world_ms,interface_ms,swap_ms,draws,instances,sprites,particles";

    private readonly Stream _stream;
    private readonly byte[] _row = new byte[256];
    private int _unflushed;

    private FrameLog(Stream stream)
    {
        _stream = stream;
        var header = System.Text.Encoding.ASCII.GetBytes(Header + "\n");
        _stream.Write(header);
    }

    /// <summary>Opens the file for writing (replacing it), or says why not.</summary>
    public static FrameLog? TryOpen(string path, out string? error)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            error = null;
            return new FrameLog(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Write(in FrameSample s)
    {
        var row = _row.AsSpan();
        int at = 0;
        Long(row, ref at, s.Frame);
        Ms(row, ref at, s.TotalMs);
        Ms(row, ref at, s.SimulationMs);
        Ms(row, ref at, s.BuildMs);
        Ms(row, ref at, s.WorldMs);
        Ms(row, ref at, s.InterfaceMs);
        Ms(row, ref at, s.SwapMs);
        Int(row, ref at, s.Draws);
        Int(row, ref at, s.Instances);
        Int(row, ref at, s.Sprites);
        Int(row, ref at, s.Particles);
        row[at++] = (byte)'\n';
        _stream.Write(row[..at]);
        if (++_unflushed >= 60)
        {
            _stream.Flush();
            _unflushed = 0;
        }
    }

    private static void Long(Span<byte> row, ref int at, long value)
    {
        Utf8Formatter.TryFormat(value, row[at..], out int written);
        at += written;
    }

    private static void Int(Span<byte> row, ref int at, int value)
    {
        row[at++] = (byte)',';
        Utf8Formatter.TryFormat(value, row[at..], out int written);
        at += written;
    }

    private static void Ms(Span<byte> row, ref int at, float value)
    {
        row[at++] = (byte)',';
        if (!float.IsFinite(value) || value < 0f) value = 0f;
        Utf8Formatter.TryFormat(MathF.Round(value, 3), row[at..], out int written, new System.Buffers.StandardFormat('F', 3));
        at += written;
    }

    public void Dispose()
    {
        _stream.Flush();
        _stream.Dispose();
    }
}

/// <summary>
/// Waits for the GPU to finish what it was given, so that a pass's time includes the GPU's share. Used only while
/// the frame log is written: in play it would stall the pipeline.
/// </summary>
internal static unsafe class GpuFence
{
    private static readonly delegate* unmanaged<void> _finish = Find();

    public static bool Available => _finish != null;

    public static void Finish()
    {
        if (_finish != null) _finish();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glFinish", out var address)) return (delegate* unmanaged<void>)address;
        }
        return null;
    }
}

/// <summary>Milliseconds between two <see cref="Stopwatch"/> readings.</summary>
internal static class Ticks
{
    public static long Now => Stopwatch.GetTimestamp();

    public static float Ms(long from, long to) => (float)((to - from) * 1000.0 / Stopwatch.Frequency);
}

using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>
/// Counts mouse button presses as the window system delivers them. Raylib only keeps each button's state at
/// the last event poll, so a click pressed and released within one frame (quick clicks at 10–20 fps, or any
/// click sent by a tool) leaves no trace. This chains a callback in front of raylib's own on its GLFW window:
/// raylib still sees every event, and the game learns of presses that came and went between two polls.
/// <para>
/// The raylib library bundles GLFW without exporting it, so the setter is found through the library's ELF
/// symbol table and checked against exported functions before use. Where that fails (another platform, a
/// stripped build) nothing is hooked and the input falls back to the per-frame state, after one log line.
/// </para>
/// One per process, like the window; called on the main thread only (GLFW delivers events there).
/// </summary>
internal static unsafe class MouseEdgeHook
{
    /// <summary>Buttons tracked: left, right, middle (GLFW's numbering, which raylib's matches).</summary>
    public const int Buttons = 3;

    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;

    private static readonly int[] _presses = new int[Buttons];
    private static readonly Vector2[] _pressAt = new Vector2[Buttons];
    private static readonly Vector2[] _releaseAt = new Vector2[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    /// <summary>True once the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the callback on raylib's window; returns false with the reason when it cannot.</summary>
    public static bool TryInstall(out string why)
    {
        if (Installed) { why = ""; return true; }
        if (!OperatingSystem.IsLinux()) { why = "only done on Linux"; return false; }
        try
        {
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)
                || !NativeLibrary.TryGetExport(library, "PollInputEvents", out var pollInput))
            {
                why = "raylib's exports were not found";
                return false;
            }
            var path = MappedFileAt(initWindow);
            if (path is null) { why = "raylib's library file was not found in the process's mappings"; return false; }
            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), "InitWindow", "PollInputEvents", "glfwSetMouseButtonCallback");
            if (symbols is null) { why = $"{path} has no readable symbol table"; return false; }
            if (symbols[0] == 0 || symbols[1] == 0 || symbols[2] == 0) { why = $"{path} does not list GLFW's mouse button setter"; return false; }
            long bias = initWindow - (long)symbols[0];
            // The same offset must hold for a second export, or the file is not the library that is loaded.
            if (bias != pollInput - (long)symbols[1]) { why = $"{path} does not match the loaded library"; return false; }

            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) { why = "there is no window"; return false; }
            var setter = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (long)symbols[2]);
            var previous = setter(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            if (previous == 0)
            {
                // Raylib always sets its own; without it to pass events on to, put things back.
                setter(window, 0);
                why = "raylib had no mouse callback to chain";
                return false;
            }
            _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            Installed = true;
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The presses of a button since the last call, with where the last press and release happened (raylib's
    /// top-left pixels); the count starts again at 0.
    /// </summary>
    public static (int Presses, Vector2 PressAt, Vector2 ReleaseAt) Take(int button)
    {
        if ((uint)button >= Buttons) return default;
        int presses = _presses[button];
        _presses[button] = 0;
        return (presses, _pressAt[button], _releaseAt[button]);
    }

    /// <summary>Forgets presses not yet taken (the window lost focus).</summary>
    public static void Clear() => Array.Clear(_presses);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Raylib first, so its state (and the cursor position it read just before) is current.
        _previous(window, button, action, mods);
        if ((uint)button >= Buttons) return;
        // Nothing may unwind into native code.
        try
        {
            var at = Raylib.GetMousePosition();
            if (action == GlfwPress)
            {
                if (_presses[button] < int.MaxValue) _presses[button]++;
                _pressAt[button] = at;
            }
            else if (action == GlfwRelease)
            {
                _releaseAt[button] = at;
            }
        }
        catch (Exception)
        {
            // A lost press is only a lost click.
        }
    }

    // The file mapped at an address of this process, from /proc/self/maps.
    private static string? MappedFileAt(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end)) continue;
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..].Trim() : null;
        }
        return null;
    }
}

/// <summary>Reads function symbols from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>
    /// The value (address relative to the load base) of each named function, 0 where it is absent;
    /// null when the bytes are not a 64-bit little-endian ELF file with a symbol table.
    /// </summary>
    public static ulong[]? Read(ReadOnlySpan<byte> file, params string[] names)
    {
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F') return null;
        if (file[4] != 2 || file[5] != 1) return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || sectionsAt == 0 || sectionsAt + (ulong)sectionSize * (ulong)sectionCount > (ulong)file.Length) return null;

        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        var found = new ulong[names.Length];
        bool any = false;
        for (int s = 0; s < sectionCount; s++)
        {
            var header = file.Slice((int)sectionsAt + s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            if (!TrySection(file, header, out var symbols)) return null;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            long entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            if (link >= sectionCount || entrySize < 24) return null;
            if (!TrySection(file, file.Slice((int)sectionsAt + link * sectionSize, 64), out var strings)) return null;
            any = true;
            for (long at = 0; at + entrySize <= symbols.Length; at += entrySize)
            {
                var symbol = symbols.Slice((int)at, 24);
                if ((symbol[4] & 0xF) != FunctionType) continue;
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end >= 0 ? rest[..end] : rest;
                for (int i = 0; i < wanted.Length; i++)
                    if (found[i] == 0 && name.SequenceEqual(wanted[i])) found[i] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return any ? found : null;
    }

    private static bool TrySection(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header, out ReadOnlySpan<byte> section)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        if (offset > (ulong)file.Length || size > (ulong)file.Length - offset)
        {
            section = default;
            return false;
        }
        section = file.Slice((int)offset, (int)size);
        return true;
    }
}

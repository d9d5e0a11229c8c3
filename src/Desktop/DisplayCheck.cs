using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>Whether a window can be opened at all, asked before raylib tries.</summary>
internal static class DisplayCheck
{
    public static bool HasDisplay(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        why = "DISPLAY and WAYLAND_DISPLAY are not set";
        return false;
    }
}

/// <summary>A few facts about the OpenGL context for the log.</summary>
internal static unsafe class GlInfo
{
    private const int GlSamples = 0x80A9;

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GetIntegerv(int name, int* value);

    /// <summary>Samples per pixel of the window's framebuffer (1 without multisampling), or 0 when unknown.</summary>
    public static int Samples()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            int samples = 0;
            GetIntegerv(GlSamples, &samples);
            return Math.Max(1, samples);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    public static string Describe()
    {
        int samples = Samples();
        return samples switch
        {
            0 => "multisampling unknown",
            1 => "no multisampling",
            _ => $"{samples}x multisampling",
        };
    }
}

/// <summary>Saves what has been drawn this frame as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Reads the back buffer (call before EndDrawing) and writes it; returns an error line, or null when saved.</summary>
    public static string? Save(string path)
    {
        string full = Path.GetFullPath(path);
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            return $"Could not save the screenshot to '{full}': the file name must end in .png";
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
            return $"Could not save the screenshot to '{full}': the folder does not exist";

        // Flush raylib's pending 2D batch so the overlay is in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool saved = Raylib.ExportImage(image, full);
            return saved && File.Exists(full) ? null : $"Could not save the screenshot to '{full}': the file could not be written";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>What the display offers, found out before raylib tries (raylib crashes when its window cannot be made).</summary>
internal enum DisplayVerdict
{
    Usable,
    NoDisplay,
    NoOpenGl33,
}

/// <summary>
/// Whether a window with an OpenGL 3.3 core context can be opened, asked before raylib tries: on Linux it
/// connects to the X server and makes (then drops) a 3.3 core context through GLX, as raylib's window will.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxProfileMask = 0x9126, GlxCoreProfile = 0x1;

    private static bool _xError;
    private static nint _heldDisplay;
    private static delegate* unmanaged<nint, int> _closeHeld;

    /// <summary>
    /// Closes the probe's connection, once the window has its own. Xvfb resets itself when its last client
    /// leaves, and a window opened during that reset fails (raylib then crashes), so the probe holds on.
    /// </summary>
    public static void ReleaseHeldDisplay()
    {
        if (_heldDisplay == 0) return;
        _closeHeld(_heldDisplay);
        _heldDisplay = 0;
    }

    /// <summary>Only asks whether a display is named at all (no connection is made).</summary>
    public static bool HasDisplay(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        why = "DISPLAY and WAYLAND_DISPLAY are not set";
        return false;
    }

    /// <summary>Connects to the display and tries an OpenGL 3.3 core context; <paramref name="why"/> says what failed.</summary>
    public static DisplayVerdict Probe(out string why)
    {
        if (!HasDisplay(out why)) return DisplayVerdict.NoDisplay;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return DisplayVerdict.Usable;
        // Without the libraries there is nothing to ask; raylib will say what it finds.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return DisplayVerdict.Usable;

        var openDisplay = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");

        nint display = openDisplay(null);
        if (display == 0)
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            why = string.IsNullOrEmpty(name)
                ? "only WAYLAND_DISPLAY is set, and the window is drawn through X11: start XWayland or set DISPLAY"
                : $"the X server at DISPLAY='{name}' cannot be reached";
            return DisplayVerdict.NoDisplay;
        }
        bool keep = false;
        try
        {
            var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
            var getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
            var destroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");

            int* configAttributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            int count = 0;
            nint* configs = chooseConfig(display, defaultScreen(display), configAttributes, &count);
            if (configs is null || count == 0)
            {
                why = "the display offers no OpenGL framebuffer";
                return DisplayVerdict.NoOpenGl33;
            }
            try
            {
                nint create;
                fixed (byte* name = "glXCreateContextAttribsARB"u8) create = getProc(name);
                if (create == 0)
                {
                    why = "the OpenGL driver cannot make versioned contexts";
                    return DisplayVerdict.NoOpenGl33;
                }
                int* contextAttributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxProfileMask, GlxCoreProfile, 0 };
                // A refused context arrives as an X error, which by default ends the process.
                _xError = false;
                var previous = setErrorHandler(&IgnoreXError);
                nint context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)create)(display, configs[0], 0, 1, contextAttributes);
                sync(display, 0);
                setErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
                if (context == 0 || _xError)
                {
                    if (context != 0) destroyContext(display, context);
                    why = "the OpenGL driver refused a 3.3 core context";
                    return DisplayVerdict.NoOpenGl33;
                }
                ProbedRenderer = AskRenderer(gl, display, context);
                destroyContext(display, context);
                keep = true;
                return DisplayVerdict.Usable;
            }
            finally
            {
                free(configs);
            }
        }
        catch (EntryPointNotFoundException)
        {
            keep = true;
            return DisplayVerdict.Usable;
        }
        finally
        {
            if (keep)
            {
                ReleaseHeldDisplay();
                _heldDisplay = display;
                _closeHeld = closeDisplay;
            }
            else
            {
                closeDisplay(display);
            }
        }
    }

    /// <summary>The OpenGL renderer's name as the probe's context gave it, or "" when it was not asked.</summary>
    public static string ProbedRenderer { get; private set; } = "";

    // A 3.3 context can be current without a drawable, which is enough to ask the driver its name.
    private static string AskRenderer(nint gl, nint display, nint context)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXMakeContextCurrent", out var makeCurrentAddress)
            || !NativeLibrary.TryGetExport(gl, "glGetString", out var getStringAddress)) return "";
        var makeCurrent = (delegate* unmanaged<nint, nint, nint, nint, int>)makeCurrentAddress;
        var getString = (delegate* unmanaged<int, byte*>)getStringAddress;
        _xError = false;
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(NativeLibrary.Load("libX11.so.6"), "XSetErrorHandler");
        var previous = setErrorHandler(&IgnoreXError);
        try
        {
            if (makeCurrent(display, 0, 0, context) == 0 || _xError) return "";
            var name = getString(0x1F01);
            string renderer = name is null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
            makeCurrent(display, 0, 0, 0);
            return renderer;
        }
        finally
        {
            setErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreXError(nint display, nint errorEvent)
    {
        _xError = true;
        return 0;
    }
}

/// <summary>A few facts about the OpenGL context for the log.</summary>
internal static unsafe class GlInfo
{
    private const int GlSamples = 0x80A9;

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GetIntegerv(int name, int* value);

    private const int GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern byte* GetString(int name);

    /// <summary>The OpenGL renderer's name, or "" when it cannot be asked.</summary>
    public static string Renderer()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            var name = GetString(GlRenderer);
            return name is null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>True when the driver draws on the processor (Mesa's llvmpipe, softpipe, swrast), where every sample is paid in full.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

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

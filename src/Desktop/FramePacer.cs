using System.Diagnostics;

namespace Brinewatch.Desktop;

/// <summary>Where the window stands, for pacing: shown and focused, shown behind another window, or minimised.</summary>
internal enum PaceMode
{
    Active,
    Unfocused,
    Minimised,
}

/// <summary>Real time and sleeping, so that the pacer can be stepped by a test.</summary>
internal interface IFrameClock
{
    /// <summary>Seconds since some fixed point.</summary>
    double Now { get; }

    /// <summary>Gives the processor away for about this long; never spins.</summary>
    void Sleep(double seconds);
}

/// <summary>The process's monotonic clock and the thread's sleep.</summary>
internal sealed class SystemFrameClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;

    public void Sleep(double seconds)
    {
        // Rounded up: the pacer's deadlines sit on a fixed grid, so waking a little late costs nothing on average.
        int ms = (int)Math.Ceiling(seconds * 1000.0);
        if (ms > 0) Thread.Sleep(ms);
    }
}

/// <summary>
/// Holds the frame loop to a frame rate by sleeping, never by spinning: at most the cap while the window is in
/// front, <see cref="UnfocusedFps"/> while it is behind another window and <see cref="MinimisedFps"/> minimised.
/// <para>
/// The cap: <c>--max-fps</c> (default <see cref="DefaultMaxFps"/>, 0 for none). With vsync off the game's own
/// target frame rate lowers it where the game asks for one (a level asks for 30). With vsync on the display paces
/// the loop and the game's target is not applied, as engines do when vsync is on; the cap stays as a safety net
/// for displays that ignore vsync (virtual displays, some drivers). When the display names its refresh rate the
/// cap gets <see cref="VsyncHeadroom"/>, so that it never fights a display that does wait, and left at its default
/// it is raised to that rate.
/// </para>
/// <para>
/// Whether the display does wait is watched, not assumed: for <see cref="ProbeFrames"/> frames after
/// <see cref="SettleFrames"/> the loop runs unheld and the host reports each frame's length. A display that waits
/// makes every frame last a whole number of refreshes; when most do not, vsync is taken as ignored and the loop is
/// paced as with vsync off (the cap and the game's target), so a level's 30 fps holds on such displays too.
/// </para>
/// Frame deadlines sit on a fixed grid of the period, so rounding in the sleep evens out; a loop that falls more
/// than a frame behind starts a new grid rather than rushing frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The cap when the command line names none.</summary>
    public const int DefaultMaxFps = 60;

    /// <summary>Frames a second behind another window: the picture still moves, the processor rests.</summary>
    public const int UnfocusedFps = 5;

    /// <summary>Loop turns a second while minimised (nothing is drawn): enough to come back at once when restored.</summary>
    public const int MinimisedFps = 10;

    /// <summary>Longest single sleep: between slices <see cref="BetweenSleeps"/> runs (the host tops up the sound stream).</summary>
    public const double SleepSlice = 0.02;

    /// <summary>How far above the cap a vsync'd loop may run before the pacer steps in.</summary>
    public const double VsyncHeadroom = 1.05;

    /// <summary>Frames left out before watching the display: the first ones are long with loading.</summary>
    public const int SettleFrames = 15;

    /// <summary>Frames watched to tell whether the display waits for its refresh.</summary>
    public const int ProbeFrames = 45;

    /// <summary>Refresh rate assumed when the display names none.</summary>
    public const int AssumedRefresh = 60;

    private readonly IFrameClock _clock;
    private double _deadline = double.NegativeInfinity;
    private int _noted;
    private int _onRefresh;

    public FramePacer(IFrameClock clock) => _clock = clock;

    /// <summary>The command line's cap: null for the default, 0 for none.</summary>
    public int? MaxFps { get; set; }

    /// <summary>True when the window asked the display to wait for its refresh.</summary>
    public bool Vsync { get; set; }

    /// <summary>The display's refresh rate, 0 when unknown.</summary>
    public int RefreshRate { get; set; }

    /// <summary>The frame rate the game asks for, 0 or less for none.</summary>
    public int GameTarget { get; set; } = -1;

    /// <summary>
    /// Null while it is being watched (or with vsync off); then whether the display waits for its refresh.
    /// </summary>
    public bool? VsyncHonoured { get; private set; }

    /// <summary>Reports the length of a frame drawn in front (start to start); decides <see cref="VsyncHonoured"/>.</summary>
    /// <returns>True on the frame the decision is made.</returns>
    public bool NoteFrame(double seconds)
    {
        if (!Vsync || VsyncHonoured is not null || !(seconds > 0)) return false;
        if (++_noted <= SettleFrames) return false;
        double period = 1.0 / (RefreshRate > 0 ? RefreshRate : AssumedRefresh);
        double refreshes = seconds / period;
        double whole = Math.Round(refreshes);
        if (whole >= 1 && Math.Abs(refreshes - whole) <= 0.12) _onRefresh++;
        if (_noted < SettleFrames + ProbeFrames) return false;
        VsyncHonoured = _onRefresh >= ProbeFrames * 0.8;
        return true;
    }

    /// <summary>Runs between the slices of a long wait, so that work which cannot wait a whole idle frame goes on.</summary>
    public Action? BetweenSleeps { get; set; }

    /// <summary>Frames a second the loop is held to in the mode; 0 for no limit.</summary>
    public double FramesPerSecond(PaceMode mode)
    {
        double active = ActiveFps();
        if (mode == PaceMode.Active) return active;
        int idle = mode == PaceMode.Minimised ? MinimisedFps : UnfocusedFps;
        return active > 0 && active < idle ? active : idle;
    }

    /// <summary>Sleeps until the next frame is due in the mode; returns at once when the frame is late or there is no limit.</summary>
    public void Wait(PaceMode mode)
    {
        double fps = FramesPerSecond(mode);
        double now = _clock.Now;
        if (!(fps > 0))
        {
            _deadline = now;
            return;
        }
        double period = 1.0 / fps;
        _deadline += period;
        if (_deadline < now - period) _deadline = now;
        // Each slice sleeps; a clock that wakes early only costs another slice, never a spin.
        int slices = (int)Math.Ceiling((_deadline - now) / SleepSlice) + 1;
        for (double left = _deadline - now; left > 0 && slices-- > 0; left = _deadline - _clock.Now)
        {
            _clock.Sleep(Math.Min(left, SleepSlice));
            BetweenSleeps?.Invoke();
        }
    }

    private double ActiveFps()
    {
        int cap = MaxFps ?? DefaultMaxFps;
        // Unheld while watching the display, so frame lengths show its pacing, not ours.
        if (Vsync && VsyncHonoured is null && _noted > SettleFrames) return 0;
        if (Vsync && VsyncHonoured != false)
        {
            // A display that names its rate most likely waits for it: leave it room to pace. One that does not
            // (a virtual display) gets the cap as it stands.
            if (RefreshRate <= 0) return cap;
            if (MaxFps is null && RefreshRate > cap) cap = RefreshRate;
            return cap > 0 ? cap * VsyncHeadroom : 0;
        }
        if (GameTarget > 0 && (cap == 0 || GameTarget < cap)) cap = GameTarget;
        return cap;
    }
}

using System.Collections;

namespace Brinewatch.Engine;

/// <summary>Yield from a routine to wait the given seconds of game time (never ends at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Game seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>Real seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait until a condition holds (tested once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield from a routine to wait while a condition holds (tested once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Something a routine can wait for: it resumes once <see cref="IsDone"/> is true.</summary>
public interface IAwaitable
{
    /// <summary>True when finished.</summary>
    bool IsDone { get; }
}

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : IAwaitable
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Until, While, Awaitable }

    internal readonly Behaviour Owner;
    internal IEnumerator Routine;
    internal WaitKind Wait;
    internal double ResumeAt;
    internal long YieldFrame;
    internal Func<bool>? Condition;
    internal IAwaitable? Awaited;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>True when the routine has ended or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;
}

/// <summary>Routines and delayed calls of one world, resumed after Update and before LateUpdate.</summary>
internal sealed class Scheduler
{
    private struct Pending
    {
        public Behaviour Owner;
        public string? Name;
        public Action Action;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Coroutine> _routines = new();
    private Pending[] _invokes = new Pending[32];
    private int _invokeCount;

    public Scheduler(World world) => _world = world;

    public int RoutineCount => _routines.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.Live)
        {
            // Like a deactivated object: nothing can run on it.
            _world.Log.Warning($"Coroutine not started: {owner} is inactive");
            co.Stop();
            return co;
        }
        Advance(co);
        if (!co.IsDone) _routines.Add(co);
        return co;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _routines)
            if (co.Owner == owner) co.Stop();
    }

    public void Invoke(Behaviour owner, string? name, Action action, float delay, float repeat)
    {
        if (_invokeCount == _invokes.Length) Array.Resize(ref _invokes, _invokes.Length * 2);
        _invokes[_invokeCount++] = new Pending
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = _world.Time.GameTime + MathF.Max(0f, delay),
            Repeat = repeat,
        };
    }

    public void CancelInvokes(Behaviour owner, string? name)
    {
        for (int i = 0; i < _invokeCount; i++)
        {
            ref var p = ref _invokes[i];
            if (p.Owner == owner && (name is null || p.Name == name)) p.Cancelled = true;
        }
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        for (int i = 0; i < _invokeCount; i++)
        {
            ref var p = ref _invokes[i];
            if (!p.Cancelled && p.Owner == owner && (name is null || p.Name == name)) return true;
        }
        return false;
    }

    /// <summary>Drops routines and delayed calls of a behaviour whose object went inactive or was destroyed.</summary>
    public void Forget(Behaviour owner)
    {
        StopAll(owner);
        CancelInvokes(owner, null);
    }

    /// <summary>Runs due delayed calls in the order they were made.</summary>
    public void RunInvokes()
    {
        double now = _world.Time.GameTime;
        int count = _invokeCount;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref _invokes[i];
            if (p.Cancelled || p.Due > now) continue;
            var action = p.Action;
            var owner = p.Owner;
            if (p.Repeat > 0f) p.Due += p.Repeat;
            else p.Cancelled = true;
            if (!owner.IsAlive) { _invokes[i].Cancelled = true; continue; }
            _world.Guard(action, owner, "delayed call");
        }
        // Compact, keeping the order of the rest (calls made during the loop are kept at the end).
        int w = 0;
        for (int r = 0; r < _invokeCount; r++)
        {
            if (_invokes[r].Cancelled) continue;
            if (w != r) _invokes[w] = _invokes[r];
            w++;
        }
        for (int r = w; r < _invokeCount; r++) _invokes[r] = default;
        _invokeCount = w;
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    public void RunRoutines()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (co.IsDone || !co.Owner.IsAlive) { co.Stop(); continue; }
            if (IsWaiting(co)) continue;
            Advance(co);
        }
        _routines.RemoveAll(static c => c.IsDone);
    }

    private bool IsWaiting(Coroutine co)
    {
        var time = _world.Time;
        switch (co.Wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return time.FrameCount <= co.YieldFrame;
            case Coroutine.WaitKind.GameTime:
                return time.GameTime < co.ResumeAt;
            case Coroutine.WaitKind.RealTime:
                return time.UnscaledTime < co.ResumeAt;
            case Coroutine.WaitKind.Until:
                return !_world.Guard(co.Condition!, co.Owner, true);
            case Coroutine.WaitKind.While:
                return _world.Guard(co.Condition!, co.Owner, false);
            case Coroutine.WaitKind.Awaitable:
                return !co.Awaited!.IsDone;
            default:
                return false;
        }
    }

    private void Advance(Coroutine co)
    {
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Exception in a routine of {co.Owner}: {e}");
            co.Stop();
            return;
        }
        if (!more) { co.Finish(); return; }
        var time = _world.Time;
        co.Condition = null;
        co.Awaited = null;
        switch (co.Routine.Current)
        {
            case null:
                co.Wait = Coroutine.WaitKind.NextFrame;
                co.YieldFrame = _world.InFrame ? time.FrameCount : time.FrameCount - 1;
                break;
            case WaitForSeconds w:
                co.Wait = Coroutine.WaitKind.GameTime;
                co.ResumeAt = time.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                co.Wait = Coroutine.WaitKind.RealTime;
                co.ResumeAt = time.UnscaledTime + w.Seconds;
                break;
            case WaitUntil w:
                co.Wait = Coroutine.WaitKind.Until;
                co.Condition = w.Condition;
                break;
            case WaitWhile w:
                co.Wait = Coroutine.WaitKind.While;
                co.Condition = w.Condition;
                break;
            case IAwaitable a:
                co.Wait = Coroutine.WaitKind.Awaitable;
                co.Awaited = a;
                break;
            case IEnumerator nested:
                co.Wait = Coroutine.WaitKind.Awaitable;
                co.Awaited = Start(co.Owner, nested);
                break;
            default:
                // Anything else waits one frame.
                co.Wait = Coroutine.WaitKind.NextFrame;
                co.YieldFrame = _world.InFrame ? time.FrameCount : time.FrameCount - 1;
                break;
        }
    }
}

/*
 * Pins down when the world calls hooks, delayed calls and routines, and what disabling,
 * deactivating, destroying or pausing does to them. Tests advance a World by hand with
 * Frame(delta), then read either the journal that Recorder writes or a field on a small private
 * behaviour. Start runs in a behaviour's first frame, so several tests run one short frame and
 * clear the journal before the part they check. The later classes apply the same stepping to a
 * localization lookup and, through HeadlessHost, to key input.
 */
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order_within_a_frame()
    {
        var (world, log) = Journal.New();
        var go = new GameObject(world, "a");
        var r = Journal.Add(go, log, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], log);
        log.Clear();

        r.Invoke(nameof(Recorder.Delayed), 0f);
        r.StartCoroutine(r.NextFrame());
        // StartCoroutine runs NextFrame up to its first yield at once, which notes Frame0.
        // Clearing here leaves only the entries the frame itself adds.
        log.Clear();

        // 0.05 s at a 0.02 s step: two physics steps this frame.
        world.Frame(0.05f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.Delayed", "a.Frame1", "a.LateUpdate"], log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_it_without_a_second_awake()
    {
        var (world, log) = Journal.New();
        var parent = new GameObject(world, "p");
        var child = new GameObject(world, "c", parent.Transform);
        var inactiveChild = new GameObject(world, "i", parent.Transform);
        // Switched off before its recorder is added, so that recorder's Awake is held back until
        // the object first becomes active.
        inactiveChild.SetActive(false);
        Journal.Add(parent, log, "p");
        Journal.Add(child, log, "c");
        Journal.Add(inactiveChild, log, "i");
        world.Frame(0.01f);
        log.Clear();

        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], log);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; only ActiveInHierarchy follows the
        // parent. That is how reactivating the parent brings back c but not i.
        Assert.True(child.ActiveSelf);
        log.Clear();

        world.Frame(0.01f);
        Assert.Empty(log);

        parent.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], log);
        Assert.False(inactiveChild.ActiveInHierarchy);
        log.Clear();

        // The never-active child wakes only when it is switched on.
        inactiveChild.SetActive(true);
        Assert.Equal(["i.Awake", "i.OnEnable"], log);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_keeps_its_routines()
    {
        var (world, log) = Journal.New();
        var go = new GameObject(world, "a");
        var r = Journal.Add(go, log, "a");
        world.Frame(0.01f);
        r.StartCoroutine(r.WaitOneSecond());
        log.Clear();

        r.Enabled = false;
        // Four frames of 0.3 s make 1.2 s, enough to end the one-second wait. Each frame stays
        // under the cap of a third of a second, so none of that time is dropped.
        for (int i = 0; i < 4; i++) world.Frame(0.3f);
        Assert.Equal(["a.OnDisable", "a.RoutineEnd"], log);
    }

    [Fact]
    public void Deactivating_an_object_ends_its_routines_and_delayed_calls()
    {
        var (world, log) = Journal.New();
        var go = new GameObject(world, "a");
        var r = Journal.Add(go, log, "a");
        world.Frame(0.01f);
        r.StartCoroutine(r.WaitOneSecond());
        r.Invoke(nameof(Recorder.Delayed), 0.5f);
        go.SetActive(false);
        // Switching the object back on must not revive what the deactivation ended. The ten frames
        // below cover 3 s, well past both the 0.5 s call and the 1 s wait.
        go.SetActive(true);
        log.Clear();

        for (int i = 0; i < 10; i++) world.Frame(0.3f);
        Assert.DoesNotContain("a.RoutineEnd", log);
        Assert.DoesNotContain("a.Delayed", log);
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var (world, log) = Journal.New();
        var go = new GameObject(world, "victim");
        var child = new GameObject(world, "child", go.Transform);
        Journal.Add(go, log, "v");
        Journal.Add(child, log, "c");
        var killer = new GameObject(world, "killer").AddComponent<DestroyOnUpdate>();
        killer.Target = go;
        // The killer asks for the destruction in its Update of this frame, so one frame covers the
        // request, the victim's remaining hooks and the removal at the end.
        world.Frame(0.01f);

        // Destroyed during Update: the victim's own LateUpdate of that frame still runs.
        Assert.Contains("v.LateUpdate", log);
        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
        int disable = log.IndexOf("v.OnDisable");
        int destroy = log.IndexOf("v.OnDestroy");
        // IndexOf gives -1 for a missing entry, so the Contains check on LateUpdate above is
        // needed for this ordering to mean anything.
        Assert.True(log.IndexOf("v.LateUpdate") < disable && disable < destroy);
        Assert.Contains("c.OnDestroy", log);
        Assert.DoesNotContain(go, world.Scenes.ActiveScene.RootObjects);
        // Both recorders sat in the destroyed tree, so a search by type finds none.
        Assert.Null(world.FindObjectOfType<Recorder>());
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public GameObject? Target;
        public bool Seen;

        protected internal override void Update()
        {
            // Target is assigned only after AddComponent returns, so an Update without one does
            // nothing.
            if (Target is null) return;
            World.Destroy(Target);
            Seen = Target.IsDestroyed;
        }
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_and_game_time_waits_but_not_frame_hooks()
    {
        var (world, log) = Journal.New();
        var go = new GameObject(world, "a");
        var r = Journal.Add(go, log, "a");
        world.Frame(0.01f);
        r.StartCoroutine(r.WaitOneSecond());
        r.Invoke(nameof(Recorder.Delayed), 0.5f);
        // Added after the first frame, so its Start, and with it the real-time wait, begins in the
        // first frame run at time scale zero.
        var realtime = go.AddComponent<RealtimeWaiter>();
        log.Clear();

        world.Time.TimeScale = 0f;
        // Thirty frames of 0.1 s are 3 s of real time but no game time. The one-second real-time
        // wait ends, while the routine and the delayed call stay pending.
        for (int i = 0; i < 30; i++) world.Frame(0.1f);

        Assert.DoesNotContain("a.FixedUpdate", log);
        Assert.DoesNotContain("a.RoutineEnd", log);
        Assert.DoesNotContain("a.Delayed", log);
        Assert.Equal(30, log.Count(e => e == "a.Update"));
        Assert.Equal(30, log.Count(e => e == "a.LateUpdate"));
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.Equal(0.1f, world.Time.UnscaledDeltaTime, 5);
        Assert.True(realtime.Done);

        world.Time.TimeScale = 1f;
        // 1.2 s of game time now passes, so the 0.5 s call and the 1 s wait both come due: they
        // were held, not lost.
        for (int i = 0; i < 4; i++) world.Frame(0.3f);
        Assert.Contains("a.RoutineEnd", log);
        Assert.Contains("a.Delayed", log);
    }

    /// <summary>
    /// Waits in unscaled time, in contrast to Recorder.WaitOneSecond, which stands still at time
    /// scale zero.
    /// </summary>
    private sealed class RealtimeWaiter : Behaviour
    {
        public bool Done;

        protected internal override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            yield return new WaitForSecondsRealtime(1f);
            Done = true;
        }
    }

    /// <summary>
    /// The step is 0.02 s, so 0.1 s holds five steps and 0.019 s none. A 5 s frame is cut to 0.3333
    /// s, and 0.3333 / 0.02 = 16.7 leaves 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.019f, 0)]
    [InlineData(0.1f, 5)]
    // A frame longer than a third of a second counts as a third: the backlog is dropped.
    [InlineData(5f, 16)]
    public void Physics_steps_per_frame_follow_the_accumulated_and_capped_delta(float delta, int steps)
    {
        var world = new World();
        var counter = new GameObject(world, "c").AddComponent<StepCounter>();
        // A zero-length first frame adds nothing to the accumulated time, so the steps counted
        // come from the next frame alone.
        world.Frame(0f);
        world.Frame(delta);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(MathF.Min(delta, 1f / 3f), world.Time.DeltaTime, 5);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Delayed_calls_fire_once_in_game_time_and_repeating_ones_until_cancelled()
    {
        var (world, log) = Journal.New();
        var r = Journal.Add(new GameObject(world, "a"), log, "a");
        world.Frame(0.01f);
        log.Clear();
        r.Invoke(nameof(Recorder.Delayed), 0.25f);
        // The call is due after 0.25 s: 0.2 s is too early, 0.2 + 0.1 = 0.3 s is past it, and the
        // 0.3 s after that must not fire it again.
        world.Frame(0.2f);
        Assert.DoesNotContain("a.Delayed", log);
        world.Frame(0.1f);
        Assert.Single(log, e => e == "a.Delayed");
        world.Frame(0.3f);
        Assert.Single(log, e => e == "a.Delayed");

        log.Clear();
        // Steps of an eighth of a second add up exactly, so every due time falls on a frame.
        r.InvokeRepeating(nameof(Recorder.Delayed), 0f, 0.125f);
        for (int i = 0; i < 10; i++) world.Frame(0.125f);
        r.CancelInvoke(nameof(Recorder.Delayed));
        int fired = log.Count(e => e == "a.Delayed");
        // This frame spans two more intervals of 0.125 s, so a repeat that outlived CancelInvoke
        // would raise the count above the ten already taken.
        world.Frame(0.3f);

        Assert.Equal(10, fired);
        Assert.Equal(fired, log.Count(e => e == "a.Delayed"));
        // An unknown method name is refused when Invoke is called, not when the delay runs out.
        Assert.Throws<ArgumentException>(() => r.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void Routines_wait_for_conditions_and_nested_routines()
    {
        var world = new World();
        var w = new GameObject(world, "w").AddComponent<ConditionWaiter>();
        // This frame runs Start, which begins the routine. Go is still false, so the routine stays
        // at its first wait here and in the next frame.
        world.Frame(0.01f);
        Assert.Equal(0, w.Stage);
        world.Frame(0.01f);
        Assert.Equal(0, w.Stage);
        w.Go = true;
        world.Frame(0.01f);
        Assert.Equal(1, w.Stage);
        // Five frames of 0.3 s give 1.5 s, enough for the inner half-second wait and for the outer
        // routine to resume after it.
        for (int i = 0; i < 5; i++) world.Frame(0.3f);
        Assert.Equal(3, w.Stage);
    }

    private sealed class ConditionWaiter : Behaviour
    {
        public bool Go;
        public int Stage;

        protected internal override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            yield return new WaitUntil(() => Go);
            Stage = 1;
            // Yielding another enumerator runs it as a nested routine, and this one resumes only
            // when it has ended. Stage therefore goes 1, 2, 3; without the wait, Inner would set 2
            // after the 3.
            yield return Inner();
            Stage = 3;
        }

        private System.Collections.IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.5f);
            Stage = 2;
        }
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        var (world, log) = Journal.New();
        var sink = new CapturingLogSink();
        world.Log.AddSink(sink);
        new GameObject(world, "bad").AddComponent<Thrower>();
        // A healthy behaviour in the same world and frame: its Update and LateUpdate entries show
        // that the exception stayed with the object that threw it.
        Journal.Add(new GameObject(world, "good"), log, "g");
        world.Frame(0.01f);
        Assert.Contains("g.Update", log);
        Assert.Contains("g.LateUpdate", log);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Update of bad"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_behaviour_without_hooks_is_in_no_frame_list()
    {
        var world = new World();
        for (int i = 0; i < 10; i++) new GameObject(world, "x").AddComponent<Inert>();
        world.Frame(0.01f);
        // Inert overrides no hook, so ten active instances must leave every per-hook list empty
        // and cost nothing per frame.
        Assert.All(world.Lifecycle.Lists, l => Assert.Equal(0, l.Count));
    }

    [Fact]
    public void Application_pause_reaches_every_live_behaviour()
    {
        var (world, log) = Journal.New();
        Journal.Add(new GameObject(world, "a"), log, "a");
        var off = new GameObject(world, "b");
        Journal.Add(off, log, "b");
        // Switched off after waking, so b exists but is inactive; the expected journal has no
        // pause entry for it.
        off.SetActive(false);
        log.Clear();
        world.SetApplicationPause(true);
        // Setting the value it already has sends nothing: three calls give only two notifications.
        world.SetApplicationPause(true);
        world.SetApplicationPause(false);
        Assert.Equal(["a.Pause(True)", "a.Pause(False)"], log);
    }
}

public class WorldPlatformTests
{
    [Fact]
    public void A_first_lookup_completes_during_a_later_frame_of_the_world()
    {
        var world = new World();
        var strings = new LocaleStrings("en", "English");
        strings.Set("String Localization Table", "LowHealth", "Low health!");
        world.Platform.Localization.AddLocale(strings);
        // The table already holds the text, yet the operation is not done on return. Callers have
        // to wait for a frame even when the string is available.
        var op = world.Platform.Localization.GetLocalizedStringAsync("String Localization Table", "LowHealth");
        Assert.False(op.IsDone);
        world.Frame(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal("Low health!", op.Result);
    }
}

public class HeadlessInputTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pressed_key_goes_down_in_one_frame_and_up_in_the_next(bool releasedWithinTheFrame)
    {
        var host = new HeadlessHost();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        var probe = new GameObject(host.World, "probe").AddComponent<KeyProbe>();
        probe.Seen = seen;
        if (releasedWithinTheFrame) host.QuickPressKey(Key.Space);
        else host.PressKey(Key.Space);
        host.Step();
        // Update has run three times by now: down and held, then up, then idle. A key released
        // within the frame must look the same as an ordinary press.
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], seen);
    }

    private sealed class KeyProbe : Behaviour
    {
        public List<(bool, bool, bool)> Seen = new();

        protected internal override void Update() =>
            Seen.Add((Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
    }
}

/*
 * Drives a World through templates and scene loads, and checks which objects exist afterwards and
 * in what order their hooks ran. Most order checks share one device: Journal.New gives a world and
 * a string list, Journal.Add attaches a component that writes entries such as "one.Awake" to that
 * list, and the test compares the list with the expected sequence. Scene tests first register
 * builders by name, then load by that name, either at once or over several calls to world.Frame.
 * BuildWakeTests looks at a single moment within a load, when the first object wakes before the
 * second.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class ScenesAndTemplatesTests
{
    /// <summary>
    /// Each call makes a separate Template with its own prototype, while all of them write to the
    /// log passed in. The tag starts as "child" and is changed before the factory returns, so a
    /// hook that ran too early would show up as "child.Awake".
    /// </summary>
    private static Template Wired(List<string> log) => new("Wired", w =>
    {
        var root = new GameObject(w, "Wired");
        root.Transform.Position = new Vector3(5, 0, 0);
        var child = new GameObject(w, "Child", root.Transform);
        var r = Journal.Add(child, log, "child");
        // Wiring happens before any hook: Awake must see it.
        r.Tag = "wired";
        return root;
    });

    [Fact]
    public void A_template_copy_runs_its_hooks_after_the_whole_tree_is_wired()
    {
        // The parent sits at (0, 10, 0) and the template root at (5, 0, 0). Had the root's
        // position been taken as local to the parent, the copy would end up at (5, 10, 0).
        var (world, log) = Journal.New();
        var parent = new GameObject(world, "Parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var copy = Wired(log).Instantiate(world, parent.Transform);
        Assert.Equal(["wired.Awake", "wired.OnEnable"], log);
        // The copy keeps the template's world pose under its new parent.
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal(parent.Transform, copy.Transform.Parent);
        Assert.NotNull(copy.SourceTemplate);
    }

    [Fact]
    public void Every_copy_runs_the_factory_again_and_the_prototype_never_wakes()
    {
        var (world, log) = Journal.New();
        var template = Wired(log);
        // A prototype is built once per template and world, then handed out again. It stays
        // inactive, logs no hook, and is hidden even from a search that includes inactive objects.
        var proto = template.Prototype(world);
        Assert.Same(proto, template.Prototype(world));
        Assert.Empty(log);
        Assert.False(proto.ActiveInHierarchy);
        Assert.Null(world.FindObjectOfType<Recorder>(includeInactive: true));

        var a = template.Instantiate(world);
        // Copying a live instance must give a separate tree, so the children are compared as well
        // as the roots.
        var b = world.Instantiate(a);
        Assert.NotSame(a, b);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
        Assert.Equal(2, world.FindObjectsOfType<Recorder>().Count);
    }

    [Fact]
    public void A_prototype_goes_with_the_last_scene_that_used_it()
    {
        var (world, log) = Journal.New();
        var shared = Wired(log);
        var levelOnly = new List<GameObject>();
        // Each build of "Level" makes a template of its own, as the level builders do; both are pooled from
        // their prototypes, and the shared template outlives every build.
        world.Scenes.Register("Level", _ =>
        {
            levelOnly.Add(Wired(log).Prototype(world));
            shared.Prototype(world);
        });
        world.Scenes.Load("Level");
        var sharedPrototype = shared.Prototype(world);
        Assert.Equal(2, world.PrototypeCount);

        // With the load above this makes six builds, so levelOnly holds six prototypes: the first
        // five must be gone and the last alive. The count stays at 2, one for the shared template
        // and one for the current build's own.
        for (int i = 0; i < 5; i++) world.Scenes.Load("Level");

        Assert.Equal(2, world.PrototypeCount);
        // The shared template was used by each new build before the old scene went, so its prototype stayed.
        Assert.Same(sharedPrototype, shared.Prototype(world));
        Assert.All(levelOnly[..^1], p => Assert.True(p.IsDestroyed));
        Assert.False(levelOnly[^1].IsDestroyed);
    }

    [Fact]
    public void Scene_load_replaces_the_scene_and_persistent_objects_survive()
    {
        var (world, log) = Journal.New();
        world.Scenes.Register("One", scene => Journal.Add(new GameObject("InOne"), log, "one"));
        world.Scenes.Register("Two", scene => Journal.Add(new GameObject("InTwo"), log, "two"));
        world.Scenes.Load("One");
        var keeper = new GameObject(world, "Keeper");
        Journal.Add(keeper, log, "keep");
        world.DontDestroyOnLoad(keeper);
        // Drops the waking entries of "one" and "keep", so the list compared below holds only what
        // the second load causes. The absence of any "keep" entry there shows that the persistent
        // object is not even disabled and enabled again.
        log.Clear();

        world.Scenes.Load("Two");
        Assert.Equal(["one.OnDisable", "one.OnDestroy", "two.Awake", "two.OnEnable"], log);
        Assert.Equal("Two", world.Scenes.ActiveScene.Name);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(world.Find("Keeper"));
        Assert.Null(world.Find("InOne"));
    }

    [Fact]
    public void Scene_load_requested_from_a_hook_happens_at_the_end_of_the_frame()
    {
        var world = new World();
        world.Scenes.Register("Next", _ => new GameObject("N"));
        var asker = new GameObject(world, "asker").AddComponent<SceneAsker>();
        // One frame covers both steps: Update asks for the scene, and the load is carried out
        // before Frame returns.
        world.Frame(0.01f);
        Assert.True(asker.StillHereAfterAsking);
        Assert.Equal("Next", world.Scenes.ActiveScene.Name);
        Assert.True(asker.GameObject.IsDestroyed);
    }

    private sealed class SceneAsker : Behaviour
    {
        public bool StillHereAfterAsking;

        protected internal override void Update()
        {
            World.Scenes.Load("Next");
            // Read straight after the request: if Load switched scenes on the spot, the active
            // name would already be "Next" and this would be false.
            StillHereAfterAsking = World.Scenes.ActiveScene.Name != "Next";
        }
    }

    [Fact]
    public void Async_load_builds_over_several_frames_reports_progress_and_completes()
    {
        var (world, log) = Journal.New();
        world.Scenes.Register("Slow", BuildSlowly);
        var op = world.Scenes.LoadAsync("Slow");
        var progress = new List<float>();
        bool completed = false;
        op.Completed += _ => completed = true;
        int frames = 0;
        // The cap of 20 frames turns a load that never finishes into a failed assertion instead of
        // a hang.
        while (!op.IsDone && frames < 20)
        {
            world.Frame(0.01f);
            progress.Add(op.Progress);
            frames++;
        }
        Assert.True(completed);
        Assert.True(frames >= 3);
        Assert.Equal(1f, op.Progress);
        // Comparing the list with its sorted self proves that progress never falls, though it may
        // repeat a value.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.NotNull(world.Find("Part2"));
        // The new scene's objects were created only once it was complete.
        Assert.Equal(["slow.Awake", "slow.OnEnable"], log.Where(e => e.StartsWith("slow")).Take(2));

        // Each yield reports progress and gives the frame back. The check for an empty log runs on
        // resuming after the first yield, when Part1 already exists but must not have woken.
        IEnumerable<float> BuildSlowly(Scene scene)
        {
            Journal.Add(new GameObject("Part1"), log, "slow");
            yield return 0.3f;
            Assert.Empty(log);
            new GameObject("Part2");
            yield return 0.6f;
        }
    }

    [Fact]
    public void A_scene_built_in_one_go_can_be_loaded_in_the_background_too()
    {
        var world = new World();
        world.Scenes.Register("Old", _ => new GameObject("OldThing"));
        world.Scenes.Register("New", _ => new GameObject("NewThing"));
        world.Scenes.Load("Old");
        var op = world.Scenes.LoadAsync("New");
        // Nothing of the new scene exists until the load runs, and then it lands in the new scene.
        Assert.Null(world.Find("NewThing", includeInactive: true));
        for (int i = 0; i < 5 && !op.IsDone; i++) world.Frame(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal("New", world.Find("NewThing")?.Scene?.Name);
        Assert.Null(world.Find("OldThing", includeInactive: true));
    }

    [Fact]
    public void A_failing_or_unknown_scene_keeps_the_current_one_and_logs_an_error()
    {
        var world = new World();
        var sink = new CapturingLogSink();
        world.Log.AddSink(sink);
        world.Scenes.Register("Good", _ => new GameObject("Good"));
        world.Scenes.Register("Broken", _ =>
        {
            new GameObject("HalfBuilt");
            throw new InvalidDataException("bad level");
        });
        world.Scenes.Load("Good");
        world.Scenes.Load("Broken");
        world.Scenes.Load("Missing");
        // No frame is run after this call, so an unknown name must finish the operation at once,
        // with its error set.
        var op = world.Scenes.LoadAsync("Missing");

        Assert.Equal("Good", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.Find("Good"));
        Assert.Null(world.Find("HalfBuilt", includeInactive: true));
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        // One error each for the builder that threw, the unknown name in Load and the unknown name
        // in LoadAsync.
        Assert.Equal(3, sink.AtLeast(LogLevel.Error).Count);
    }

    [Fact]
    public void Find_by_type_skips_inactive_objects_unless_asked()
    {
        var world = new World();
        var a = new GameObject(world, "a");
        a.AddComponent<Inert>().Value = 1;
        a.SetActive(false);
        var b = new GameObject(world, "b");
        new GameObject(world, "bc", b.Transform).AddComponent<Inert>().Value = 2;
        // The inactive object was created first, so a search that failed to skip it could return
        // 1. The match with 2 sits on a child, so the search must also reach below the roots.
        Assert.Equal(2, world.FindObjectOfType<Inert>()!.Value);
        Assert.Single(world.FindObjectsOfType<Inert>());
        Assert.Equal(2, world.FindObjectsOfType<Inert>(includeInactive: true).Count);
    }
}

public class BuildWakeTests
{
    private sealed class Seeker : Behaviour
    {
        public Inert? Found;
        /// <summary>
        /// Searches during the load itself, and keeps the result because by the end of the load
        /// every object has woken and the difference could no longer be seen.
        /// </summary>
        protected internal override void Awake() => Found = World.FindObjectOfType<Inert>();
    }

    [Fact]
    public void An_awake_finds_objects_of_the_same_build_that_have_not_woken_yet()
    {
        var world = new World();
        world.Scenes.Register("Order", _ =>
        {
            // The order matters: the seeker is created before its target, so its Awake comes while
            // the target is built but not yet awake.
            new GameObject("First").AddComponent<Seeker>();
            new GameObject("Second").AddComponent<Inert>().Value = 7;
        });
        world.Scenes.Load("Order");
        Assert.Equal(7, world.FindObjectOfType<Seeker>()!.Found?.Value);
    }
}

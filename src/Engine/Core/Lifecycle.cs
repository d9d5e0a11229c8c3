/*
 * Carries game objects and their components from creation to destruction and calls their hooks on
 * the way. Objects made while a build batch is open stay dormant until the outermost batch ends,
 * when the whole build is marked active and then woken. GoLive and GoDormant take a single
 * component in and out of service, and a RunList per hook holds the live behaviours to call. Start
 * waits for RunPendingStarts, and update hooks skip a behaviour until it has started. Destroy only
 * queues, FlushDestroys empties the queues, and DestroyNow acts at once. An exception in a hook is
 * logged and the run goes on.
 */
using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>Activation, enabling, building and destruction of objects and their components.</summary>
internal sealed class Lifecycle
{
    internal sealed class Batch
    {
        /// <summary>
        /// Scene that parentless objects of the batch join; null for a prototype batch, which
        /// SceneInUse then passes over.
        /// </summary>
        public Scene? Target;
        public bool Prototype;
        /// <summary>
        /// In order of creation; EndBatch wakes in this order and AbandonBatch destroys in reverse.
        /// </summary>
        public readonly List<GameObject> Objects = new();
    }

    /// <summary>
    /// These values index both Lists and each behaviour's RunSlots, so they must match the order in
    /// which Lists is filled.
    /// </summary>
    internal const int UpdateList = 0, FixedList = 1, LateList = 2, PauseList = 3;

    private readonly World _world;
    /// <summary>
    /// Builds nest, and the batch on top receives new objects.
    /// </summary>
    private readonly Stack<Batch> _batches = new();
    private readonly Dictionary<Template, (GameObject Root, Scene? Owner)> _prototypes = new();
    private readonly List<Template> _forgetBuffer = new();
    /// <summary>
    /// Swapped with _startBuffer before the hooks run, so a Start that brings more behaviours to
    /// life adds to a list that is not being walked.
    /// </summary>
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBuffer = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<GameObject> _destroyBuffer = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<(GameObject Target, double Due)> _delayedDestroy = new();

    internal readonly RunList[] Lists = [new(UpdateList), new(FixedList), new(LateList), new(PauseList)];

    public Lifecycle(World world) => _world = world;

    public bool IsBuilding => _batches.Count > 0;

    // ---- creation and building -------------------------------------------------------------

    public void Created(GameObject go, Transform? parent)
    {
        Batch? batch = _batches.Count > 0 ? _batches.Peek() : null;
        if (batch is not null)
        {
            // Dormant makes ShouldBeActive false, so neither the Refresh below nor a later
            // SetActive can wake the object in the middle of the build.
            go.Dormant = true;
            batch.Objects.Add(go);
        }
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
            return;
        }
        // A prototype root gets no scene, and without a loaded scene or an active parent it can
        // never count as active.
        if (batch is { Prototype: true }) return;
        var scene = batch?.Target ?? _world.Scenes.ActiveScene;
        go.RootScene = scene;
        scene.Roots.Add(go);
        // Outside a batch this activates the object at once, provided its scene is loaded; inside
        // one it does nothing, as the object is dormant.
        Refresh(go);
    }

    public void PushBatch(Batch batch) => _batches.Push(batch);

    public void PopBatch(Batch batch)
    {
        if (_batches.Count == 0 || _batches.Peek() != batch) throw new InvalidOperationException("Build batches closed out of order");
        _batches.Pop();
    }

    /// <summary>Wakes a finished batch: its objects get their created and enabled hooks (or join an outer batch).</summary>
    public void EndBatch(Batch batch)
    {
        // Prototype objects keep their Dormant flag, so no hook of theirs runs.
        if (batch.Prototype) return;
        if (_batches.Count > 0)
        {
            // Only the outermost batch wakes anything. If a scene build of 10 objects instantiates
            // a template of 3, those 3 are appended and wake with the rest.
            var outer = _batches.Peek();
            outer.Objects.AddRange(batch.Objects);
            return;
        }
        // Cleared for the whole batch before any marking, because MarkActive descends into
        // children that may come later in the list and would be refused while dormant.
        foreach (var go in batch.Objects) go.Dormant = false;
        // The whole tree counts as active before the first hook runs, so an Awake that looks for another
        // object of the same build finds it, whether or not that one has woken yet.
        var waking = new List<GameObject>(batch.Objects.Count);
        foreach (var go in batch.Objects)
            if (!go.IsDestroyed) MarkActive(go, waking);
        foreach (var go in waking)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                // An earlier hook may have switched this object off, even before its own turn
                // came; its remaining components then wait for the next activation.
                if (!go.ActiveInHierarchyFlag) break;
                GoLive(comps[i]);
            }
        }
    }

    private static void MarkActive(GameObject go, List<GameObject> waking)
    {
        // The flag test stops an object reached through its parent from being listed twice.
        // Parents are marked before their children, since a child's ShouldBeActive reads the
        // parent's flag.
        if (go.ActiveInHierarchyFlag || !ShouldBeActive(go)) return;
        go.ActiveInHierarchyFlag = true;
        waking.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkActive(t.GetChild(i).GameObject, waking);
    }

    /// <summary>Destroys everything a failed build made, without hooks.</summary>
    public void AbandonBatch(Batch batch)
    {
        // Later objects go first. OnDestroy is not called because dormant objects have never had
        // Awake, but EngineDestroy still runs through MarkDestroyed.
        for (int i = batch.Objects.Count - 1; i >= 0; i--) DestroyNow(batch.Objects[i]);
    }

    /// <summary>
    /// The new objects take the parent's scene, else that of the enclosing batch, else the active
    /// one. Outside any other batch their hooks have run by the time this returns; inside one they
    /// wait for the outer batch to end.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var outer = _batches.Count > 0 ? _batches.Peek() : null;
        var batch = new Batch
        {
            Target = parent?.GameObject.Scene ?? outer?.Target ?? _world.Scenes.ActiveScene,
            Prototype = outer is { Prototype: true } && parent is null,
        };
        PushBatch(batch);
        GameObject root;
        try
        {
            root = template.Build(_world);
            root.SourceTemplate = template;
            // Parent and pose are set while the batch is still open, so Awake already sees the
            // final place. The pose comes second, so that parenting cannot shift it.
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
            if (pose is { } p) root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        }
        catch
        {
            PopBatch(batch);
            AbandonBatch(batch);
            throw;
        }
        // The batch must be off the stack before EndBatch, which would otherwise take it for its
        // own outer batch and wake nothing.
        PopBatch(batch);
        EndBatch(batch);
        return root;
    }

    /// <summary>Prototypes kept, one per template in use.</summary>
    public int PrototypeCount => _prototypes.Count;

    public GameObject PrototypeOf(Template template)
    {
        // A prototype belongs to the last scene that used it and goes when that scene does; templates are
        // made afresh by each build of a level, so keeping them all would grow with every retry.
        var owner = SceneInUse();
        // A prototype whose root was destroyed is built again, and the new entry replaces the old
        // one.
        if (_prototypes.TryGetValue(template, out var existing) && !existing.Root.IsDestroyed)
        {
            _prototypes[template] = (existing.Root, owner);
            return existing.Root;
        }
        var batch = new Batch { Prototype = true };
        PushBatch(batch);
        GameObject root;
        try
        {
            root = template.Build(_world);
            root.SourceTemplate = template;
        }
        catch
        {
            PopBatch(batch);
            AbandonBatch(batch);
            throw;
        }
        PopBatch(batch);
        // Prototypes are detached from every scene and never activated.
        if (root.RootScene is { } scene)
        {
            scene.Roots.Remove(root);
            root.RootScene = null;
        }
        // Stored only after a successful build, so a template that threw leaves no half-made
        // entry.
        _prototypes[template] = (root, owner);
        return root;
    }

    /// <summary>Destroys the prototypes last used by a scene that is going away.</summary>
    public void ForgetPrototypesOf(Scene scene)
    {
        // Keys are gathered first, so that entries are removed and roots destroyed outside the
        // walk over the dictionary.
        _forgetBuffer.Clear();
        foreach (var (template, entry) in _prototypes)
            if (entry.Owner == scene || entry.Root.IsDestroyed) _forgetBuffer.Add(template);
        foreach (var template in _forgetBuffer)
        {
            var root = _prototypes[template].Root;
            _prototypes.Remove(template);
            DestroyNow(root);
        }
        _forgetBuffer.Clear();
    }

    // The scene being built, else the one running.
    private Scene? SceneInUse()
    {
        // A stack is walked from the top, so the innermost batch with a target wins. A prototype
        // built during a scene load is therefore owned by the scene being built, not the one still
        // running.
        foreach (var batch in _batches)
            if (batch.Target is { } target) return target;
        return _world.Scenes.ActiveScene;
    }

    // ---- activation ------------------------------------------------------------------------

    public void ComponentAdded(Component c)
    {
        // The mask must be set before GoLive, because Register reads it to pick the lists.
        if (c is Behaviour b) b.Hooks = HookTable.For(b.GetType());
        if (c.GameObject.ActiveInHierarchyFlag) GoLive(c);
    }

    public void SetActive(GameObject go, bool active)
    {
        if (go.IsDestroyed || go.ActiveSelfFlag == active) return;
        go.ActiveSelfFlag = active;
        Refresh(go);
    }

    /// <summary>
    /// Expects the transform to hold its new parent already. Only a change between root and child
    /// touches Roots; a move from one parent to another just re-evaluates activity.
    /// </summary>
    public void ParentChanged(GameObject go, Transform? oldParent)
    {
        var newParent = go.Transform.Parent;
        if (oldParent is null && newParent is not null && go.RootScene is { } scene)
        {
            scene.Roots.Remove(go);
            go.RootScene = null;
        }
        else if (oldParent is not null && newParent is null)
        {
            // An object taken off its parent stays in its scene, as a root.
            var s = oldParent.GameObject.Scene;
            // A parent without a scene, as in a prototype, leaves the object without one too, and
            // so inactive.
            if (s is not null)
            {
                go.RootScene = s;
                s.Roots.Add(go);
            }
        }
        Refresh(go);
    }

    public void BehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.Enabled)
        {
            if (b.GameObject.ActiveInHierarchyFlag) GoLive(b);
        }
        else
        {
            // False keeps the behaviour's routines and delayed calls: disabling it stops its
            // hooks, while switching the object off ends those as well.
            GoDormant(b, false);
        }
    }

    /// <summary>
    /// A child follows its parent's flag, a root its scene. A child with ActiveSelfFlag set under
    /// an inactive parent is therefore inactive.
    /// </summary>
    private static bool ShouldBeActive(GameObject go)
    {
        if (go.Dormant || !go.ActiveSelfFlag || go.IsDestroyed) return false;
        var parent = go.Transform.Parent;
        return parent is not null ? parent.GameObject.ActiveInHierarchyFlag : go.RootScene is { IsLoaded: true };
    }

    public void Refresh(GameObject go)
    {
        bool should = ShouldBeActive(go);
        if (should && !go.ActiveInHierarchyFlag) ActivateTree(go);
        else if (!should && go.ActiveInHierarchyFlag) DeactivateTree(go);
    }

    /// <summary>
    /// Unlike EndBatch, this wakes an object's components before its children are marked active, so
    /// an Awake here still sees the children as inactive.
    /// </summary>
    private void ActivateTree(GameObject go)
    {
        if (go.ActiveInHierarchyFlag || !ShouldBeActive(go)) return;
        go.ActiveInHierarchyFlag = true;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A hook may have switched the object off again.
            if (!go.ActiveInHierarchyFlag) return;
            GoLive(comps[i]);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!go.ActiveInHierarchyFlag) return;
            ActivateTree(t.GetChild(i).GameObject);
        }
    }

    private void DeactivateTree(GameObject go)
    {
        if (!go.ActiveInHierarchyFlag) return;
        // Cleared before the hooks, so that a component added or enabled by an OnDisable here does
        // not go live on an object being switched off.
        go.ActiveInHierarchyFlag = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) GoDormant(comps[i], true);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) DeactivateTree(t.GetChild(i).GameObject);
    }

    private void GoLive(Component c)
    {
        if (c.IsDestroyed || c.Live) return;
        if (c is not Behaviour b)
        {
            c.Live = true;
            Guard(c, static x => x.EngineEnable(), "enable");
            return;
        }
        if (!b.Awoken)
        {
            // Set before the call, so Awake runs once even if it re-enters GoLive or throws. A
            // disabled behaviour on an active object gets Awake too, and stops at the Enabled test
            // below.
            b.Awoken = true;
            Guard(b, static x => ((Behaviour)x).Awake(), "Awake");
            if (!b.GameObject.ActiveInHierarchyFlag || b.IsDestroyed) return;
        }
        // Live may already be true here: an Awake that turns Enabled off and on again completes a
        // nested GoLive first.
        if (!b.Enabled || b.Live) return;
        b.Live = true;
        Guard(b, static x => x.EngineEnable(), "enable");
        Guard(b, static x => ((Behaviour)x).OnEnable(), "OnEnable");
        // OnEnable may have disabled the behaviour or its object; registering it now would leave a
        // dormant behaviour in the run lists.
        if (!b.Live) return;
        Register(b);
        if (!b.Started) _pendingStart.Add(b);
    }

    private void GoDormant(Component c, bool objectInactive)
    {
        if (c is not Behaviour b)
        {
            if (!c.Live) return;
            c.Live = false;
            Guard(c, static x => x.EngineDisable(), "disable");
            return;
        }
        if (b.Live)
        {
            // Cleared and unregistered before OnDisable, so a nested call finds nothing left to
            // do. The engine side is disabled last, the reverse of GoLive.
            b.Live = false;
            Unregister(b);
            Guard(b, static x => ((Behaviour)x).OnDisable(), "OnDisable");
            Guard(b, static x => x.EngineDisable(), "disable");
        }
        // Routines and delayed calls belong to an active object; switching the object off ends them.
        if (objectInactive) _world.Scheduler.Forget(b);
    }

    private void Register(Behaviour b)
    {
        var h = b.Hooks;
        if ((h & HookMask.Update) != 0) Lists[UpdateList].Add(b);
        if ((h & HookMask.FixedUpdate) != 0) Lists[FixedList].Add(b);
        if ((h & HookMask.LateUpdate) != 0) Lists[LateList].Add(b);
        if ((h & HookMask.ApplicationPause) != 0) Lists[PauseList].Add(b);
    }

    private void Unregister(Behaviour b)
    {
        // Goes through every list without reading the mask; Remove ignores a list the behaviour is
        // not in.
        foreach (var list in Lists) list.Remove(b);
    }

    public void RunPendingStarts()
    {
        // Repeats until nothing is added, so behaviours brought to life by a Start get their own
        // Start in the same call.
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startBuffer) = (_startBuffer, _pendingStart);
            for (int i = 0; i < _startBuffer.Count; i++)
            {
                var b = _startBuffer[i];
                // One that went dormant is dropped here and queued again by its next GoLive. The
                // Started test also absorbs a behaviour queued twice.
                if (!b.Live || b.Started) continue;
                b.Started = true;
                Guard(b, static x => ((Behaviour)x).Start(), "Start");
            }
            _startBuffer.Clear();
        }
    }

    // ---- destruction -----------------------------------------------------------------------

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || _pendingDestroy.Contains(go)) return;
        _pendingDestroy.Add(go);
    }

    /// <summary>
    /// A negative delay counts as 0. With GameTime at 10, a delay of 2 falls due at 12, and the
    /// first flush at or after that destroys the object.
    /// </summary>
    public void DestroyAfter(GameObject go, float delay) => _delayedDestroy.Add((go, _world.Time.GameTime + MathF.Max(0f, delay)));

    public void Destroy(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object");
        if (c.IsDestroyed || _pendingComponentDestroy.Contains(c)) return;
        _pendingComponentDestroy.Add(c);
    }

    /// <summary>End of frame: delayed destroys that are due, then everything marked this frame.</summary>
    public void FlushDestroys()
    {
        double now = _world.Time.GameTime;
        // Walked backwards, so RemoveAt shifts only entries already visited.
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].Due > now) continue;
            Destroy(_delayedDestroy[i].Target);
            _delayedDestroy.RemoveAt(i);
        }
        // Count is read on each pass, so components marked by an OnDestroy in this loop are
        // handled too.
        for (int i = 0; i < _pendingComponentDestroy.Count; i++) DestroyComponentNow(_pendingComponentDestroy[i]);
        _pendingComponentDestroy.Clear();
        // Destroy hooks may mark more objects; they go in the same end of frame.
        while (_pendingDestroy.Count > 0)
        {
            // Moved to a buffer because hooks may add to _pendingDestroy, which would break a
            // foreach over it.
            _destroyBuffer.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var go in _destroyBuffer) DestroyNow(go);
            _destroyBuffer.Clear();
        }
    }

    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Order matters: OnDisable runs first, then OnDestroy over the whole subtree while nothing
        // in it is marked, then the marking, and last the link to parent or scene is cut.
        if (go.ActiveInHierarchyFlag) DeactivateTree(go);
        CallOnDestroy(go);
        MarkDestroyed(go);
        var parent = go.Transform.Parent;
        if (parent is not null) go.Transform.DetachForDestroy();
        else if (go.RootScene is { } scene)
        {
            scene.Roots.Remove(go);
            go.RootScene = null;
        }
    }

    private void CallOnDestroy(GameObject go)
    {
        var comps = go.Components;
        // Only behaviours that had Awake get OnDestroy, so the two stay paired.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { Awoken: true, IsDestroyed: false } b)
                Guard(b, static x => ((Behaviour)x).OnDestroy(), "OnDestroy");
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CallOnDestroy(t.GetChild(i).GameObject);
    }

    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        // Engine clean-up may still look at sibling components, so they are all marked only afterwards.
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) _world.Scheduler.Forget(b);
            Guard(c, static x => x.EngineDestroy(), "destroy");
        }
        foreach (var c in go.Components) c.IsDestroyed = true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).GameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        // Passing true ends the behaviour's routines although its object may stay active, since
        // the component itself is going.
        GoDormant(c, true);
        if (c is Behaviour { Awoken: true } b) Guard(b, static x => ((Behaviour)x).OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        Guard(c, static x => x.EngineDestroy(), "destroy");
        c.GameObject.RemoveComponentEntry(c);
    }

    // ---- hooks -----------------------------------------------------------------------------

    public void RunList(int which)
    {
        var list = Lists[which];
        // One loop per hook: the hook is chosen once, not for every behaviour.
        switch (which)
        {
            case UpdateList: RunUpdates(list); break;
            case FixedList: RunFixedUpdates(list); break;
            case LateList: RunLateUpdates(list); break;
        }
        // Closing the holes moves slots, so it waits until the loop over the list is over. The
        // pause list has no case above because SendPause runs it.
        list.Compact();
    }

    private void RunUpdates(RunList list)
    {
        // The count is fixed up front: with 5 entries, a behaviour enabled by an Update lands in
        // slot 5 and first runs next time. Removal only nulls a slot, so the index stays valid.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.Live) continue;
            try { b.Update(); }
            catch (Exception e) { Report(b, "Update", e); }
        }
    }

    private void RunFixedUpdates(RunList list)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.Live) continue;
            // The try sits inside the loop, so one failing behaviour does not keep the others from
            // running.
            try { b.FixedUpdate(); }
            catch (Exception e) { Report(b, "FixedUpdate", e); }
        }
    }

    private void RunLateUpdates(RunList list)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.Live) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { Report(b, "LateUpdate", e); }
        }
    }

    public void SendPause(bool paused)
    {
        var list = Lists[PauseList];
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // Started is not tested, so an enabled behaviour can hear of a pause before its Start.
            if (b is null || !b.Live) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Report(b, "OnApplicationPause", e); }
        }
        list.Compact();
    }

    /// <summary>
    /// The component is passed as an argument so that callers can use static lambdas, which capture
    /// nothing and need no new delegate per call.
    /// </summary>
    private void Guard(Component c, Action<Component> call, string hook)
    {
        try { call(c); }
        catch (Exception e) { Report(c, hook, e); }
    }

    public void Report(Component c, string hook, Exception e) =>
        _world.Log.Error($"Exception in {hook} of {c}: {e}");
}

/// <summary>An ordered list of live behaviours with a hook; removal leaves a hole until the next compaction.</summary>
internal sealed class RunList
{
    private Behaviour?[] _items = new Behaviour?[64];
    /// <summary>
    /// Slots in use, holes included, so Count can exceed the number of behaviours.
    /// </summary>
    private int _count;
    private int _holes;
    private readonly int _kind;

    public RunList(int kind) => _kind = kind;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        // A slot of 0 or more means it is already listed; this keeps a behaviour from running
        // twice when GoLive nests.
        if (b.RunSlots[_kind] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.RunSlots[_kind] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = b.RunSlots[_kind];
        if (slot < 0) return;
        _items[slot] = null;
        b.RunSlots[_kind] = -1;
        _holes++;
    }

    /// <summary>
    /// Slides entries down in order and rewrites their slots. From [A, null, B, null, C], B moves
    /// to 1 and C to 2, the last two slots are cleared, and the count drops from 5 to 3.
    /// </summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            b.RunSlots[_kind] = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

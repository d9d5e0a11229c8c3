using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brinewatch.Engine;

/// <summary>
/// A component with lifecycle hooks. Override only the hooks you need: hooks are found once per type,
/// so a behaviour without an Update costs nothing per frame. See <see cref="World"/> for the order.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal HookMask Hooks;
    internal bool Awoken;
    internal bool Started;
    internal readonly int[] RunSlots = [-1, -1, -1, -1];

    /// <summary>Whether the behaviour runs; disabling calls OnDisable, enabling OnEnable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Lifecycle.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>The world's clock.</summary>
    protected Time Time => World.Time;

    /// <summary>The world's random source.</summary>
    protected GameRandom Random => World.Random;

    /// <summary>This frame's input state.</summary>
    protected InputState Input => World.Input;

    /// <summary>The world's log.</summary>
    protected Log Log => World.Log;

    /// <summary>Created: once, when the object is first active (after level data has wired it).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Became enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Before the first frame in which the behaviour is enabled.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every physics step (not at time scale 0).</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Every frame, after Update, coroutines and delayed calls.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Stopped being enabled and active.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Destroyed (only for behaviours that were created).</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>A solid contact began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A solid contact lasted another physics step.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }
    /// <summary>A solid contact ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>A collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A collider stayed inside a trigger for another physics step.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>A collider left a trigger.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Scheduler.Start(this, routine);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && coroutine.Owner == this) coroutine.Stop();
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllCoroutines() => World.Scheduler.StopAll(this);

    /// <summary>Calls the named parameterless method after the given game seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.Invoke(this, methodName, InvokeTarget.Resolve(this, methodName), delay, -1f);

    /// <summary>Calls the named method after a delay, then every <paramref name="repeatRate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Scheduler.Invoke(this, methodName, InvokeTarget.Resolve(this, methodName), delay, MathF.Max(repeatRate, 0.0001f));

    /// <summary>Calls an action after the given game seconds.</summary>
    public void Invoke(Action action, float delay) => World.Scheduler.Invoke(this, null, action, delay, -1f);

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => World.Scheduler.CancelInvokes(this, null);

    /// <summary>Cancels the pending delayed calls of the named method.</summary>
    public void CancelInvoke(string methodName) => World.Scheduler.CancelInvokes(this, methodName);

    /// <summary>True when a delayed call of the named method is pending.</summary>
    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    /// <summary>True when any delayed call of this behaviour is pending.</summary>
    public bool IsInvoking() => World.Scheduler.IsInvoking(this, null);
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1 << 0,
    FixedUpdate = 1 << 1,
    LateUpdate = 1 << 2,
    ApplicationPause = 1 << 3,
    CollisionEnter = 1 << 4,
    CollisionStay = 1 << 5,
    CollisionExit = 1 << 6,
    TriggerEnter = 1 << 7,
    TriggerStay = 1 << 8,
    TriggerExit = 1 << 9,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> _cache = new();

    private static readonly (string Name, Type[] Args, HookMask Mask)[] _hooks =
    [
        ("Update", Type.EmptyTypes, HookMask.Update),
        ("FixedUpdate", Type.EmptyTypes, HookMask.FixedUpdate),
        ("LateUpdate", Type.EmptyTypes, HookMask.LateUpdate),
        ("OnApplicationPause", [typeof(bool)], HookMask.ApplicationPause),
        ("OnCollisionEnter", [typeof(Collision)], HookMask.CollisionEnter),
        ("OnCollisionStay", [typeof(Collision)], HookMask.CollisionStay),
        ("OnCollisionExit", [typeof(Collision)], HookMask.CollisionExit),
        ("OnTriggerEnter", [typeof(Collider)], HookMask.TriggerEnter),
        ("OnTriggerStay", [typeof(Collider)], HookMask.TriggerStay),
        ("OnTriggerExit", [typeof(Collider)], HookMask.TriggerExit),
    ];

    public static HookMask For(Type type) => _cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        foreach (var (name, args, flag) in _hooks)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            if (method is not null && method.DeclaringType != typeof(Behaviour)) mask |= flag;
        }
        return mask;
    }
}

internal static class InvokeTarget
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _methods = new();

    public static Action Resolve(Behaviour owner, string methodName)
    {
        var method = _methods.GetOrAdd((owner.GetType(), methodName), static key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m is not null) return m;
            }
            return null;
        });
        if (method is null)
            throw new ArgumentException($"{owner.GetType().Name} has no parameterless method named '{methodName}' to invoke", nameof(methodName));
        return (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
    }
}

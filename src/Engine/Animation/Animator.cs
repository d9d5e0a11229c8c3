using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// Plays <see cref="AnimationClip"/>s by name on the transforms under its object. Each layer plays one
/// clip; layers are applied in order, so a higher layer wins on a property both drive. Playback advances
/// in LateUpdate by the game's frame delta times <see cref="Speed"/> (a time scale of 0 freezes it);
/// <see cref="Play"/> and <see cref="NormalizedTime"/> apply the pose at once.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Most layers an animator plays at once.</summary>
    public const int MaxLayers = 8;

    private sealed class Layer
    {
        public AnimationClip? Clip;
        // Seconds into the clip; PingPong runs over twice the length.
        public float Time;
        public bool Playing;
        public Transform?[] Bindings = [];
        public int BindingCount;
        // Bumped by every Play and Stop so an event callback that changes the layer ends the old pass.
        public int Generation;
    }

    private readonly List<AnimationClip> _clips = new();
    private Layer[] _layers = [new Layer()];
    private HashSet<string>? _warned;
    private float _speed = 1f;

    /// <summary>The clips this animator knows, in the order they were added.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>Playback rate for every layer (0 or more; 1 is real speed).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Advance by real (unscaled) time, so the animation runs while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Name of the clip on layer 0, or null when none was played.</summary>
    public string? CurrentClipName => _layers[0].Clip?.Name;

    /// <summary>Where layer 0 is in its clip, 0 at the start and 1 at the end; setting it moves there and applies the pose.</summary>
    public float NormalizedTime
    {
        get => GetNormalizedTime(0);
        set => SetNormalizedTime(0, value);
    }

    /// <summary>True when any layer is playing.</summary>
    public bool IsAnyPlaying
    {
        get
        {
            foreach (var layer in _layers)
                if (layer.Playing) return true;
            return false;
        }
    }

    /// <summary>Adds a clip, replacing a clip of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Name != clip.Name) continue;
            _clips[i] = clip;
            return;
        }
        _clips.Add(clip);
    }

    /// <summary>Removes the clip of that name; layers playing it stop.</summary>
    public bool RemoveClip(string name)
    {
        var clip = GetClip(name);
        if (clip is null) return false;
        _clips.Remove(clip);
        foreach (var layer in _layers)
        {
            if (layer.Clip != clip) continue;
            layer.Clip = null;
            layer.Playing = false;
            layer.Generation++;
        }
        return true;
    }

    /// <summary>The clip of that name, or null.</summary>
    public AnimationClip? GetClip(string name)
    {
        foreach (var clip in _clips)
            if (clip.Name == name) return clip;
        return null;
    }

    /// <summary>
    /// Plays the named clip on a layer from a normalised time (0 = start; the game staggers idle loops by
    /// passing a random one) and applies that pose now. An unknown name leaves the layer as it was and
    /// logs one warning per name. Returns whether the clip was found.
    /// </summary>
    public bool Play(string name, int layer = 0, float normalizedTime = 0f)
    {
        if ((uint)layer >= MaxLayers) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers run from 0 to {MaxLayers - 1}");
        var clip = GetClip(name);
        if (clip is null)
        {
            _warned ??= new HashSet<string>();
            if (_warned.Add("clip:" + name)) Log.Warning($"Animator on '{GameObject.Name}' has no clip named '{name}'; playing nothing");
            return false;
        }
        var state = LayerAt(layer);
        state.Clip = clip;
        state.Playing = true;
        state.Generation++;
        state.Time = ToClipTime(clip, normalizedTime);
        Bind(state);
        Apply(state);
        return true;
    }

    /// <summary>True when a layer is playing the named clip.</summary>
    public bool IsPlaying(string name)
    {
        foreach (var layer in _layers)
            if (layer.Playing && layer.Clip!.Name == name) return true;
        return false;
    }

    /// <summary>Stops every layer; transforms keep the pose they have.</summary>
    public void Stop()
    {
        foreach (var layer in _layers)
        {
            layer.Playing = false;
            layer.Generation++;
        }
    }

    /// <summary>Stops one layer; its transforms keep their pose.</summary>
    public void Stop(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length) return;
        _layers[layer].Playing = false;
        _layers[layer].Generation++;
    }

    /// <summary>Name of the clip on a layer, or null.</summary>
    public string? GetCurrentClipName(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer].Clip?.Name : null;

    /// <summary>Where a layer is in its clip, 0 to 1 (0 when it has no clip).</summary>
    public float GetNormalizedTime(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length) return 0f;
        var state = _layers[layer];
        return state.Clip is null ? 0f : Sampled(state);
    }

    /// <summary>Moves a layer to a normalised time of its clip and applies the pose now (it keeps playing or not as before).</summary>
    public void SetNormalizedTime(int layer, float normalizedTime)
    {
        if ((uint)layer >= (uint)_layers.Length) return;
        var state = _layers[layer];
        if (state.Clip is null) return;
        state.Time = ToClipTime(state.Clip, normalizedTime);
        Apply(state);
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * _speed;
        if (!(dt > 0f)) return;
        var layers = _layers;
        for (int i = 0; i < layers.Length; i++)
        {
            var state = layers[i];
            if (!state.Playing) continue;
            if (Advance(state, dt)) Apply(state);
        }
    }

    private Layer LayerAt(int index)
    {
        if (index >= _layers.Length)
        {
            int old = _layers.Length;
            Array.Resize(ref _layers, index + 1);
            for (int i = old; i < _layers.Length; i++) _layers[i] = new Layer();
        }
        return _layers[index];
    }

    private static float ToClipTime(AnimationClip clip, float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        float len = clip.Length;
        switch (clip.WrapMode)
        {
            case WrapMode.Loop:
            {
                float f = normalizedTime - MathF.Floor(normalizedTime);
                return f * len;
            }
            case WrapMode.PingPong:
            {
                float f = normalizedTime % 2f;
                if (f < 0f) f += 2f;
                return f * len;
            }
            default:
                return Math.Clamp(normalizedTime, 0f, 1f) * len;
        }
    }

    private static float Sampled(Layer state)
    {
        float u = state.Time / state.Clip!.Length;
        if (state.Clip.WrapMode == WrapMode.PingPong && u > 1f) u = 2f - u;
        return Math.Clamp(u, 0f, 1f);
    }

    // Moves the layer on by dt seconds and fires the events passed; false when an event callback took the layer over.
    private bool Advance(Layer state, float dt)
    {
        var clip = state.Clip!;
        float len = clip.Length;
        int generation = state.Generation;
        float t0 = state.Time;
        float t1 = t0 + dt;
        switch (clip.WrapMode)
        {
            case WrapMode.Loop:
            {
                float from = t0;
                // At most a few cycles per frame; a very short loop against a long frame skips the rest.
                for (int cycle = 0; cycle < 16 && t1 >= len; cycle++)
                {
                    if (!FireEvents(state, generation, from / len, 1f, true)) return false;
                    t1 -= len;
                    from = 0f;
                }
                if (t1 >= len) t1 %= len;
                if (!FireEvents(state, generation, from / len, t1 / len, false)) return false;
                state.Time = t1;
                return true;
            }
            case WrapMode.PingPong:
            {
                float period = 2f * len;
                // Events fire on the forward legs only.
                if (t0 < len && !FireEvents(state, generation, t0 / len, MathF.Min(t1, len) / len, t1 >= len)) return false;
                t1 %= period;
                state.Time = t1;
                return true;
            }
            default:
            {
                if (t1 < len)
                {
                    if (!FireEvents(state, generation, t0 / len, t1 / len, false)) return false;
                    state.Time = t1;
                    return true;
                }
                state.Time = len;
                if (clip.WrapMode == WrapMode.Once) state.Playing = false;
                return FireEvents(state, generation, t0 / len, 1f, true);
            }
        }
    }

    private bool FireEvents(Layer state, int generation, float from, float to, bool includeEnd)
    {
        var events = state.Clip!.EventList;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.NormalizedTime < from) continue;
            if (e.NormalizedTime > to || (!includeEnd && e.NormalizedTime == to)) break;
            try { e.Callback(); }
            catch (Exception ex) { Log.Error($"Exception in an event of clip '{state.Clip.Name}' on '{GameObject.Name}': {ex}"); }
            if (state.Generation != generation) return false;
        }
        return true;
    }

    private void Bind(Layer state)
    {
        var clip = state.Clip!;
        var tracks = clip.TrackList;
        if (state.Bindings.Length < tracks.Count) state.Bindings = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            string path = tracks[i].Path;
            var target = path.Length == 0 ? Transform : Transform.Find(path);
            if (target is null)
            {
                _warned ??= new HashSet<string>();
                if (_warned.Add($"path:{clip.Name}:{path}"))
                    Log.Warning($"Animator on '{GameObject.Name}': clip '{clip.Name}' animates '{path}', which is not under it; that track is skipped");
            }
            state.Bindings[i] = target;
        }
        state.BindingCount = tracks.Count;
    }

    private void Apply(Layer state)
    {
        var clip = state.Clip!;
        var tracks = clip.TrackList;
        // Tracks added to a clip after it was bound get their targets now.
        if (state.BindingCount != tracks.Count) Bind(state);
        float t = Sampled(state);
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = state.Bindings[i];
            if (target is null || target.IsDestroyed) continue;
            var track = tracks[i];
            Vector3 v = track.Evaluate(t);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.LocalPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: target.LocalRotation = Rotations.Euler(v); break;
                case AnimatedProperty.LocalScale: target.LocalScale = v; break;
            }
        }
    }
}

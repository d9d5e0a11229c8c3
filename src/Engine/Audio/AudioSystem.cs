using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// The software mixer of one world: a fixed pool of voices, the mixer groups, the listener, and
/// <see cref="Render"/>, which mixes 44.1 kHz stereo float frames and advances playback by them.
/// <para>
/// Threading: not thread-safe by design. Everything, <see cref="Render"/> included, runs on the
/// thread that runs the world. The desktop host renders once per frame to keep the device's queue
/// topped up; headless, <see cref="AdvancesWithFrames"/> renders and discards each frame's real time.
/// So no locks are needed and a source's state never changes under the mixer.
/// </para>
/// <para>Playback follows real (unscaled) time: sounds keep playing while the time scale is 0.</para>
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Sample frames per second of clips and output.</summary>
    public const int SampleRate = 44100;

    /// <summary>Output channels (interleaved left, right).</summary>
    public const int OutputChannels = 2;

    /// <summary>Voices that can sound at once; beyond it the oldest one-shot is replaced.</summary>
    public const int MaxVoices = 64;

    /// <summary>The output never goes beyond this level; louder sums are turned down smoothly.</summary>
    public const float LimiterCeiling = 0.95f;

    // Gains are updated once per block, and ramp across it, so fades and moving sources never click.
    internal const int BlockFrames = 256;
    private const float LimiterReleaseSeconds = 0.08f;
    // Clips hold 16-bit samples; the same step as Pcm16.ToFloat, so a voice plays exactly what GetSample reads.
    private const float PcmStep = 1f / Pcm16.FullScale;

    private readonly World _world;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[][] _buses;
    private readonly List<AudioListener> _listeners = new();
    private readonly float _limiterKeep = MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
    private float _limiterReduction;
    private long _order;
    private double _pendingFrames;

    internal AudioSystem(World world)
    {
        _world = world;
        Mixer = new AudioMixer();
        _buses = new float[Mixer.Groups.Count][];
        for (int i = 0; i < _buses.Length; i++) _buses[i] = new float[BlockFrames * OutputChannels];
        world.AddFrameService(AdvanceWithFrame);
    }

    /// <summary>The mixer: master, music and sounds groups and their exposed volumes.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The listener that hears (the last one enabled), or null: then 3D sources play as 2D.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>
    /// When true (the default), each world frame renders and discards its real time of audio, so
    /// playback advances headless exactly as on a device. A host that calls <see cref="Render"/>
    /// itself turns it off.
    /// </summary>
    public bool AdvancesWithFrames { get; set; } = true;

    /// <summary>Voices sounding now (fading tails included).</summary>
    public int ActiveVoiceCount { get; private set; }

    /// <summary>Frames rendered since the world started.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>The limiter's gain now: 1 when the mix is below the ceiling.</summary>
    public float LimiterGain => 1f - _limiterReduction;

    /// <summary>
    /// Mixes every playing voice into <paramref name="interleavedStereo"/> (overwritten), advances
    /// playback by the frames written and returns how many frames that is. Allocates nothing.
    /// </summary>
    public int Render(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / OutputChannels;
        if ((interleavedStereo.Length & 1) != 0) interleavedStereo[^1] = 0f;
        UpdateTargets();
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(BlockFrames, frames - done);
            RenderBlock(interleavedStereo.Slice(done * OutputChannels, n * OutputChannels), n);
            done += n;
        }
        FramesRendered += frames;
        return frames;
    }

    // ---- voices ----------------------------------------------------------------------------

    private struct Voice
    {
        public bool Active;
        public bool OneShot;
        public bool Releasing;
        public bool Fresh;
        public AudioSource? Source;
        public AudioClip? Clip;
        public AudioMixerGroup? Group;
        public double Position;
        public float Pitch;
        public float VolumeScale;
        public float GainL, GainR, TargetL, TargetR;
        public long Order;
    }

    internal double VoicePosition(int index) => _voices[index].Position;

    internal void SeekVoice(int index, double frame)
    {
        ref var v = ref _voices[index];
        v.Position = Math.Clamp(frame, 0, Math.Max(0, v.Clip!.Frames - 1));
    }

    internal void StartMain(AudioSource source, AudioClip clip, double startFrame)
    {
        if (source.MainVoice >= 0) ReleaseVoice(source.MainVoice);
        int i = Allocate(null);
        if (i < 0) return;
        Begin(i, source, clip, oneShot: false, 1f, startFrame);
        source.MainVoice = i;
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        int i = Allocate(source);
        if (i < 0) return;
        Begin(i, source, clip, oneShot: true, volumeScale, 0);
    }

    /// <summary>Detaches a voice from its source and lets it fade out over one block.</summary>
    internal void ReleaseVoice(int index)
    {
        ref var v = ref _voices[index];
        if (!v.Active || v.Releasing) return;
        var source = v.Source!;
        source.ActiveVoices--;
        if (source.MainVoice == index) source.MainVoice = -1;
        v.Source = null;
        // A voice that never reached the output (or is paused mid-note) just goes.
        if (v.Fresh || source.Paused)
        {
            Free(index);
            return;
        }
        v.Releasing = true;
        v.TargetL = v.TargetR = 0f;
    }

    internal void ReleaseVoicesOf(AudioSource source)
    {
        for (int i = 0; i < MaxVoices; i++)
            if (_voices[i].Active && ReferenceEquals(_voices[i].Source, source)) ReleaseVoice(i);
    }

    private void Begin(int i, AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double startFrame)
    {
        ref var v = ref _voices[i];
        v = default;
        v.Active = true;
        v.Fresh = true;
        v.OneShot = oneShot;
        v.Source = source;
        v.Clip = clip;
        v.Group = source.OutputGroup;
        v.Position = Math.Clamp(startFrame, 0, clip.Frames - 1);
        v.Pitch = source.Pitch;
        v.VolumeScale = volumeScale;
        v.Order = ++_order;
        source.ActiveVoices++;
        ActiveVoiceCount++;
    }

    /// <summary>A free voice; else the oldest one-shot is taken (of <paramref name="limitFor"/> when it is at its limit). -1 when none can be had.</summary>
    private int Allocate(AudioSource? limitFor)
    {
        if (limitFor is not null)
        {
            int count = 0, oldest = -1;
            for (int i = 0; i < MaxVoices; i++)
            {
                ref var v = ref _voices[i];
                if (!v.Active || !v.OneShot || !ReferenceEquals(v.Source, limitFor)) continue;
                count++;
                if (oldest < 0 || v.Order < _voices[oldest].Order) oldest = i;
            }
            if (count >= AudioSource.OneShotVoiceLimit) return Steal(oldest);
        }
        int stealable = -1;
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) return i;
            if (v.Releasing) stealable = i;
        }
        if (stealable >= 0) return Steal(stealable);
        for (int i = 0; i < MaxVoices; i++)
            if (_voices[i].OneShot && (stealable < 0 || _voices[i].Order < _voices[stealable].Order)) stealable = i;
        return stealable >= 0 ? Steal(stealable) : -1;
    }

    private int Steal(int index)
    {
        ref var v = ref _voices[index];
        if (v.Source is { } source)
        {
            source.ActiveVoices--;
            if (source.MainVoice == index) source.MainVoice = -1;
        }
        Free(index);
        return index;
    }

    private void Free(int index)
    {
        _voices[index] = default;
        ActiveVoiceCount--;
    }

    private void End(int index)
    {
        ref var v = ref _voices[index];
        if (v.Source is { } source)
        {
            source.ActiveVoices--;
            if (source.MainVoice == index) source.MainVoice = -1;
        }
        Free(index);
    }

    // ---- listener --------------------------------------------------------------------------

    internal void AddListener(AudioListener listener)
    {
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        if (_listeners.Count == 2) _world.Log.Warning("Audio: more than one listener is enabled; the last one enabled hears");
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    // ---- mixing ----------------------------------------------------------------------------

    /// <summary>Reads the sources once per render: volume, pitch, group and the 3D placement.</summary>
    private void UpdateTargets()
    {
        var listener = Listener;
        Vector3 ears = default, right = Vector3.UnitX;
        if (listener is not null)
        {
            ears = listener.Transform.Position;
            right = listener.Transform.Right;
        }
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active || v.Releasing) continue;
            var s = v.Source!;
            v.Pitch = s.Pitch;
            v.Group = s.OutputGroup;
            float gain = s.Volume * v.VolumeScale;
            float pan = s.PanStereo;
            float blend = s.SpatialBlend;
            if (blend > 0f && listener is not null)
            {
                var offset = s.Transform.Position - ears;
                float distance = offset.Length();
                float spatialPan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset, right) / distance, -1f, 1f) : 0f;
                gain *= 1f + (s.GetAttenuation(distance) - 1f) * blend;
                pan += (spatialPan - pan) * blend;
            }
            // Balance law: the centre keeps full level on both sides, panning turns the far side down.
            v.TargetL = gain * (pan > 0f ? 1f - pan : 1f);
            v.TargetR = gain * (pan < 0f ? 1f + pan : 1f);
        }
    }

    private void RenderBlock(Span<float> output, int frames)
    {
        int samples = frames * OutputChannels;
        foreach (var bus in _buses) Array.Clear(bus, 0, samples);

        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) continue;
            if (v.Source is { Paused: true }) continue;
            var group = v.Group;
            var bus = _buses[group is not null && ReferenceEquals(group.Mixer, Mixer) ? group.Index : 0];
            if (MixVoice(ref v, bus.AsSpan(0, samples), frames)) End(i);
        }

        var master = _buses[0].AsSpan(0, samples);
        var groups = Mixer.Groups;
        for (int g = 1; g < groups.Count; g++) groups[g].MixInto(_buses[g].AsSpan(0, samples), master);
        Mixer.Master.ScaleInPlace(master);
        Limit(master, output);
    }

    /// <summary>Adds one block of a voice to a bus; true when the voice has finished.</summary>
    private static bool MixVoice(ref Voice v, Span<float> bus, int frames)
    {
        if (v.Fresh)
        {
            v.GainL = v.TargetL;
            v.GainR = v.TargetR;
            v.Fresh = false;
        }
        float gl = v.GainL, gr = v.GainR;
        float dl = (v.TargetL - gl) / frames, dr = (v.TargetR - gr) / frames;
        var clip = v.Clip!;
        ReadOnlySpan<short> data = clip.Data;
        int length = clip.Frames;
        bool loop = !v.OneShot && !v.Releasing && v.Source!.Loop;
        double pos = v.Position, step = v.Pitch;
        bool ended = false;

        if (clip.Channels == 1)
        {
            for (int f = 0; f < frames; f++)
            {
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                float a = data[i0] * PcmStep;
                float b = (i0 + 1 < length ? data[i0 + 1] : loop ? data[0] : 0) * PcmStep;
                float s = a + (b - a) * frac;
                gl += dl;
                gr += dr;
                bus[2 * f] += s * gl;
                bus[2 * f + 1] += s * gr;
                pos += step;
                if (pos >= length)
                {
                    if (!loop) { ended = true; break; }
                    pos %= length;
                }
            }
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int j0 = 2 * i0;
                int j1 = i0 + 1 < length ? j0 + 2 : loop ? 0 : -1;
                float l = data[j0] * PcmStep, r = data[j0 + 1] * PcmStep;
                float l1 = j1 >= 0 ? data[j1] * PcmStep : 0f, r1 = j1 >= 0 ? data[j1 + 1] * PcmStep : 0f;
                gl += dl;
                gr += dr;
                bus[2 * f] += (l + (l1 - l) * frac) * gl;
                bus[2 * f + 1] += (r + (r1 - r) * frac) * gr;
                pos += step;
                if (pos >= length)
                {
                    if (!loop) { ended = true; break; }
                    pos %= length;
                }
            }
        }

        v.Position = pos;
        v.GainL = v.TargetL;
        v.GainR = v.TargetR;
        return ended || v.Releasing;
    }

    /// <summary>
    /// Peak limiter without look-ahead: the gain drops at once to keep the louder channel under the
    /// ceiling and recovers over <see cref="LimiterReleaseSeconds"/>. Below the ceiling it is exact.
    /// </summary>
    private void Limit(ReadOnlySpan<float> mix, Span<float> output)
    {
        // Track the reduction (1 - gain): it recovers by a factor per sample, which float never
        // stalls on, whereas nudging the gain toward 1 stops short once the nudge is below epsilon.
        float reduction = _limiterReduction;
        float keep = _limiterKeep;
        for (int i = 0; i < mix.Length; i += 2)
        {
            float l = mix[i], r = mix[i + 1];
            // A broken sample must not poison the limiter or reach the speakers.
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            reduction *= keep;
            float g = 1f - reduction;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak * g > LimiterCeiling)
            {
                g = LimiterCeiling / peak;
                reduction = 1f - g;
            }
            output[i] = Math.Clamp(l * g, -1f, 1f);
            output[i + 1] = Math.Clamp(r * g, -1f, 1f);
        }
        _limiterReduction = reduction < 1e-5f ? 0f : reduction;
    }

    /// <summary>
    /// Headless (and silent) hosts: advance playback by this frame's real time. Nothing listens, so
    /// the voices, fades and volume ramps move on exactly as a render would move them, without mixing
    /// any sample; the limiter recovers as over silence.
    /// </summary>
    private void AdvanceWithFrame()
    {
        if (!AdvancesWithFrames)
        {
            _pendingFrames = 0;
            return;
        }
        _pendingFrames += _world.Time.UnscaledDeltaTime * (double)SampleRate;
        int frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        if (frames <= 0) return;
        // Nothing runs between the blocks of one frame, so the sources read once hold for all of them.
        UpdateTargets();
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            AdvanceBlock(n);
            FramesRendered += n;
            frames -= n;
        }
    }

    /// <summary>What <see cref="RenderBlock"/> does to the voices and the mixer's state, without the samples.</summary>
    private void AdvanceBlock(int frames)
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) continue;
            if (v.Source is { Paused: true }) continue;
            if (AdvanceVoice(ref v, frames)) End(i);
        }
        var groups = Mixer.Groups;
        for (int g = 1; g < groups.Count; g++) groups[g].Advance(frames);
        Mixer.Master.Advance(frames);
        if (_limiterReduction != 0f)
        {
            float reduction = _limiterReduction;
            for (int f = 0; f < frames; f++) reduction *= _limiterKeep;
            _limiterReduction = reduction < 1e-5f ? 0f : reduction;
        }
    }

    /// <summary>Moves a voice on by one block as <see cref="MixVoice"/> would; true when it has finished.</summary>
    private static bool AdvanceVoice(ref Voice v, int frames)
    {
        v.Fresh = false;
        int length = v.Clip!.Frames;
        bool loop = !v.OneShot && !v.Releasing && v.Source!.Loop;
        double pos = v.Position, step = v.Pitch;
        bool ended = false;
        if (step == 1.0 && pos == Math.Floor(pos) && pos + frames < int.MaxValue)
        {
            // Whole frames at unit pitch: the sum is exact, so one jump lands where the frame-by-frame walk would.
            if (pos + frames < length) pos += frames;
            else if (!loop) ended = true;
            else pos = (pos + frames) % length;
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                pos += step;
                if (pos >= length)
                {
                    if (!loop) { ended = true; break; }
                    pos %= length;
                }
            }
        }
        v.Position = pos;
        v.GainL = v.TargetL;
        v.GainR = v.TargetR;
        return ended || v.Releasing;
    }
}

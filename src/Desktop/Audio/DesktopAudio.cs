using System.Runtime.InteropServices;
using Brinewatch.Engine;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>
/// Plays the engine's software mixer through a raylib audio stream (44.1 kHz, 32-bit float, stereo).
/// <para>
/// Feeding: the mixer runs on the main thread only. <see cref="Update"/>, called once per frame,
/// renders into a ring until it holds <see cref="LeadFrames"/> (about 46 ms) more than the largest
/// request the device has made; raylib's audio thread takes exactly the frames it wants from the
/// ring in a callback. The ring is the only thing both threads touch, with one writer and one
/// reader, so no locks are needed. (Raylib's double-buffer refill API was not enough: it quietly
/// grows its halves to the device period, 1,440 frames on the ALSA setup here, and pads a short
/// write with silence.) A main-thread stall longer than the lead plays silence, never old audio.
/// </para>
/// <para>
/// Without an output device the game runs silent after one log line, and <see cref="Update"/>
/// renders and drops the frames the elapsed time would have played, so playback (and everything
/// the game reads from it, such as a source still playing) advances as it does with sound.
/// </para>
/// One instance per process: the device is the process's.
/// </summary>
internal sealed unsafe class DesktopAudio : IDisposable
{
    /// <summary>Frames the mixer stays ahead of the device's largest request (about 46 ms).</summary>
    public const int LeadFrames = 2048;

    private const int ChunkFrames = 1024;
    private const int RingFrames = 16384;

    // The audio thread's only way in; null whenever no stream is playing.
    private static volatile StreamRing? _active;

    private readonly World _world;
    private readonly float[] _buffer = new float[ChunkFrames * AudioSystem.OutputChannels];
    private readonly StreamRing _ring = new(RingFrames);
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streaming;
    private bool _disposed;
    private double _pendingFrames;

    private DesktopAudio(World world)
    {
        _world = world;
        // This class drives the mixer from now on, with sound or without.
        world.Audio.AdvancesWithFrames = false;
    }

    /// <summary>True when no sound reaches a device (none was found, or the stream could not be opened).</summary>
    public bool IsSilent => !_streaming;

    /// <summary>Frames of silence the device played because the ring ran dry (main-thread stalls).</summary>
    public long UnderrunFrames => _ring.UnderrunFrames;

    /// <summary>Opens the default output device and a stream on it; falls back to silence with one log line.</summary>
    public static DesktopAudio Start(World world)
    {
        var audio = new DesktopAudio(world);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            world.Log.Warning("Audio: no output device; the game runs silent");
            return audio;
        }
        audio._deviceOpen = true;

        var stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, AudioSystem.OutputChannels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            audio._deviceOpen = false;
            world.Log.Warning("Audio: the output stream could not be opened; the game runs silent");
            return audio;
        }
        audio._stream = stream;
        audio._streaming = true;
        // Full before the device starts pulling, so the first request is not a gap.
        audio.TopUp();
        _active = audio._ring;
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.PlayAudioStream(stream);
        world.Log.Info($"Audio: {AudioSystem.SampleRate} Hz stereo stream, mixing {LeadFrames} frames ahead");
        return audio;
    }

    /// <summary>Once per frame on the main thread: tops up the stream, or, silent, advances playback by the frame's real seconds.</summary>
    public void Update(float realDeltaSeconds)
    {
        if (_disposed) return;
        if (_streaming)
        {
            TopUp();
            return;
        }
        // Capped like the world's own frame delta, so silent runs match headless ones.
        float dt = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0f, _world.Time.MaximumDeltaTime) : 0f;
        _pendingFrames += dt * (double)AudioSystem.SampleRate;
        int frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            _world.Audio.Render(_buffer.AsSpan(0, n * AudioSystem.OutputChannels));
            frames -= n;
        }
    }

    /// <summary>Closes the stream and the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_streaming)
        {
            Raylib.StopAudioStream(_stream);
            // After unloading, raylib calls the callback no more; only then let go of the ring.
            Raylib.UnloadAudioStream(_stream);
            _active = null;
            _streaming = false;
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    private void TopUp()
    {
        int target = Math.Min(LeadFrames + _ring.LargestRequest, RingFrames - ChunkFrames);
        for (int need = target - _ring.Buffered; need > 0;)
        {
            int n = Math.Min(need, ChunkFrames);
            var chunk = _buffer.AsSpan(0, n * AudioSystem.OutputChannels);
            _world.Audio.Render(chunk);
            _ring.Write(chunk);
            need -= n;
        }
    }

    /// <summary>Raylib's audio thread asks for frames here.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioSystem.OutputChannels);
        try
        {
            var ring = _active;
            if (ring is null) output.Clear();
            else ring.Read(output);
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; a dropped buffer is only a moment of silence.
            output.Clear();
        }
    }

    /// <summary>
    /// Interleaved stereo frames passed from the main thread (the one writer) to the audio thread
    /// (the one reader). Each side publishes its own count with a release write after touching the
    /// samples and reads the other's with an acquire read, so neither sees a half-copied frame.
    /// </summary>
    private sealed class StreamRing
    {
        private readonly float[] _samples;
        private readonly int _frames;
        private long _written;
        private long _read;
        private int _largestRequest;
        private long _underrunFrames;

        public StreamRing(int frames)
        {
            _frames = frames;
            _samples = new float[frames * AudioSystem.OutputChannels];
        }

        public int Buffered => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

        public int LargestRequest => Volatile.Read(ref _largestRequest);

        public long UnderrunFrames => Volatile.Read(ref _underrunFrames);

        /// <summary>Main thread: appends frames; the caller keeps within the free space.</summary>
        public void Write(ReadOnlySpan<float> interleaved)
        {
            int frames = interleaved.Length / AudioSystem.OutputChannels;
            long written = _written;
            int start = (int)(written % _frames);
            int first = Math.Min(frames, _frames - start);
            interleaved[..(first * 2)].CopyTo(_samples.AsSpan(start * 2));
            interleaved[(first * 2)..].CopyTo(_samples);
            Volatile.Write(ref _written, written + frames);
        }

        /// <summary>Audio thread: fills the output, with silence past what has been written.</summary>
        public void Read(Span<float> output)
        {
            int frames = output.Length / AudioSystem.OutputChannels;
            if (frames > _largestRequest) Volatile.Write(ref _largestRequest, frames);
            long read = _read;
            int n = (int)Math.Min(frames, Volatile.Read(ref _written) - read);
            int start = (int)(read % _frames);
            int first = Math.Min(n, _frames - start);
            _samples.AsSpan(start * 2, first * 2).CopyTo(output);
            _samples.AsSpan(0, (n - first) * 2).CopyTo(output[(first * 2)..]);
            output[(n * 2)..].Clear();
            if (n < frames) Volatile.Write(ref _underrunFrames, _underrunFrames + frames - n);
            Volatile.Write(ref _read, read + n);
        }
    }
}

using System.Numerics;

namespace Brinewatch.Engine.Tests;

/// <summary>Clips and sources made to measure, and a renderer that keeps what it heard.</summary>
internal static class AudioKit
{
    public const int Rate = AudioSystem.SampleRate;

    /// <summary>A world whose mixer is driven only by the test's own Render calls.</summary>
    public static World NewWorld()
    {
        var world = new World();
        world.Audio.AdvancesWithFrames = false;
        return world;
    }

    /// <summary>A level as a clip keeps it: rounded to 16 bits.</summary>
    public static float Stored(float level) => Pcm16.ToFloat(Pcm16.FromFloat(level));

    public static AudioClip Constant(float level, int frames) => AudioClip.Create("dc", Enumerable.Repeat(level, frames).ToArray());

    /// <summary>A sine with a whole number of periods of <paramref name="period"/> frames, so it loops cleanly.</summary>
    public static AudioClip Sine(int period, int cycles, float amplitude = 1f, float phase = 0f) =>
        AudioClip.Create("sine", Enumerable.Range(0, period * cycles).Select(i => amplitude * MathF.Sin(2f * MathF.PI * (i / (float)period + phase))).ToArray());

    public static AudioSource Source(World world, AudioClip clip, Vector3 position = default, AudioMixerGroup? group = null)
    {
        var go = new GameObject(world, "source");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputGroup = group;
        return source;
    }

    public static AudioListener Listener(World world, Vector3 position = default, float yawDegrees = 0f)
    {
        var go = new GameObject(world, "ears");
        go.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yawDegrees, 0f));
        return go.AddComponent<AudioListener>();
    }

    /// <summary>Renders frames in device-sized chunks and returns them interleaved.</summary>
    public static float[] Render(World world, int frames, int chunk = 1024)
    {
        var output = new float[frames * 2];
        for (int done = 0; done < frames; done += chunk)
            world.Audio.Render(output.AsSpan(done * 2, Math.Min(chunk, frames - done) * 2));
        return output;
    }

    public static float[] Channel(float[] interleaved, int channel) =>
        Enumerable.Range(0, interleaved.Length / 2).Select(f => interleaved[2 * f + channel]).ToArray();

    /// <summary>The largest jump between neighbouring samples; <paramref name="wrap"/> also counts last-to-first.</summary>
    public static float MaxStep(ReadOnlySpan<float> samples, bool wrap = false)
    {
        float max = 0f;
        for (int i = 1; i < samples.Length; i++) max = MathF.Max(max, MathF.Abs(samples[i] - samples[i - 1]));
        if (wrap) max = MathF.Max(max, MathF.Abs(samples[0] - samples[^1]));
        return max;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}

/*
 * Times the software mixer on 32 looping voices and prints the cost of one second of sound, of one
 * device buffer, and the managed bytes allocated. Run sets up a listener and the sources, then two
 * local functions render into one shared buffer, so no output array is allocated while timing. No
 * world frame is run; the bench calls Render itself.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Bench;

/// <summary>What the software mixer costs: rendering 44.1 kHz stereo with 32 voices.</summary>
public static class AudioBench
{
    private const int Voices = 32;
    private const int DeviceFrames = 1024;

    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        var world = new World(1);
        world.Audio.AdvancesWithFrames = false;
        new GameObject(world, "ears").AddComponent<AudioListener>();

        var noise = new NoiseSource(1);
        var mono = new SoundBuffer(2f).Add(t => 0.3f * MathF.Sin(2f * MathF.PI * 220f * t) + 0.1f * noise.White()).ToClip("mono");
        var stereo = new SoundBuffer(2f, 2).Add(t => 0.3f * MathF.Sin(2f * MathF.PI * 330f * t), pan: -0.3f).ToClip("stereo");
        var mixer = world.Audio.Mixer;
        for (int i = 0; i < Voices; i++)
        {
            var go = new GameObject(world, "source");
            go.Transform.Position = new Vector3(i * 3f - 48f, 0f, 10f + i);
            var source = go.AddComponent<AudioSource>();
            // Multiples of four are even, so each stereo voice is also fully 3D and goes to the
            // Sounds group.
            source.Clip = i % 4 == 0 ? stereo : mono;
            source.Loop = true;
            source.OutputGroup = i % 2 == 0 ? mixer.Sounds : mixer.Music;
            source.SpatialBlend = i % 2 == 0 ? 1f : 0f;
            // Voices divisible by three keep pitch 1; the rest run from 0.86 (i = 1) to 1.16 (i =
            // 31).
            source.Pitch = i % 3 == 0 ? 1f : 0.85f + 0.01f * i;
            source.Play();
        }
        mixer.SetFloat("MusicVolume", -6f);

        var buffer = new float[DeviceFrames * AudioSystem.OutputChannels];
        void OneSecond()
        {
            // At 44,100 frames this gives 43 full buffers and a last one of 68 frames; Min trims
            // that span so exactly one second is rendered.
            for (int left = AudioSystem.SampleRate; left > 0; left -= DeviceFrames)
                world.Audio.Render(buffer.AsSpan(0, Math.Min(left, DeviceFrames) * AudioSystem.OutputChannels));
        }
        void OneDeviceBuffer() => world.Audio.Render(buffer);

        Console.WriteLine($"voices playing: {world.Audio.ActiveVoiceCount} (half 3D, three in four resampled, a quarter stereo)");
        var second = Measure.Times(OneSecond, 5, 60);
        Measure.Report("render 1 s of audio", second, "a few ms: a small share of one core");
        // Milliseconds spent per 1,000 ms of sound, as a percentage, is the median divided by 10:
        // 5 ms prints 0.50.
        Console.WriteLine($"  that is {second[second.Length / 2] / 10.0:0.00} % of one core in real time");
        var chunk = Measure.Times(OneDeviceBuffer, 200, 3000);
        Measure.Report($"render one {DeviceFrames}-frame device buffer", chunk, "well under 1 ms");
        double bytes = Measure.BytesPerRun(OneSecond, 5, 60);
        Console.WriteLine($"managed bytes per second of audio rendered: {bytes:0.0} (goal 0)");
    }
}

using CsCheck;

namespace Brinewatch.Fuzz;

/// <summary>
/// Runs a property over generated cases, the same cases on every run: case i is drawn from a generator
/// state made of a fixed seed and i, so a failure in CI fails the same way on a desk. A failing case is
/// handed back to CsCheck by its seed, which shrinks it and prints the seed to rerun it with.
/// BRINEWATCH_FUZZ_ITERATIONS asks for more (or fewer) cases, BRINEWATCH_FUZZ_SEED for other ones.
/// </summary>
internal static class FuzzRun
{
    public const string IterationsVariable = "BRINEWATCH_FUZZ_ITERATIONS";
    public const string SeedVariable = "BRINEWATCH_FUZZ_SEED";

    // Cases CsCheck tries after a failure, to find a smaller one.
    private const int ShrinkTries = 2000;

    /// <summary>The case count asked for in the environment, else <paramref name="standard"/>.</summary>
    public static int Iterations(int standard) =>
        int.TryParse(Environment.GetEnvironmentVariable(IterationsVariable), out var n) && n > 0 ? n : standard;

    /// <summary>
    /// Checks <paramref name="property"/> (which throws to fail) on <paramref name="iterations"/> cases,
    /// spread over the processors; the property must be safe to run on several threads at once.
    /// </summary>
    public static void Check<T>(Gen<T> gen, Action<T> property, int iterations, ulong seed, Func<T, string>? print = null)
    {
        if (ulong.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out var asked)) seed ^= asked;
        int count = Iterations(iterations);
        int firstFailure = int.MaxValue;
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, (i, loop) =>
        {
            if (i > Volatile.Read(ref firstFailure)) { loop.Stop(); return; }
            var value = gen.Generate(new PCG((uint)i, seed), null, out _);
            try
            {
                property(value);
            }
            catch (Exception)
            {
                int seen;
                do { seen = Volatile.Read(ref firstFailure); }
                while (i < seen && Interlocked.CompareExchange(ref firstFailure, i, seen) != seen);
                loop.Stop();
            }
        });
        if (firstFailure == int.MaxValue) return;

        var failing = new PCG((uint)firstFailure, seed).ToString();
        // CsCheck reruns the case from its seed, looks for smaller failing cases and reports the smallest with its seed.
        gen.Sample(property, seed: failing, iter: ShrinkTries, threads: 1, print: print);
        throw new InvalidOperationException(
            $"Fuzz case {firstFailure} (seed {failing}) failed once but passed when run again: the property depends on more than its input.");
    }
}

/// <summary>
/// A fresh folder per fuzz case, removed afterwards; in memory (/dev/shm) where there is one, since the
/// stores under test force every save to disk and thousands of cases would wait on the disk otherwise.
/// </summary>
internal sealed class FuzzFolder : IDisposable
{
    private static readonly string Root = System.IO.Path.Combine(
        Directory.Exists("/dev/shm") ? "/dev/shm" : System.IO.Path.GetTempPath(), "brinewatch-fuzz");

    public FuzzFolder()
    {
        Path = System.IO.Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

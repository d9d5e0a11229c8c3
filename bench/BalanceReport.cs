/*
 * Plays level and seed pairs in parallel, then reports on them from the calling thread once all
 * have ended. Run builds the job list, gives each job a BotRun and a slot in a results array, and
 * prints its tables from that array. It then passes the array to Plot, which groups the runs by
 * level and draws each group against its own axes. NiceStep picks the spacing of the gold
 * gridlines, and Lighten tells the seeds of one level apart.
 */
using System.Globalization;
using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>
/// The bot plays every shipped level with three seeds, headless and without help, up to wave 40: the wave it
/// reaches before its ship sinks, and its gold at the opening of each interwave, as a table and as a PNG plot
/// (BRINEWATCH_BALANCE_PNG, default balance.png in the working folder). The runs go side by side, one thread each.
/// </summary>
public static class BalanceReport
{
    /// <summary>
    /// Both the wave at which play stops and the right end of the plot's x axis.
    /// </summary>
    private const int WaveCap = 40;
    // Two hours of game time: a bot that stalls in a wave shows as not sunk, not as a hang.
    private const long MaxFrames = 30L * 60 * 120;
    /// <summary>
    /// A seed's position here, not its value, sets how light its curve is drawn.
    /// </summary>
    private static readonly int[] Seeds = [1, 2, 3];

    public static void Run()
    {
        var levels = GameData.Load(GameData.DefaultFolder).Levels.Select(l => l.LevelId).Order().ToArray();
        var jobs = levels.SelectMany(l => Seeds.Select(s => (Level: l, Seed: s))).ToArray();
        // BRINEWATCH_BALANCE_RUNS="1:1,3:2" plays only those level:seed pairs.
        if (Environment.GetEnvironmentVariable("BRINEWATCH_BALANCE_RUNS") is { Length: > 0 } only)
            jobs = only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(pair => pair.Split(':')).Select(p => (Level: int.Parse(p[0], CultureInfo.InvariantCulture), Seed: int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray();
        // Each job writes only the slot of its own index, so the workers need no lock and the
        // report keeps job order whichever run ends first.
        var runs = new BotRun[jobs.Length];
        var started = System.Diagnostics.Stopwatch.StartNew();
        // Leaves one processor free; the floor of 1 matters on a single core, as a limit of 0 is
        // rejected.
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, i =>
        {
            var run = new BotRun(jobs[i].Level, jobs[i].Seed);
            // Runs on the worker's thread. BotRun adds the gold to the curve before it calls this,
            // so the last entry exists and belongs to this wave.
            run.InterwaveOpened = wave => Console.WriteLine($"  Level_{run.LevelId} seed {run.Seed}: wave {wave} won, gold {run.GoldCurve[^1]}, {run.Frames * BotRun.FrameDelta / 60f:0.0} game min");
            run.Play(WaveCap, MaxFrames);
            runs[i] = run;
        });

        Console.WriteLine($"bot without help, wave cap {WaveCap}, {started.Elapsed.TotalSeconds:0} s wall clock");
        Console.WriteLine("level seed  wave  end     kills towers civil hulls fixall refits land  errors exceptions  game-min");
        foreach (var r in runs)
        {
            var enemies = r.Host.World.FindObjectOfType<EnemyManager>();
            var s = r.Bot.Stats;
            // "budget" also covers a run that Play gave up after its 21st exception, so read it
            // beside the exceptions column.
            string end = r.Sunk ? "sunk" : r.WaveReached >= WaveCap ? "cap" : "budget";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.LevelId,5} {r.Seed,4} {r.WaveReached,5}  {end,-7} {enemies?.GetKills() ?? 0,5} {s.TowersBuilt,6} {s.CivilBuilt,5} {s.HullsBought,5} {s.FixAlls,6} {s.ShipRepairs,6} {s.LandContacts,5} {r.ErrorLines,7} {r.Exceptions.Count,10} {r.Frames * BotRun.FrameDelta / 60f,9:0.0}"));
        }
        Console.WriteLine();
        Console.WriteLine("gold at the opening of each interwave (wave 1, 2, ...):");
        foreach (var r in runs)
            Console.WriteLine($"  Level_{r.LevelId} seed {r.Seed}: {string.Join(' ', r.GoldCurve)}");

        string path = Environment.GetEnvironmentVariable("BRINEWATCH_BALANCE_PNG") is { Length: > 0 } p ? p : "balance.png";
        Plot(runs, path);
        Console.WriteLine($"plot: {Path.GetFullPath(path)} (a panel per level; x: wave 0-{WaveCap}; y: gold, each panel its own scale; lighter lines for later seeds; a square where the ship sank)");
    }

    private static readonly (byte, byte, byte)[] LevelColours = [(40, 110, 200), (210, 120, 30), (40, 160, 80), (170, 60, 160)];

    // One panel per level, each with its own gold scale, so a poor level's curve does not lie flat under a rich one's.
    private static void Plot(BotRun[] runs, string path)
    {
        var levels = runs.Select(r => r.LevelId).Distinct().Order().ToArray();
        const int width = 1000, panelHeight = 230, left = 80, right = 20, top = 14, bottom = 34;
        int height = panelHeight * Math.Max(1, levels.Length);
        var plot = new PngPlot(width, height, (250, 250, 247));
        var grid = ((byte)220, (byte)220, (byte)215);
        var ink = ((byte)60, (byte)60, (byte)60);
        for (int panel = 0; panel < levels.Length; panel++)
        {
            int level = levels[panel];
            var mine = runs.Where(r => r.LevelId == level).ToArray();
            int y0 = panel * panelHeight;
            // The floor of 100 keeps topGold, a divisor in Y, above zero; DefaultIfEmpty covers a
            // level where no interwave opened, since Max throws on an empty sequence.
            int maxGold = Math.Max(100, mine.SelectMany(r => r.GoldCurve).DefaultIfEmpty(0).Max());
            int step = NiceStep(maxGold / 4);
            // Rounds up to a whole number of steps so the last gridline is the panel's top: 1300
            // gold gives step 500 and top 1500.
            int topGold = (maxGold + step - 1) / step * step;
            int X(double wave) => left + (int)Math.Round(wave / WaveCap * (width - left - right));
            // Pixels grow downwards, so gold is taken off the bottom edge: 0 lands at y0 + 196 and
            // topGold at y0 + 14.
            int Y(double gold) => y0 + panelHeight - bottom - (int)Math.Round(gold / topGold * (panelHeight - top - bottom));
            for (int g = 0; g <= topGold; g += step)
            {
                plot.Line(left, Y(g), width - right, Y(g), grid);
                plot.Number(8, Y(g) - 5, g, ink);
            }
            for (int w = 0; w <= WaveCap; w += 5)
            {
                plot.Line(X(w), y0 + top, X(w), y0 + panelHeight - bottom, grid);
                plot.Number(X(w) - 6, y0 + panelHeight - bottom + 8, w, ink);
            }
            plot.Line(left, y0 + panelHeight - bottom, width - right, y0 + panelHeight - bottom, ink, 2);
            plot.Line(left, y0 + top, left, y0 + panelHeight - bottom, ink, 2);
            var colour = LevelColours[(level - 1) % LevelColours.Length];
            // The level's number in its colour, top right of its panel.
            plot.Fill(width - right - 60, y0 + top + 4, width - right - 40, y0 + top + 16, colour);
            plot.Number(width - right - 34, y0 + top + 2, level, ink, 3);
            foreach (var r in mine)
            {
                // A seed given through the environment may not be in Seeds; its index of -1 is
                // then raised to 0, the unlightened colour.
                int seedIndex = Array.IndexOf(Seeds, r.Seed);
                var shade = Lighten(colour, 0.3f * Math.Max(0, seedIndex));
                // Entry i holds the gold after wave i + 1, hence the shift by one in x.
                for (int i = 1; i < r.GoldCurve.Count; i++)
                    plot.Line(X(i), Y(r.GoldCurve[i - 1]), X(i + 1), Y(r.GoldCurve[i]), shade, 2);
                // A single point makes no segment, so it gets a small square instead.
                if (r.GoldCurve.Count == 1) plot.Fill(X(1) - 2, Y(r.GoldCurve[0]) - 2, X(1) + 2, Y(r.GoldCurve[0]) + 2, shade);
                if (r.Sunk)
                {
                    // The ship sank in the wave after the last one won, so the mark sits one wave
                    // on, at the last gold known, or at 0 if no wave was won.
                    int gx = X(r.WaveReached + 1), gy = Y(r.GoldCurve.Count > 0 ? r.GoldCurve[^1] : 0);
                    plot.Fill(gx - 4, gy - 4, gx + 4, gy + 4, shade);
                }
            }
        }
        plot.Save(path);
    }

    /// <summary>
    /// Finds the largest power of ten not above rough, then the first of its 1, 2, 5 or 10
    /// multiples that reaches it: 325 gives 100, then 500. A rough of 0 gives 1, so the gridline
    /// loop still advances.
    /// </summary>
    private static int NiceStep(int rough)
    {
        int p = 1;
        while (p * 10 <= rough) p *= 10;
        foreach (int m in new[] { 1, 2, 5, 10 })
            if (p * m >= rough) return Math.Max(1, p * m);
        return p * 10;
    }

    /// <summary>
    /// Moves each channel the fraction t of its way to 255: 40 at 0.3 becomes 104. A t from 0 to 1
    /// keeps the result within a byte.
    /// </summary>
    private static (byte, byte, byte) Lighten((byte R, byte G, byte B) c, float t) =>
        ((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t));
}

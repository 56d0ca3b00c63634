/*
 * Plays a batch of seeded hunts in parallel child processes and sums the results up. Run works out
 * the seeds and calls RunWorkers, where one thread per child process hands it a seed, waits for
 * the row and only then hands it the next. Worker is the child's side of that exchange: it plays
 * the hunt and answers with one marked CSV line. When the threads have ended, Run sorts the rows
 * by seed, turns them back into stats with Parse and prints the table and the closing line.
 * CsvHeader, Row and Parse work by column position and must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// <c>--simulate</c>: many hunts headless with a scripted hunter. The game's registries are
/// shared by everything in one process, so the hunts run in worker processes of this same
/// program, one per core, each taking the next seed as it becomes free; their rows come back
/// over the standard output. Prints a table and, last, one line for scripts.
/// </summary>
public static class Simulation
{
    /// <summary>
    /// The order here is the order of the share columns: Row writes them, CsvHeader names them and
    /// Parse reads them back by index. Time in a state that is not listed is not lost but goes into
    /// share_other.
    /// </summary>
    public static readonly string[] StateColumns =
    [
        "carefulPatrolling", "walkPatrolling", "idlePatrolling", "huntTarget", "watchTarget", "fastFindTarget", "runToTarget",
        "attackTarget", "jumpEscaping", "runAwayFromTarget", "changePosByTarget", "waitForPlayerRess", "gotoDecoy", "eatDecoy", "frozen",
    ];

    /// <summary>
    /// The eleven fixed names must stay in the order in which Row appends its values, and Parse
    /// finds the first share at index 11.
    /// </summary>
    public static string CsvHeader => "seed,level,hunter,outcome,win_s,game_s,deaths,resurrections,damage_dealt,damage_taken,errors," +
                                      string.Join(",", StateColumns.Select(s => "share_" + s)) + ",share_other";

    /// <summary>
    /// Tells a result row from anything else printed on the worker's standard output; the parent
    /// skips lines that don't start with it.
    /// </summary>
    private const string RowMark = "row:";

    /// <summary>
    /// Returns 1 if a worker failed, and then writes neither table nor CSV, even for hunts already
    /// finished; otherwise 0, however the hunts went.
    /// </summary>
    public static int Run(DesktopOptions o, TextWriter output, TextWriter error)
    {
        // A given seed range wins, both ends included. Otherwise the seeds run on from Seed, or
        // from 1: Seed 5 with Simulate 20 gives 5 to 24.
        var (first, last) = o.Seeds ?? (o.Seed ?? 1, (o.Seed ?? 1) + o.Simulate - 1);
        var level = o.Level ?? 1;
        var seeds = Enumerable.Range(first, last - first + 1).ToList();
        var watch = Stopwatch.StartNew();
        var rows = new List<(int seed, string row)>();
        // More workers than seeds would have nothing to do: 3 seeds on 8 cores start 3 processes.
        var workers = Math.Max(1, Math.Min(Environment.ProcessorCount, seeds.Count));
        var progress = new Progress(error, seeds.Count, !Console.IsErrorRedirected);
        var failed = RunWorkers(workers, seeds, o, level, rows, progress, error);
        progress.Done();
        if (failed != null)
        {
            error.WriteLine($"simulate: {failed}");
            return 1;
        }
        // Rows arrive in the order the hunts finish, which changes from run to run; sorting makes
        // the CSV order depend on the seeds alone.
        rows.Sort((a, b) => a.seed.CompareTo(b.seed));
        // The table is built from the text rows, so its figures carry their rounding, such as one
        // decimal for damage.
        var stats = rows.Select(r => Parse(r.row)).ToList();
        if (o.CsvPath != null)
        {
            var csv = new StringBuilder().AppendLine(CsvHeader);
            foreach (var (_, row) in rows) csv.AppendLine(row);
            File.WriteAllText(o.CsvPath, csv.ToString());
        }
        var seconds = watch.Elapsed.TotalSeconds;
        WriteTable(output, stats, level, o.Hunter, o.Minutes);
        // Only won hunts have a time that counts here. With no wins the percentile is NaN and
        // median_win_s= is followed by nothing.
        var wins = stats.Where(s => s.Outcome == HuntOutcome.Won).Select(s => s.WinSeconds).ToList();
        output.WriteLine(FormattableString.Invariant(
            $"simulate: hunts={stats.Count} wins={wins.Count} deaths={stats.Sum(s => s.Deaths)} median_win_s={Format(Percentile(wins, 0.5))} seconds={seconds:0.0}"));
        return 0;
    }

    /// <summary>The worker's side: a seed per line on the standard input, a row per hunt on the standard output.</summary>
    public static int Worker(DesktopOptions o, TextReader input, TextWriter output)
    {
        var level = o.Level ?? 1;
        // TARNWICK_SIM_TRACE=1 tells on the standard error how each hunt goes, for tuning a hunter.
        var trace = Environment.GetEnvironmentVariable("TARNWICK_SIM_TRACE") == "1" ? Console.Error : null;
        // Ends when the parent closes this process's standard input, which is how a worker is told
        // that no seeds are left.
        while (input.ReadLine() is { } line)
        {
            if (!int.TryParse(line, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) continue;
            // Disposed at the end of each pass, so one hunt is closed before the next begins in
            // this process.
            using var run = new HuntRun(ScriptedHunt.Header(level, seed, o.Map == "small" ? HuntRecord.SmallMap : HuntRecord.FullMap), keepFrames: false, headless: true);
            Func<HunterView, HunterView>? sees = o.ViewCone > 0 ? v => ScriptedHunt.InView(v, o.ViewCone, hearsCharge: false) : null;
            ScriptedHunt.Play(run, ScriptedHunter.Create(o.Hunter), o.Minutes, trace: trace, sees: sees);
            var stats = run.Stats;
            output.WriteLine(RowMark + Row(stats, level, o.Hunter));
            // The parent sends the next seed only after it has read this row; a row left in the
            // buffer would keep both sides waiting.
            output.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Fills rows in finishing order and returns null, or the message of the first failure. The
    /// gate guards the queue, the failure, the rows and the progress count, which the threads
    /// share.
    /// </summary>
    private static string? RunWorkers(int count, List<int> seeds, DesktopOptions o, int level, List<(int, string)> rows, Progress progress, TextWriter error)
    {
        var queue = new Queue<int>(seeds);
        var gate = new object();
        string? failure = null;
        var threads = new List<Thread>();
        for (var w = 0; w < count; w++)
        {
            var t = new Thread(() =>
            {
                using var p = StartWorker(o, level);
                try
                {
                    while (true)
                    {
                        int seed;
                        lock (gate)
                        {
                            // A failure in one thread stops the others from taking new seeds; a
                            // hunt already under way is still played out.
                            if (failure != null || queue.Count == 0) break;
                            seed = queue.Dequeue();
                        }
                        p.StandardInput.WriteLine(seed.ToString(CultureInfo.InvariantCulture));
                        p.StandardInput.Flush();
                        string? line;
                        do line = p.StandardOutput.ReadLine();
                        while (line != null && !line.StartsWith(RowMark, StringComparison.Ordinal));
                        // A null line means that the worker's output has ended before it gave the
                        // row for this seed.
                        if (line == null)
                        {
                            lock (gate) failure ??= $"a worker stopped during the hunt of seed {seed}: {p.StandardError.ReadToEnd().Trim()}";
                            break;
                        }
                        lock (gate)
                        {
                            rows.Add((seed, line[RowMark.Length..]));
                            progress.Step();
                        }
                    }
                }
                finally
                {
                    // Closing the input lets the worker's read loop finish. The pipe may already
                    // be broken if the process has died, hence the catch; one that has not left
                    // after ten seconds is killed.
                    try { p.StandardInput.Close(); } catch (IOException) { }
                    if (!p.WaitForExit(10_000)) p.Kill();
                }
            }) { IsBackground = true };
            threads.Add(t);
            t.Start();
        }
        // After the joins no thread touches rows any more, so Run can read and sort the list
        // without the lock.
        foreach (var t in threads) t.Join();
        return failure;
    }

    private const string QuickJitVariable = "DOTNET_TC_QuickJit";

    /// <summary>
    /// Starts this same program in worker mode with the options a hunt depends on, numbers in
    /// invariant form. The caller owns the process and disposes it.
    /// </summary>
    private static Process StartWorker(DesktopOptions o, int level)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var exe = Environment.ProcessPath ?? "dotnet";
        psi.FileName = exe;
        // Started as "dotnet Tarnwick.dll": the worker needs the program's file too.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(Simulation).Assembly.Location);
        foreach (var a in new[] { "--simulate-worker", "--level", level.ToString(CultureInfo.InvariantCulture), "--hunter", o.Hunter,
                     "--minutes", o.Minutes.ToString(CultureInfo.InvariantCulture), "--map", o.Map })
            psi.ArgumentList.Add(a);
        if (o.ViewCone > 0)
        {
            psi.ArgumentList.Add("--view-cone");
            psi.ArgumentList.Add(o.ViewCone.ToString(CultureInfo.InvariantCulture));
        }
        // A worker only steps hunts, as fast as it can: compile each method optimised on first call.
        // With the quick first tier the tier-up waits until no new code has run for a while, which a
        // hunt never grants, so a worker on a busy core ran unoptimised code for most of a hunt
        // (bench hunt20 on one core: 12-13 s against 2.6 s). The window keeps the tiers (no stalls
        // when new code first runs). A setting from the caller's environment wins.
        if (Environment.GetEnvironmentVariable(QuickJitVariable) == null) psi.Environment[QuickJitVariable] = "0";
        return Process.Start(psi) ?? throw new InvalidOperationException("the worker process did not start");
    }

    // ---- Rows ----

    public static string Row(HuntStats s, int level, string hunter)
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(s.Seed.ToString(inv)).Append(',').Append(level.ToString(inv)).Append(',').Append(hunter).Append(',')
            .Append(s.Outcome.ToString().ToLowerInvariant()).Append(',').Append(Format(s.WinSeconds)).Append(',')
            .Append(s.GameSeconds.ToString("0.0", inv)).Append(',').Append(s.Deaths.ToString(inv)).Append(',')
            .Append(s.Resurrections.ToString(inv)).Append(',').Append(s.DamageDealt.ToString("0.0", inv)).Append(',')
            .Append(s.DamageTaken.ToString("0.0", inv)).Append(',').Append(s.Errors.ToString(inv));
        // Shares are parts of the time recorded over all states: 30 s frozen out of 200 s is
        // written as 0.1500. With no time recorded they are all 0.
        var total = s.MonsterStates.Values.Sum();
        var known = 0.0;
        foreach (var state in StateColumns)
        {
            var t = s.MonsterStates.GetValueOrDefault(state);
            known += t;
            b.Append(',').Append((total > 0 ? t / total : 0).ToString("0.0000", inv));
        }
        b.Append(',').Append((total > 0 ? (total - known) / total : 0).ToString("0.0000", inv));
        return b.ToString();
    }

    /// <summary>
    /// Reads back what Row wrote, skipping level and hunter. It splits at every comma without
    /// quoting, so a hunter's name must not hold one. An empty win time becomes NaN, the
    /// counterpart of Format.
    /// </summary>
    public static HuntStats Parse(string row)
    {
        var c = row.Split(',');
        var inv = CultureInfo.InvariantCulture;
        var s = new HuntStats
        {
            Seed = int.Parse(c[0], inv),
            Outcome = Enum.Parse<HuntOutcome>(c[3], ignoreCase: true),
            WinSeconds = c[4].Length == 0 ? double.NaN : double.Parse(c[4], inv),
            GameSeconds = double.Parse(c[5], inv),
            Deaths = int.Parse(c[6], inv),
            Resurrections = int.Parse(c[7], inv),
            DamageDealt = double.Parse(c[8], inv),
            DamageTaken = double.Parse(c[9], inv),
            Errors = int.Parse(c[10], inv),
        };
        // Turns shares back into seconds, 0.25 of a 600 s hunt being 150 s, so that long hunts
        // weigh more than short ones when WriteTable adds them up.
        for (var i = 0; i < StateColumns.Length; i++) s.MonsterStates[StateColumns[i]] = double.Parse(c[11 + i], inv) * s.GameSeconds;
        s.MonsterStates["other"] = double.Parse(c[11 + StateColumns.Length], inv) * s.GameSeconds;
        return s;
    }

    // ---- The table ----

    public static void WriteTable(TextWriter w, IReadOnlyList<HuntStats> stats, int level, string hunter, double minutes)
    {
        var inv = CultureInfo.InvariantCulture;
        // At least 1, so that an empty list gives zeros instead of a division by zero.
        var n = Math.Max(1, stats.Count);
        var wins = stats.Where(s => s.Outcome == HuntOutcome.Won).Select(s => s.WinSeconds).ToList();
        w.WriteLine(string.Create(inv, $"Hunter '{hunter}', level {level}, {stats.Count} hunts of at most {minutes:0.#} game minutes"));
        w.WriteLine(string.Create(inv, $"  wins                  {wins.Count} ({100.0 * wins.Count / n:0}%)"));
        w.WriteLine(string.Create(inv, $"  lost (dead twice)     {stats.Count(s => s.Outcome == HuntOutcome.Lost)}"));
        w.WriteLine(string.Create(inv, $"  deaths                {stats.Sum(s => s.Deaths)} ({(double)stats.Sum(s => s.Deaths) / n:0.00} a hunt)"));
        w.WriteLine(string.Create(inv, $"  resurrections used    {stats.Sum(s => s.Resurrections)}"));
        w.WriteLine(string.Create(inv, $"  time to win (s)       median {Format(Percentile(wins, 0.5))}, p90 {Format(Percentile(wins, 0.9))}"));
        w.WriteLine(string.Create(inv, $"  damage dealt / taken  {stats.Sum(s => s.DamageDealt) / n:0.0} / {stats.Sum(s => s.DamageTaken) / n:0.0} a hunt"));
        w.WriteLine(string.Create(inv, $"  error lines           {stats.Sum(s => s.Errors)}"));
        // Keeps the states in name order; the later sort by time is stable, so states with equal
        // times stay in that order.
        var time = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var s in stats)
            foreach (var (k, v) in s.MonsterStates)
                time[k] = time.GetValueOrDefault(k) + v;
        var total = time.Values.Sum();
        w.WriteLine("  monster's time by state:");
        foreach (var (k, v) in time.OrderByDescending(kv => kv.Value))
            if (v > 0) w.WriteLine(string.Create(inv, $"    {k,-20} {100 * v / Math.Max(total, 1e-9),5:0.0}%"));
    }

    /// <summary>
    /// Takes p from 0 to 1 and leaves the caller's list unsorted. The result is always one of the
    /// values, never an average: for four values p 0.5 gives rank 2, the lower middle one. An empty
    /// list gives NaN.
    /// </summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        // Nearest rank.
        var rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    private static string Format(double v) => double.IsNaN(v) ? "" : v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Has no lock of its own: Step is called under the gate of RunWorkers, and Done after the
    /// threads have been joined.
    /// </summary>
    private sealed class Progress(TextWriter w, int total, bool terminal)
    {
        private int done;

        public void Step()
        {
            done++;
            if (!terminal) return;
            const int width = 30;
            // Whole-number division rounds down, so the bar is full only at the end: 7 of 20 gives
            // 7 * 30 / 20 = 10 marks. The carriage return then draws over the same line.
            var filled = total == 0 ? width : done * width / total;
            w.Write($"\r[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total}");
        }

        public void Done()
        {
            // Leaves the bar's line, so that the next message doesn't run on behind it.
            if (terminal && done > 0) w.WriteLine();
        }
    }
}

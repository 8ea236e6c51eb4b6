// Kills a process that keeps saving the game's compound updates (a purchase, a level win with its stars and
// record, a wheel spin with its payout) at random moments, 200 times by default, and checks after each kill
// that every update the process saw committed is in the file and that no update is half there.
//   dotnet run --project tools/StoreSoak -c Release -- [kills] [folder] [--split]
// --split makes each update as separate writes (no transaction): the campaign must then find updates half there.
using System.Diagnostics;
using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.Platform;

/// <summary>
/// Runs one executable in two roles. The parent starts a copy of itself with --child, which applies
/// numbered updates to a store without end and reports its progress on standard output. After a
/// random delay the parent kills it, reopens the store and lets Check work out from the saved
/// sequence number what the other keys must hold. The folder is kept between kills, so each child
/// carries on from the number the last one left. Apply and Check encode the same arithmetic and
/// must be changed together.
/// </summary>
static class Soak
{
    const string Seq = "SOAK_SEQ", Diamonds = "PLAYER_DIAMOND_KEY", Balls = "SOAK_BALLS", MaxLevel = "PLAYER_MAX_LEVEL",
        Stars = "PLAYER_TOTAl_STAR", Spins = "WHEEL_LOCAL_SPIN_USED", Day = "WHEEL_LOCAL_SPIN_DAY", Props = "PLAYER_PROPS_DATA1";
    /// <summary>
    /// Never written to the store as a starting balance; Apply and Check both pass it as the
    /// default for a missing key, so they must agree on it.
    /// </summary>
    const int StartDiamonds = 1_000_000;

    static int Main(string[] args)
    {
        Log.EchoToConsole = false;
        bool split = args.Contains("--split");
        args = args.Where(a => a != "--split").ToArray();
        // --split is already filtered out here, so --child is recognised only as the first
        // remaining argument, with the folder right after it.
        if (args.Length >= 2 && args[0] == "--child") return Child(args[1], split);
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var folder = args.Length > 1 ? args[1] : Directory.CreateTempSubdirectory("rebound-soak-").FullName;
        return Parent(kills, folder, split);
    }

    // ---- the process that is killed ----

    static int Child(string folder, bool split)
    {
        var session = DataFolderSession.Open(folder, openLogFile: false);
        var store = session.Store;
        // The parent's reader prints a line starting with X and stops waiting; as no R line came,
        // the run counts as one that did not start.
        if (session.OwnedByOther || store.Condition != StoreCondition.Saving) { Console.WriteLine("X " + store.Condition); return 3; }
        int seq = store.GetInt(Seq, 0), warm = seq;
        long calls = 0, slow = 0;
        var waiting = new Queue<(long Ticket, int Seq)>();
        int committedSeq = seq;
        double worstMs = 0;
        var sw = new Stopwatch();
        Console.WriteLine("R " + seq.ToString(CultureInfo.InvariantCulture));
        var lastReport = Stopwatch.StartNew();
        while (true)
        {
            int s = ++seq;
            sw.Restart();
            if (split) Apply(store, s); else store.Atomically(() => Apply(store, s));
            sw.Stop();
            // The first 200 updates of each child are left out of the timings.
            if (s - warm > 200) // after the code is compiled
            {
                worstMs = Math.Max(worstMs, sw.Elapsed.TotalMilliseconds);
                calls++;
                if (sw.Elapsed.TotalMilliseconds > 2) slow++;
            }
            // The batch count read just after an update is its ticket. If update 12 gets ticket 7,
            // it counts as committed once CommittedBatches reaches 7.
            waiting.Enqueue((store.QueuedBatches, s));
            long committed = store.CommittedBatches;
            while (waiting.Count > 0 && waiting.Peek().Ticket <= committed) committedSeq = waiting.Dequeue().Seq;
            // Reports are throttled, so the committed number the parent knows can lag behind the
            // store but not run ahead of what the child saw.
            if (lastReport.ElapsedMilliseconds >= 2)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"C {committedSeq} {s} {worstMs:0.000} {calls} {slow}"));
                lastReport.Restart();
            }
            if (s % 4 == 0) Thread.Sleep(1); // a frame's worth of play between bursts
        }
    }

    /// <summary>Update number <paramref name="s"/>: which of the three compound updates it is follows from the number.</summary>
    static void Apply(PreferenceStore store, int s)
    {
        switch (s % 3)
        {
            case 0: // a ball bought
                store.SetInt(Diamonds, store.GetInt(Diamonds, StartDiamonds) - 10);
                store.SetInt(Balls, store.GetInt(Balls, 0) + 1);
                break;
            case 1: // a level won: the next level, three stars, the level's record
                // The record belongs to the level just won, before the increment: update 1 writes
                // record 1 and moves the maximum level to 2. Check relies on this offset.
                int level = store.GetInt(MaxLevel, 1);
                store.SetInt(MaxLevel, level + 1);
                store.SetInt(Stars, store.GetInt(Stars, 0) + 3);
                store.SetString("PLAYER_LEVEL_DATA" + level.ToString(CultureInfo.InvariantCulture), $"{{\"level\":{level},\"starNum\":3,\"maxScore\":{s}}}");
                break;
            default: // a wheel spin and its payout
                store.SetString(Day, "2026-12-25");
                store.SetInt(Spins, store.GetInt(Spins, 0) + 1);
                store.SetInt(Diamonds, store.GetInt(Diamonds, StartDiamonds) + 3);
                store.SetInt(Props, store.GetInt(Props, 3) + 1);
                break;
        }
        // Written last, so with --split a kill partway through an update leaves values ahead of
        // the number, which Check reports as a mismatch.
        store.SetInt(Seq, s);
    }

    // ---- the campaign ----

    static int Parent(int kills, string folder, bool split)
    {
        Directory.CreateDirectory(folder);
        var self = Environment.ProcessPath!;
        var dll = typeof(Soak).Assembly.Location;
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument.
        bool viaHost = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var rng = new Random(15);
        int violations = 0, lostCommitted = 0, childFailures = 0;
        long lostUncommitted = 0, totalUpdates = 0, timedCalls = 0, slowCalls = 0;
        double worstCallMs = 0;
        var started = Stopwatch.StartNew();
        Console.WriteLine($"Kill -9 campaign: {kills} kills on '{folder}'");
        for (int k = 1; k <= kills; k++)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (viaHost) psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--child");
            psi.ArgumentList.Add(folder);
            if (split) psi.ArgumentList.Add("--split");
            using var child = Process.Start(psi)!;
            int reportedCommitted = -1, reportedQueued = -1, startSeq = -1;
            long runCalls = 0, runSlow = 0;
            // Set by the R line, by an unexpected line or by the end of the output, so a child
            // that exits early does not cost the full 30 seconds.
            var done = new ManualResetEventSlim();
            var reader = new Thread(() =>
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) != null)
                {
                    var p = line.Split(' ');
                    if (p[0] == "R") { startSeq = int.Parse(p[1], CultureInfo.InvariantCulture); done.Set(); }
                    else if (p[0] == "C")
                    {
                        Volatile.Write(ref reportedCommitted, int.Parse(p[1], CultureInfo.InvariantCulture));
                        Volatile.Write(ref reportedQueued, int.Parse(p[2], CultureInfo.InvariantCulture));
                        var ms = double.Parse(p[3], CultureInfo.InvariantCulture);
                        if (ms > worstCallMs) worstCallMs = ms;
                        // The child sends running totals, so the latest replaces the one before;
                        // the parent adds them up once per run, after the kill.
                        runCalls = long.Parse(p[4], CultureInfo.InvariantCulture);
                        runSlow = long.Parse(p[5], CultureInfo.InvariantCulture);
                    }
                    else { Console.WriteLine("child: " + line); done.Set(); }
                }
                done.Set();
            }) { IsBackground = true };
            reader.Start();
            if (!done.Wait(TimeSpan.FromSeconds(30)) || startSeq < 0)
            {
                childFailures++;
                try { child.Kill(); } catch (InvalidOperationException) { }
                continue;
            }
            Thread.Sleep(rng.Next(30, 700));
            child.Kill(); // SIGKILL on Unix
            child.WaitForExit();
            // Lets the reader drain reports still in the pipe, since a later C line raises the
            // committed number the file is held to.
            reader.Join(2000);
            int committedSeen = Volatile.Read(ref reportedCommitted);

            // Opened only after the child has exited, and disposed at the end of the iteration,
            // before the next child opens the same folder.
            using var store = PreferenceStore.Open(Path.Combine(folder, DataFolderSession.StoreFileName));
            int s = store.GetInt(Seq, 0);
            string? problem = Check(store, s);
            if (store.SetAsidePath != null) problem = (problem ?? "") + " store was set aside";
            if (problem != null) { violations++; Console.WriteLine($"\nkill {k}: {problem}"); }
            // The file may be ahead of the last report, never behind: with 118 reported, 120 in
            // the file is fine and 117 is a loss.
            if (s < committedSeen) { lostCommitted++; Console.WriteLine($"\nkill {k}: update {committedSeen} was committed but the file holds {s}"); }
            // Clamped because the file can hold updates newer than the last report, or there may
            // have been no report at all (-1).
            lostUncommitted += Math.Max(0, Volatile.Read(ref reportedQueued) - s);
            totalUpdates += s - startSeq;
            timedCalls += runCalls;
            slowCalls += runSlow;
            var eta = TimeSpan.FromSeconds(started.Elapsed.TotalSeconds / k * (kills - k));
            Console.Write($"\r  kill {k}/{kills}  updates saved {s}  problems {violations + lostCommitted}  ~{eta:mm\\:ss} left   ");
        }
        Console.WriteLine();
        Console.WriteLine($"kills: {kills - childFailures} ({childFailures} runs did not start)");
        Console.WriteLine($"compound updates committed across the runs: {totalUpdates}");
        Console.WriteLine($"committed updates lost: {lostCommitted}");
        Console.WriteLine($"files with an update half there, out of step, or set aside: {violations}");
        Console.WriteLine($"updates made but not yet committed when killed (allowed to be lost): {lostUncommitted}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest update call on the game's thread (after warm-up): {worstCallMs:0.000} ms"));
        Console.WriteLine($"update calls over 2 ms: {slowCalls} of {timedCalls}");
        Console.WriteLine($"time: {started.Elapsed:mm\\:ss}");
        // Runs that did not start also fail the campaign, though they add nothing to the other
        // totals.
        return violations + lostCommitted + childFailures == 0 ? 0 : 1;
    }

    /// <summary>Every key must be exactly what updates 1..<paramref name="s"/> make; null when it is.</summary>
    static string? Check(PreferenceStore store, int s)
    {
        // Counts the numbers in 1..s with remainder 0, 1 and 2. For s = 7 that is 2 purchases (3,
        // 6), 3 wins (1, 4, 7) and 2 spins (2, 5), so the diamonds must be 1,000,000 - 20 + 6 =
        // 999,986.
        int purchases = s / 3, wins = (s + 2) / 3, spins = (s + 1) / 3;
        var want = new (string Key, int Value, int Default)[]
        {
            (Diamonds, StartDiamonds - 10 * purchases + 3 * spins, StartDiamonds),
            (Balls, purchases, 0),
            (MaxLevel, 1 + wins, 1),
            (Stars, 3 * wins, 0),
            (Spins, spins, 0),
            (Props, 3 + spins, 3),
        };
        foreach (var (key, value, def) in want)
            if (store.GetInt(key, def) != value) return $"after update {s}, {key} is {store.GetInt(key, def)}, not {value}";
        if (wins > 0 && !store.HasKey("PLAYER_LEVEL_DATA" + wins.ToString(CultureInfo.InvariantCulture))) return $"after update {s}, the record of level {wins} is missing";
        // Looks one level past the last win: a record there means a win was begun whose sequence
        // number never reached the file.
        if (store.HasKey("PLAYER_LEVEL_DATA" + (wins + 1).ToString(CultureInfo.InvariantCulture))) return $"after update {s}, a record of level {wins + 1} is there too early";
        return null;
    }
}

// Load and fault run of the cash-reward server:
//   dotnet run -c Release --project tools/LoadTest -- --instances K --db sqlite|postgres --seconds T --concurrency C
// Builds the server, starts K instances of it on loopback ports over one database (a SQLite file, or a
// throwaway PostgreSQL cluster made here), drives C concurrent clients for T seconds, kills one instance with
// SIGKILL half-way and starts it again, then checks the books against what the clients were told, and ends
// with one line: load instances=K db=D rps=R p50_ms=A p99_ms=B errors=E credits_lost=L credits_doubled=M negative_balances=N
// Several runs in one call: repeat the option group after "--then". "--chart FILE" (anywhere) also draws the
// requests per second of every run into a PNG.
using System.Diagnostics;
using System.Globalization;
using LoadTest;
using Rebound.Protocol;

// Parses the command line into one option set per run, builds the server once, then carries out
// the runs one after another and prints their result lines at the end. Each run goes through
// LoadRun.Run, which sets up a work folder and a database, starts the instances, drives clients
// against them through a kill and restart, and compares the database with the clients' ledgers.
// Exit code 0 means that each run was clean, 1 that at least one was not or had no database, and 2
// a usage or build error.
var runs = new List<Dictionary<string, string>> { new() };
string? chart = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--then") { runs.Add(new()); continue; }
    if (args[i] == "--chart" && i + 1 < args.Length) { chart = args[++i]; continue; }
    if (!args[i].StartsWith("--") || i + 1 >= args.Length) return Usage($"unexpected '{args[i]}'");
    // Options go to the newest run, without their two dashes: "--db postgres" stores "postgres"
    // under "db", and a repeated option replaces the earlier value.
    runs[^1][args[i][2..]] = args[++i];
}

string root = FindRoot();
Console.Error.WriteLine("building the server (Release) ...");
var build = Process.Start(new ProcessStartInfo("dotnet", ["build", Path.Combine(root, "src/Rebound.Server"), "-c", "Release", "-v", "q", "-nologo"])
{ RedirectStandardOutput = true })!;
// The output is read to its end before the wait, because a child that fills a redirected pipe
// nobody reads would block and never exit.
string buildOut = await build.StandardOutput.ReadToEndAsync();
await build.WaitForExitAsync();
if (build.ExitCode != 0) { Console.Error.WriteLine(buildOut); return 2; }
string serverDll = Path.Combine(root, "src/Rebound.Server/bin/Release/net10.0/Rebound.Server.dll");

var lines = new List<string>();
var series = new List<Series>();
int failures = 0;
foreach (var run in runs)
{
    int instances = int.Parse(run.GetValueOrDefault("instances", "1"), CultureInfo.InvariantCulture);
    string db = run.GetValueOrDefault("db", "sqlite");
    int seconds = int.Parse(run.GetValueOrDefault("seconds", "20"), CultureInfo.InvariantCulture);
    int concurrency = int.Parse(run.GetValueOrDefault("concurrency", "200"), CultureInfo.InvariantCulture);
    if (instances < 1 || seconds < 2 || concurrency < 1 || db is not ("sqlite" or "postgres")) return Usage("bad option values");
    var line = await LoadRun.Run(serverDll, instances, db, seconds, concurrency);
    // Null means the database could not be started; the remaining runs still go ahead, but the
    // exit code becomes 1.
    if (line == null) { failures++; continue; }
    lines.Add(line.Text);
    series.Add(line.Series);
    if (!line.Clean) failures++;
}
foreach (var l in lines) Console.WriteLine(l);
if (chart != null && series.Count > 0)
{
    Chart.Write(chart, series);
    Console.Error.WriteLine("chart: " + Path.GetFullPath(chart));
}
return failures == 0 ? 0 : 1;

static int Usage(string why)
{
    Console.Error.WriteLine($"{why}\nusage: LoadTest --instances K --db sqlite|postgres --seconds T --concurrency C [--then ...]");
    return 2;
}

static string FindRoot()
{
    // Climbs from the folder of the running binary towards the drive root, so the result does not
    // depend on the current directory.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Rebound.slnx"))) return d.FullName;
    throw new InvalidOperationException("run from inside the repository");
}

sealed record RunLine(string Text, bool Clean, Series Series);

static class LoadRun
{
    // Amounts that make every round move money: packets, a wheel with cash sectors, a one-yuan withdrawal limit.
    // As many packet amounts as the server's default schedule holds, so that every entry of it is replaced.
    private static readonly int[] PacketCents = [50, 20, 10, 10, 10, 10];

    public static async Task<RunLine?> Run(string serverDll, int k, string db, int seconds, int concurrency)
    {
        var work = Directory.CreateTempSubdirectory("loadtest-").FullName;
        Cluster? cluster = null;
        try
        {
            string connection;
            // These become command-line arguments of each instance, so all share one random device
            // key and one wheel table. WriteWheel also fills wheelCents here, which the driver and
            // the books check need later.
            var settings = new List<string>
            {
                "--Rewards:DeviceKey=" + Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
                "--Rewards:PacketCooldownSeconds=0", "--Rewards:MaxPacketsPerDay=100000000", "--Rewards:DailySpins=100000000",
                "--Rewards:CashLimit=1", "--Rewards:RequireVideoTicket=true", "--Rewards:VideoSeconds=0",
                "--Rewards:WheelTablePath=" + WriteWheel(work, out var wheelCents),
                "--Logging:LogLevel:Default=Warning",
            };
            // Configuration arrays are set entry by entry through the index in the key: the first
            // setting is PacketAmountsCents:0=50, the last PacketAmountsCents:5=10.
            for (int i = 0; i < PacketCents.Length; i++) settings.Add($"--Rewards:PacketAmountsCents:{i}={PacketCents[i]}");
            foreach (var limit in new[] { "LoginsPerDevice", "LoginsPerAddress", "CreditsPerDevice", "CreditsPerAddress", "WithdrawalsPerDevice", "WithdrawalsPerAddress", "RegistrationsPerAddressPerHour" })
                settings.Add($"--Rewards:RateLimits:{limit}=0");
            if (db == "postgres")
            {
                Console.Error.WriteLine("starting a throwaway PostgreSQL cluster ...");
                cluster = Cluster.TryStart(out var why);
                if (cluster == null) { Console.Error.WriteLine("postgres: " + why); return null; }
                connection = cluster.ConnectionString;
                settings.Add("--Rewards:Postgres=" + connection);
            }
            else
            {
                var file = Path.Combine(work, "rewards.db");
                // This connection string is for the books check; the servers get only the file
                // path. Without pooling, a closed connection lets go of the file, so the work
                // folder can be deleted.
                connection = $"Data Source={file};Pooling=False";
                settings.Add("--Rewards:DatabasePath=" + file);
            }

            // The using declarations in this block are disposed in reverse order before the
            // finally part runs, so the servers are dead before their cluster and folder go away.
            using var servers = new Instances(serverDll, k, settings.ToArray(), work);
            using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            Console.Error.WriteLine($"starting {k} instance(s) on {db} ...");
            await servers.StartAll(probe);

            using var driver = new Driver(servers.Urls, wheelCents, roundsPerDevice: 12);
            using var stop = new CancellationTokenSource();
            var watch = Stopwatch.StartNew();
            var workers = Enumerable.Range(0, concurrency).Select(i => Task.Run(() => driver.Worker(i, stop.Token))).ToArray();

            // Half-way: one instance dies without warning and comes back a second later.
            var fault = Task.Run(async () =>
            {
                await Task.Delay(TimeSpan.FromSeconds(seconds / 2.0));
                // The last instance is the victim; with k = 1 that is the only one, and no server
                // answers until it is back.
                int victim = k - 1;
                Console.Error.WriteLine($"\nkill -9 instance {victim}");
                servers.Kill(victim);
                await Task.Delay(1000);
                // Start returns only once the instance answers again, so the fault task covers the
                // whole recovery.
                await servers.Start(victim, probe);
                Console.Error.WriteLine($"\ninstance {victim} is back");
            });
            var perSecond = new List<double>();
            long lastCount = 0;
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                await Task.Delay(1000);
                long count = driver.Requests;
                // Requests is a running total, so each point is the growth since the last sample:
                // totals of 4000 and then 9500 give 5500.
                perSecond.Add(count - lastCount);
                lastCount = count;
                // The last one-second sleep can end after the deadline; without the cap the bar
                // could exceed 30 and the count of dots go negative, which the string constructor
                // rejects.
                double t = Math.Min(seconds, watch.Elapsed.TotalSeconds);
                // Rounds down: 5 of 20 seconds give 7.5, so 7 marks and 23 dots.
                int filled = (int)(30 * t / seconds);
                Console.Error.Write($"\r[{new string('#', filled)}{new string('.', 30 - filled)}] {t,5:F0}/{seconds}s  requests={driver.Requests}  " +
                    $"rps={driver.Requests / t:F0}  errors={driver.Errors}  in_doubt={driver.Doubts}   ");
            }
            double elapsed = watch.Elapsed.TotalSeconds;
            // Taken together with elapsed and before the cancel, so requests that finish while the
            // workers wind down do not raise the reported rate.
            long requestsAtEnd = driver.Requests;
            stop.Cancel();
            // Awaiting the fault task brings up a failed restart as an exception here. The books
            // are read only after it and all workers have ended, when the ledgers no longer
            // change.
            await fault;
            await Task.WhenAll(workers);
            Console.Error.WriteLine();

            var lat = driver.Latencies();
            Array.Sort(lat);
            // Picks from the sorted latencies by rank: for five samples P(0.50) takes index
            // (int)2.5 = 2, the middle one. An empty array gives 0.
            double P(double q) => lat.Length == 0 ? 0 : lat[Math.Min(lat.Length - 1, (int)(q * lat.Length))];
            long maxSpin = wheelCents.Max();
            var books = await Books.Check(db, connection, driver.Ledgers.ToArray(), PacketCents, maxSpin);
            foreach (var f in books.Findings.Take(10)) Console.Error.WriteLine("books: " + f);
            foreach (var e in driver.ErrorSamples.Take(10)) Console.Error.WriteLine("error: " + e);
            Console.Error.WriteLine($"checked {books.Devices} devices, {books.CheckedCents / 100.0:F2} yuan credited; {driver.Doubts} answers lost to the kill (in doubt, not errors)");
            string text = string.Create(CultureInfo.InvariantCulture,
                $"load instances={k} db={db} rps={requestsAtEnd / elapsed:F0} p50_ms={P(0.50):F1} p99_ms={P(0.99):F1} errors={driver.Errors} " +
                $"credits_lost={books.Lost} credits_doubled={books.Doubled} negative_balances={books.Negative}");
            Console.Error.WriteLine(text);
            // Answers in doubt do not make a run unclean. The series carries the same half-way
            // time at which the fault task kills the instance.
            return new RunLine(text, driver.Errors == 0 && books.Lost == 0 && books.Doubled == 0 && books.Negative == 0,
                new Series(perSecond.ToArray(), seconds / 2.0));
        }
        finally
        {
            cluster?.Dispose();
            // A folder that cannot be deleted is left behind, so that an IOException here does not
            // replace the result of the run.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    // Eight sectors, three paying cash; the cents each winning area credits by the shared wheel rule.
    private static string WriteWheel(string dir, out long[] centsByArea)
    {
        // The position in this array is the sector index that SectorOfArea returns, so reordering
        // entries changes what each area pays.
        var entries = new (int type, float num)[] { (6, 20), (7, 0.3f), (6, 30), (7, 0.5f), (6, 100), (1, 1), (7, 0.1f), (5, 2) };
        var path = Path.Combine(dir, WheelRules.TableFileName);
        // Invariant culture keeps the decimal point whatever the machine's locale; a comma in 0.3
        // would break the JSON.
        File.WriteAllText(path, "{\"WheelRewards\":[" + string.Join(",", entries.Select(e =>
            string.Create(CultureInfo.InvariantCulture, $"{{\"rewardType\":{e.type},\"rewardNum\":{e.num},\"rewardDesc\":\"x{e.num}\"}}"))) + "]}");
        // Areas count from 1, so the array has one extra element and index 0 stays zero.
        centsByArea = new long[WheelRules.SectorCount + 1];
        for (int area = 1; area <= WheelRules.SectorCount; area++)
        {
            var e = entries[WheelRules.SectorOfArea(area)];
            centsByArea[area] = WheelRules.CashCentsOf(e.type, e.num);
        }
        return path;
    }
}

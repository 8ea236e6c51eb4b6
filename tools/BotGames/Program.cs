// Plays many headless bot games, each a game process pointed at a backend started here (its own SQLite file
// in a temporary folder), then checks that the backend's level counts are the games that were played: per
// level, starts = games, wins and losses = the games' own results. With Chromium at hand it also saves a
// screenshot of the console's level charts.
//   dotnet run -c Release --project tools/BotGames -- --games 1000 --parallel 12 [--levels 10] [--screenshot FILE]
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.DependencyInjection;
using Rebound.Server;
using Rebound.Server.Operator;

// Starts a backend in this process, runs the games as child processes against it, and compares two
// independent tallies: what each game printed and what the backend recorded. The parallel loop
// fills results and the two counters, and the comparison waits until every game has exited. Bad
// options or a missing game build end the run with 2, a failed game or a mismatched level with 1,
// and full agreement with 0.
int games = 1000, parallel = Math.Max(1, Environment.ProcessorCount - 2), levels = 10;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--games": games = int.Parse(args[++i]); break;
        case "--parallel": parallel = int.Parse(args[++i]); break;
        case "--levels": levels = int.Parse(args[++i]); break;
        case "--screenshot": screenshot = args[++i]; break;
        default: Console.Error.WriteLine("usage: --games N --parallel P --levels L --screenshot FILE"); return 2;
    }
}

// Climbs from the tool's own output folder, so the current directory does not matter. At the top
// of the file system GetDirectoryName gives null, which ends the search with the exception.
string root = AppContext.BaseDirectory;
while (!File.Exists(Path.Combine(root, "Rebound.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("run inside the repository");
// The path names the Debug build, even when this tool itself runs in Release.
string game = Path.Combine(root, "src/Rebound.Desktop/bin/Debug/net10.0/Rebound.dll");
if (!File.Exists(game)) { Console.Error.WriteLine("build the game first: dotnet build Rebound.slnx -c Debug"); return 2; }

var dir = Directory.CreateTempSubdirectory("botgames-").FullName;
// A fresh password for each run: the backend gets its hash, and the plain text is kept for the
// browser login below.
string password = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
// Port 0 lets the system pick a free port, so the real address can be read only after StartAsync.
// All games call from the same loopback address, so a per-address count would lump them together.
var app = RewardServer.Create(["--urls", "http://127.0.0.1:0"], o => o.DatabasePath = Path.Combine(dir, "rewards.db"), logging: l => l.SetMinimumLevel(LogLevel.Warning),
    configureOperator: o => { o.ReportsPerAddressPerMinute = 0; o.PasswordHash = OperatorPassword.Hash(password); });
await app.StartAsync();
string url = app.Urls.Single().TrimEnd('/');
Console.WriteLine($"bots: backend at {url}, {games} games on {parallel} processes");

var results = new ConcurrentBag<(int level, string result)>();
int done = 0, failed = 0;
var watch = Stopwatch.StartNew();
var line = new Regex(@"level=(\d+) result=(\w+)");
await Parallel.ForEachAsync(Enumerable.Range(0, games), new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (i, token) =>
{
    // Deals levels out in turn: with 10 levels, game 0 plays level 1, game 9 level 10 and game 10
    // level 1 again.
    int level = 1 + i % levels;
    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // Each game gets its own seed and data folder, so parallel games share no saved state.
    foreach (var a in new[] { game, "--headless", "--autoplay", "--level", level.ToString(), "--seed", (i + 1).ToString(), "--backend", url,
                 "--data-dir", Path.Combine(dir, "g" + i) })
        info.ArgumentList.Add(a);
    using var p = Process.Start(info)!;
    // Both streams are read from before the wait, because a child blocks once a pipe nobody reads
    // is full. The error text itself is dropped.
    var stdout = p.StandardOutput.ReadToEndAsync(token);
    _ = p.StandardError.ReadToEndAsync(token);
    await p.WaitForExitAsync(token);
    var m = line.Match(await stdout);
    // The level comes from the game's own output, not from the request. A game that exits with an
    // error or prints no result line counts as failed and stays out of the comparison.
    if (p.ExitCode == 0 && m.Success) results.Add((int.Parse(m.Groups[1].Value), m.Groups[2].Value));
    else Interlocked.Increment(ref failed);
    // The value returned by the increment is unique to this game, so no two games print the same
    // progress line.
    int n = Interlocked.Increment(ref done);
    if (n % 25 == 0 || n == games)
    {
        // Average time per finished game times the games left: 250 of 1000 done in 60 s gives 0.24
        // × 750 = 180 s.
        double eta = watch.Elapsed.TotalSeconds / n * (games - n);
        Console.WriteLine($"bots: {n}/{games} games ({100 * n / games}%), {failed} failed, about {eta:0} s left");
    }
});

var levelsSeen = await app.Services.GetRequiredService<Collectors>().Levels();
int mismatches = 0;
foreach (var group in results.GroupBy(r => r.level).OrderBy(g => g.Key))
{
    var s = levelsSeen.FirstOrDefault(l => l.Level == group.Key);
    long wins = group.Count(r => r.result == "win"), losses = group.Count(r => r.result == "lose");
    // A level the backend has no row for is a mismatch too. Levels with no successful game are not
    // looped over, but their failures already make the exit code 1.
    bool same = s != null && s.Starts == group.Count() && s.Wins == wins && s.Losses == losses;
    if (!same) mismatches++;
    Console.WriteLine($"bots: level {group.Key}: played {group.Count()} (won {wins}, lost {losses}); backend starts={s?.Starts} wins={s?.Wins} losses={s?.Losses} {(same ? "ok" : "MISMATCH")}");
}

if (screenshot != null)
{
    var chromium = Environment.GetEnvironmentVariable("REBOUND_CHROMIUM") ?? "/usr/bin/chromium";
    // A missing browser skips the picture and leaves the exit code alone.
    if (!File.Exists(chromium)) Console.WriteLine("bots: no Chromium, no screenshot");
    else
    {
        using var pw = await Microsoft.Playwright.Playwright.CreateAsync();
        await using var browser = await pw.Chromium.LaunchAsync(new() { ExecutablePath = chromium, Headless = true, Args = ["--no-sandbox"] });
        var page = await browser.NewPageAsync(new() { ViewportSize = new() { Width = 1100, Height = 900 } });
        await page.GotoAsync(url + "/console/login");
        await page.FillAsync("input[name=password]", password);
        await page.ClickAsync("button:has-text('Log in')");
        // Waits for an element of the page after login, so the next navigation does not cut the
        // login short.
        await page.WaitForSelectorAsync("#withdrawals");
        await page.GotoAsync(url + "/console/levels");
        await page.ScreenshotAsync(new() { Path = screenshot, FullPage = true });
        Console.WriteLine("bots: console screenshot " + screenshot);
    }
}

// The backend stops before the folder goes, since its database file lies inside. A folder that
// cannot be deleted does not change the result.
await app.StopAsync();
try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
Console.WriteLine($"bots games={games} played={results.Count} failed={failed} levels_mismatched={mismatches} seconds={watch.Elapsed.TotalSeconds:0}");
return failed == 0 && mismatches == 0 ? 0 : 1;

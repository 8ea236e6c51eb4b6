namespace Rebound.Tests.Balls;

/// <summary>Many levels played by the bot in one process.</summary>
public class AutoplayBatchTests
{
    [Fact]
    public void A_range_of_levels_plays_each_level_as_a_single_run_would_and_sums_them_up()
    {
        var lines = new List<AutoplayResult>();
        var summary = AutoplayBatch.Run(3, 5, GameMode.Normal, seed: 3, lines.Add);

        Assert.Equal(new[] { 3, 4, 5 }, lines.Select(r => r.Level));
        // A level played after others in the same process ends exactly as it does alone.
        Assert.Equal(AutoplayRunner.Run(5, GameMode.Normal, seed: 3), lines[2]);
        Assert.Equal(3, summary.Levels);
        Assert.Equal(lines.Count(r => r.Result == AutoplayResult.Win), summary.Wins);
        Assert.Matches(@"^levels=3 wins=\d ms_per_level=\d+\.\d peak_rss_mb=\d+$", summary.Line);
        Assert.True(summary.PeakRssMb > 0);
    }

    [Fact]
    public void A_played_level_leaves_nothing_of_its_world_behind()
    {
        // Anything static that a level's objects subscribe to and never leave keeps the whole world alive: memory
        // then grows by megabytes a level over a long batch.
        var worlds = new List<WeakReference>();
        int thread = Environment.CurrentManagedThreadId;
        void Track(Rebound.Engine.Hosting.HeadlessHost h)
        {
            if (Environment.CurrentManagedThreadId == thread) worlds.Add(new WeakReference(h.World));
        }
        Rebound.Engine.Hosting.HeadlessHost.Created += Track;
        try { AutoplayBatch.Run(1, 2, GameMode.Normal, seed: 3); }
        finally { Rebound.Engine.Hosting.HeadlessHost.Created -= Track; }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(2, worlds.Count);
        Assert.False(worlds[0].IsAlive, "the first level's world is still reachable after the second level");
    }

    [Theory]
    [InlineData("1-200", 1, 200, null)]
    [InlineData("7-7", 7, 7, null)]
    [InlineData("5-2", null, null, "--levels takes FIRST-LAST, e.g. 1-200")]
    [InlineData("0-3", null, null, "--levels takes FIRST-LAST, e.g. 1-200")]
    [InlineData("12", null, null, "--levels takes FIRST-LAST, e.g. 1-200")]
    public void The_command_line_reads_a_level_range(string range, int? from, int? to, string? error)
    {
        var o = CommandLine.Parse(new[] { "--headless", "--autoplay", "--levels", range, "--mode", "Normal" });
        Assert.Equal(error, o.Error);
        if (error != null) return;
        Assert.Equal(from, o.LevelsFrom);
        Assert.Equal(to, o.LevelsTo);
    }
}

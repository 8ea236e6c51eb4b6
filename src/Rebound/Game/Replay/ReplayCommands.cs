using Rebound.Engine;
using tavo.uiframework;

/// <summary>The command line's recorded games: headless record and replay, and the window's session that does both.</summary>
public static class ReplayCommands
{
    /// <summary>Reads a replay and checks it belongs to this build; null with the message printed when it cannot be played.</summary>
    public static GameRecord? Load(string path)
    {
        GameRecord record;
        try { record = GameRecord.Load(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"Cannot read the replay {path}: {e.Message}");
            return null;
        }
        if (record.RefusalForThisBuild() is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            return null;
        }
        return record;
    }

    /// <summary>Plays a replay headless and prints its result line; 0 when it followed its record to the recorded hash.</summary>
    public static int ReplayHeadless(string path, float? fps)
    {
        var record = Load(path);
        if (record == null) return 2;
        var options = new AutoplayRunner.Options { Replay = record, FrameTime = fps is { } f ? 1f / f : 0.02f };
        var r = AutoplayRunner.Run(record.Level, record.Mode, record.Seed, options);
        Console.WriteLine("replay " + r.Line);
        return r.Note == null && r.Hash == record.EndHash ? 0 : 1;
    }

    /// <summary>Autoplays headless with the shots recorded into <paramref name="path"/>.</summary>
    public static int RecordHeadless(string path, int level, GameMode mode, int seed, float? fps, int? maxRounds)
    {
        GameRecord? record = null;
        var options = new AutoplayRunner.Options { Recorded = r => record = r };
        if (fps is { } f) options = options with { FrameTime = 1f / f };
        if (maxRounds is { } n) options = options with { MaxRounds = n };
        var result = AutoplayRunner.Run(level, mode, seed, options);
        Console.WriteLine(result.Line);
        if (record == null) return 1;
        record.Save(path);
        Console.WriteLine($"recorded {record.Shots.Count} shots to {path}");
        return result.Result == AutoplayResult.Error ? 1 : 0;
    }
}

/// <summary>
/// In the window: records the game about to start, or plays a record back on it. A recording is saved when the
/// game ends or the window closes; a replay closes the level preview itself, reports when its end step is run
/// and then closes the window (a second later, so its end can be seen).
/// </summary>
public sealed class ReplaySession : Component
{
    private GameRecorder? recorder;
    private GameReplayer? replayer;
    private bool started;

    public string? RecordPath { get; set; }
    public GameRecord? Replay { get; set; }
    /// <summary>After a replay's end: whether it followed its record to the recorded hash.</summary>
    public bool? ReplayMatched { get; private set; }

    /// <summary>Call right before the game is started.</summary>
    public void BeginGame(int level, GameMode mode, int seed)
    {
        if (Replay != null) replayer = GameReplayer.Begin(World, Replay);
        else if (RecordPath != null)
        {
            recorder = GameRecorder.Begin(World, level, mode, seed);
            World.Quitting += FinishRecording;
        }
    }

    protected override void OnUpdate()
    {
        var brick = BrickManager.Instance;
        if (brick == null) return;
        if (replayer != null)
        {
            if (!brick.isGameStart && !started && GameUIManager.GetInstance().GetUI<MapPreviewWindow>() != null)
            {
                GameUIManager.GetInstance().CloseUI<MapPreviewWindow>();
                brick.isGameStart = true;
            }
            if (brick.isGameStart) started = true;
            if (replayer.Finished && Replay != null)
            {
                Console.WriteLine($"replay finished: {replayer.ShotsFired} shots hash={replayer.Hash}" + (replayer.Problem != null ? " (" + replayer.Problem + ")" : ""));
                ReplayMatched = replayer.Problem == null && replayer.Hash == Replay.EndHash;
                Replay = null;
                World.Delay(1f, AppExit.Request, unscaled: true);
            }
            return;
        }
        if (recorder == null) return;
        if (brick.isGameStart) started = true;
        else if (started) recorder.RequestFinish();
        if (recorder.Finished) FinishRecording();
    }

    private void FinishRecording()
    {
        if (recorder == null || RecordPath == null) return;
        var record = recorder.Finish();
        recorder = null;
        World.Quitting -= FinishRecording;
        try
        {
            record.Save(RecordPath);
            Console.WriteLine($"recorded {record.Shots.Count} shots to {RecordPath} hash={record.EndHash}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not save the recording {RecordPath}: {e.Message}");
        }
    }
}

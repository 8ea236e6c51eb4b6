using System.Numerics;
using Rebound.Engine;

/// <summary>
/// Records the game that starts now: reseeds the play stream with the game's seed, then notes every shot, and
/// every other input of the player (<see cref="GameInputs"/>), with the number of fixed steps run since the game
/// became playable (the input takes effect before the next step). Steps are counted from there because the
/// loading before it takes frames, not steps, while nothing moves.
/// </summary>
public sealed class GameRecorder
{
    private readonly World world;
    private long start = -1;
    private bool finished;

    private GameRecorder(World world, GameRecord record)
    {
        this.world = world;
        Record = record;
        BallManager.ShotStarted += OnShot;
        GameInputs.Performed += OnInput;
        world.FixedStepStarting += OnStep;
    }

    /// <summary>The game takes a shot: where a recording's step count starts.</summary>
    internal static bool Playable() => BallManager.Instance is { } launcher && launcher.ShootCheck();

    private void OnStep()
    {
        if (start < 0 && Playable()) start = world.FixedStepCount - 1;
        if (start >= 0) world.FixedStepStarting -= OnStep;
    }

    public GameRecord Record { get; }

    /// <summary>Call right before the level is started.</summary>
    public static GameRecorder Begin(World world, int level, GameMode mode, int seed)
    {
        Rng.Shared = new Rng(seed);
        var screen = world.Input.ScreenSize;
        return new GameRecorder(world, new GameRecord
        {
            Level = level, Mode = mode, Seed = seed, ScreenWidth = (int)screen.X, ScreenHeight = (int)screen.Y,
        });
    }

    private void OnShot(Vector2 target)
    {
        if (World.Current != world) return;
        if (start < 0) start = world.FixedStepCount;
        Record.Shots.Add(new GameRecord.Shot(world.FixedStepCount - start, target));
    }

    private void OnInput(GameInputKind kind, int arg)
    {
        if (World.Current != world) return;
        // Before the game is playable (the preview, the count-in) nothing the player does changes play.
        if (start < 0) return;
        Record.Inputs.Add(new GameRecord.Input(world.FixedStepCount - start, kind, arg, Record.Shots.Count));
    }

    /// <summary>True once the end step and its hash are in the record.</summary>
    public bool Finished => finished;

    /// <summary>
    /// Asks the recording to stop: it ends right after the next fixed step, where a replay takes its hash too
    /// (the state between two steps is the same at every frame rate, the state mid-frame need not be).
    /// </summary>
    public void RequestFinish()
    {
        if (finished || stopping) return;
        stopping = true;
        BallManager.ShotStarted -= OnShot;
        GameInputs.Performed -= OnInput;
        world.FixedStepStarting -= OnStep;
        world.FixedStepStarting += OnStopStep;
    }

    private bool stopping;

    private void OnStopStep()
    {
        world.FixedStepStarting -= OnStopStep;
        world.AfterStep(() => Complete());
    }

    /// <summary>Stops at once (the window closing: no step follows): the hash is that of the state now.</summary>
    public GameRecord Finish()
    {
        if (!finished)
        {
            world.FixedStepStarting -= OnStopStep;
            world.FixedStepStarting -= OnStep;
            BallManager.ShotStarted -= OnShot;
            GameInputs.Performed -= OnInput;
            Complete();
        }
        return Record;
    }

    private void Complete()
    {
        if (finished) return;
        finished = true;
        if (start < 0) start = world.FixedStepCount;
        Record.EndStep = world.FixedStepCount - start;
        Record.EndHash = PlayStateHash.Compute();
    }
}

/// <summary>
/// Plays a record back on the game that starts now: reseeds the play stream, counts steps from the moment the
/// game is playable, fires each shot and applies each other input at the start of the step after the one it was
/// recorded after (in the recorded order), and takes the play-state hash right after the record's end step.
/// </summary>
public sealed class GameReplayer
{
    private readonly World world;
    private readonly GameRecord record;
    private long start = -1;
    private int next, nextInput;

    private GameReplayer(World world, GameRecord record)
    {
        this.world = world;
        this.record = record;
        world.FixedStepStarting += OnStep;
        world.BeforeFixedStep += OnBetweenSteps;
    }

    public bool Finished { get; private set; }
    /// <summary>The play-state hash after the end step.</summary>
    public string? Hash { get; private set; }
    /// <summary>Why the replay could not follow its record (a shot the game would not take), or null.</summary>
    public string? Problem { get; private set; }
    public int ShotsFired { get; private set; }

    /// <summary>Call right before the level is started.</summary>
    public static GameReplayer Begin(World world, GameRecord record)
    {
        Rng.Shared = new Rng(record.Seed);
        return new GameReplayer(world, record);
    }

    private void OnStep()
    {
        if (Finished) return;
        if (start < 0)
        {
            if (!GameRecorder.Playable()) return;
            start = world.FixedStepCount - 1;
        }
        long done = world.FixedStepCount - 1 - start;
        if (done >= record.EndStep && record.EndStep >= 0) { Finish(); return; }
        while (true)
        {
            bool shotDue = next < record.Shots.Count && record.Shots[next].Step <= done;
            // An input given after a shot of the same moment follows that shot (inside the step, as close as a
            // replay comes); the others were applied before the step began.
            if (ApplyDueInputs(done, shotDue)) continue;
            if (!shotDue) break;
            var shot = record.Shots[next++];
            var launcher = BallManager.Instance;
            if (launcher == null || !launcher.ShootCheck())
            {
                Problem ??= $"shot {next} (after step {shot.Step}) could not be fired: the game was not ready for it";
                continue;
            }
            launcher.Shoot(shot.Target);
            ShotsFired++;
        }
        if (record.EndStep >= 0 && done + 1 >= record.EndStep) world.AfterStep(Finish);
    }

    /// <summary>Between step N and N+1, outside a step, with the count still at N: as in the recording.</summary>
    private void OnBetweenSteps()
    {
        if (Finished || start < 0) return;
        long done = world.FixedStepCount - start;
        bool shotDue = next < record.Shots.Count && record.Shots[next].Step <= done;
        while (ApplyDueInputs(done, shotDue)) { }
    }

    /// <summary>Applies the next recorded input if it is due and no earlier shot is still to go; true when one was applied.</summary>
    private bool ApplyDueInputs(long done, bool shotDue)
    {
        if (nextInput >= record.Inputs.Count) return false;
        var input = record.Inputs[nextInput];
        if (input.Step > done || shotDue && input.ShotsBefore > next) return false;
        nextInput++;
        if (GameInputs.Apply(input.Kind, input.Arg) is { } why)
            Problem ??= $"input {nextInput} ({input.Kind} after step {input.Step}) could not be replayed: {why}";
        return true;
    }

    private void Finish()
    {
        if (Finished) return;
        Finished = true;
        world.FixedStepStarting -= OnStep;
        world.BeforeFixedStep -= OnBetweenSteps;
        Hash = PlayStateHash.Compute();
        if (record.EndHash != null && Hash != record.EndHash)
            Problem ??= $"the game ended in state {Hash}, the record in {record.EndHash}";
    }
}

/*
 * Drives a game frame by frame from a seed and collects the rules it breaks. Play builds the scene
 * through Start, then loops: Act gives at most one kind of player action, Step runs one frame,
 * Check compares the state with what this class has kept from earlier frames, and Finished decides
 * whether to go on. The actions and the checks share state: Spend books diamonds, roundDirty
 * excuses a round from the ball count, pauseFrames stops the timers and endFrames tells Finished
 * that the end is handled. Report gathers the violations that Play returns with the step and shot
 * counts.
 */
using System.Globalization;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Tweening;
using tavo.uiframework;

/// <summary>
/// One soak game on the real scene: a restless player (<see cref="Act"/>) and the invariants checked after every
/// fixed step (<see cref="Check"/>). A broken invariant is reported once per game.
/// </summary>
public sealed class SoakGame
{
    /// <summary>How far (world units) a ball may reach outside the field or into a live block before it counts.</summary>
    public const float FieldTolerance = GameSetting.BallRadius * 0.5f;
    /// <summary>
    /// Taken off the ball's radius in Check's overlap test, so a ball counts as inside a block when
    /// a circle of 0.9 radius overlaps it; a ball just touching a face while it bounces does not.
    /// </summary>
    public const float BlockTolerance = GameSetting.BallRadius * 0.1f;

    private static readonly PropsType[] Props = Enum.GetValues<PropsType>();

    private readonly HeadlessHost host;
    private readonly int game;
    private readonly SoakRunner.Options options;
    /// <summary>
    /// The player's own stream, separate from Rng.Shared, which SoakRunner seeds for the game
    /// itself. The order of draws decides the whole game, so an added or removed draw changes what
    /// a given seed plays from that point on.
    /// </summary>
    private readonly Rng rng;
    private readonly List<SoakRunner.Violation> violations = new();
    /// <summary>
    /// Names of the invariants already broken. Report uses it to drop repeats, and Finished looks
    /// up some of these names to end the game.
    /// </summary>
    private readonly HashSet<string> reported = new();
    /// <summary>
    /// Scratch list for the overlap query, cleared before each use so that a frame with many balls
    /// allocates no list per ball.
    /// </summary>
    private readonly List<Block> overlapping = new();

    /// <summary>
    /// Null until Start has run, and so are launcher and bot; Report can be called before that and
    /// reads them with null checks.
    /// </summary>
    private SceneRefs scene = null!;
    private BallManager launcher = null!;
    private AutoplayBot bot = null!;
    private GameMode mode;
    private int level;
    private long steps;
    private int shots;
    private int restarts;
    /// <summary>
    /// Set by the LevelLoadFailed handler; it ends both the wait in WaitForBoard and the loop in
    /// Play.
    /// </summary>
    private string? loadError;

    // the restless player
    private int idleFrames, idleTarget, pauseFrames, endFrames;
    // the ball count of the round in flight
    private bool flying;
    private int roundStartCount, roundTemp;
    /// <summary>
    /// The ball objects themselves, not just their number, so the round's end can tell a ball that
    /// came back from a new one in its place.
    /// </summary>
    private List<Ball> roundStartBalls = new();
    /// <summary>
    /// True once a take-back or a recall was tried in this round: the balls may then differ by
    /// rule, so the conservation checks are skipped. The next round's start clears it.
    /// </summary>
    private bool roundDirty;
    private double roundSeconds, stuckSeconds;
    // the diamond ledger of the running game
    private int expectedDiamonds, lastGameDiamonds;
    private bool ledgerOpen;
    private bool endChecked;

    public SoakGame(HeadlessHost host, int game, SoakRunner.Options options, Rng rng)
    {
        this.host = host;
        this.game = game;
        this.options = options;
        this.rng = rng;
    }

    private BlockManager Board => scene.Board;
    private BrickManager Brick => scene.Brick;
    private static GameUIManager UI => GameUIManager.GetInstance();

    public SoakRunner.GameResult Play()
    {
        void OnLog(LogEntry e)
        {
            if (e.Level == LogLevel.Error) Report("error-log", e.Message.Replace('\n', ' '));
        }
        Log.Message += OnLog;
        // Set here but not put back here: SoakRunner.PlayGame saves the earlier handler and
        // restores it, while the log subscription is removed in the finally below.
        Tween.ErrorHandler = e => Report("tween-error", e.Message);
        try
        {
            // Inside the try, so an exception while the scene is built becomes a violation of this
            // game and the run goes on to the next one.
            Start();
            while (loadError == null && !Finished())
            {
                Act();
                Step();
                options.AfterEachStep?.Invoke();
                Check();
            }
        }
        catch (Exception e)
        {
            Report("exception", e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            Log.Message -= OnLog;
        }
        return new SoakRunner.GameResult(game, steps, shots, violations, $"{mode} level {level}");
    }

    // ---- the game ----

    private void Start()
    {
        scene = GameScene.Build(host.World);
        AutoplayRunner.EnsureSceneParts();
        host.RunFrames(2);
        launcher = BallManager.Instance!;
        bot = new AutoplayBot(host, rng.Range(0, int.MaxValue));
        // Subscribed before the level starts, so a failure raised during the start call is caught
        // too.
        Brick.LevelLoadFailed += e => loadError = e;
        // A player with diamonds to spend: every prop press acts, bought or owned.
        PlayerDataManager.Instance.AddDiamond(20000, false);

        // The upper bound of Range is exclusive: 0 to 5 gives Normal (60%), 6 and 7 Infinite
        // (20%), 8 and 9 Hundred (20%).
        int pick = rng.Range(0, 10);
        mode = pick < 6 ? GameMode.Normal : pick < 8 ? GameMode.Infinite : GameMode.Hundred;
        // Half of the games draw from levels 1 to 30 and half from the full range, so the early
        // levels are played more often than an even draw would give.
        level = rng.Range(0, 2) == 0 ? rng.Range(1, 31) : rng.Range(1, GameSetting.MaxLevel + 1);
        scene.Level.currLevel = level;
        if (mode == GameMode.Normal) Brick.StartLevel(level);
        else
        {
            Brick.gameMode = mode;
            Brick.StartGame();
        }
        WaitForBoard();
    }

    private void WaitForBoard()
    {
        UI.CloseUI<ChoseLevelWindow>();
        // The && terms group before the ||, so the wait ends when launcher, balls and blocks are
        // all there or when loading failed. After a failed load only the second report is made.
        if (!host.RunUntil(() => launcher.isInit && launcher.AllBallList != null && Board.mapBlocks != null || loadError != null, 5f))
            Report("start", "the game did not start");
        if (loadError != null) Report("start", "level did not load: " + loadError);
        // A new board starts with fresh books: the next running Check takes a new diamond
        // baseline, and a round cut off by the restart is not judged.
        ledgerOpen = false;
        endChecked = false;
        flying = false;
    }

    private bool Finished()
    {
        // A game that cannot go on is reported once and left.
        if (reported.Contains("round-never-ends") || reported.Contains("stuck") || reported.Contains("exception") || reported.Contains("start")) return true;
        if (host.Elapsed > options.MaxGameSeconds)
        {
            Report("game-never-ends", $"{host.Elapsed:0} s of game time");
            return true;
        }
        // No running game can mean the preview or the end. endFrames is negative only after
        // ActAtEnd has finished with the game, so the preview does not end the loop.
        if (!Brick.isGameStart) return endFrames < 0;
        // At the shot limit the game still plays on until the launcher can shoot and the board is
        // still, so the last round is checked to its end.
        return shots >= options.MaxShotsPerGame && launcher.canShoot && !Board.isMove;
    }

    private void Step()
    {
        host.RunFrame();
        steps++;
    }

    // ---- the restless player ----

    private void Act()
    {
        // While a pause lasts the player does nothing else; the frame that brings the count to 0
        // resumes the balls and also takes no other action.
        if (pauseFrames > 0)
        {
            if (--pauseFrames == 0) launcher.PauseAllBall(false);
            return;
        }
        if (UI.GetUI<MapPreviewWindow>() is { } preview && !Board.isGameWin)
        {
            // The preview waits a moment, then its start button is pressed.
            if (rng.Range(0, 20) == 0) preview.startGame();
            return;
        }
        if (!Brick.isGameStart)
        {
            ActAtEnd();
            return;
        }
        endFrames = 0;

        bool resting = launcher.isBallFlyOver;
        if (launcher.ShootCheck())
        {
            // Counts just the frames on which a shot is possible. idleTarget starts at 0, so the
            // first action comes at once; later ones wait 1 to 39 such frames.
            if (++idleFrames < idleTarget) return;
            idleFrames = 0;
            idleTarget = rng.Range(1, 40);
            // Of 100 rolls, 18 press a prop, 6 take back, 3 pause and 73 shoot. Once the shot
            // limit is reached those 73 do nothing.
            int r = rng.Range(0, 100);
            if (r < 18) PressProp();
            else if (r < 24) TakeBack(twice: rng.Range(0, 2) == 0);
            else if (r < 27) Pause();
            else if (shots < options.MaxShotsPerGame) Shoot();
            return;
        }
        // Rolled every frame, hence the small odds: per 1000 mid-flight frames about 4 prop
        // presses, 2 take-backs, 1 recall and 2 pauses.
        int roll = rng.Range(0, 1000);
        if (!resting)
        {
            // Mid-flight.
            if (roll < 4) PressProp();
            else if (roll < 6) TakeBack(twice: rng.Range(0, 3) == 0);
            else if (roll < 7) Recall();
            else if (roll < 9) Pause();
        }
        else if (Board.isMove || launcher.isPlayEffect)
        {
            // During a row advance or another prop's animation.
            if (roll < 40) PressProp();
            else if (roll < 50) TakeBack(twice: false);
        }
    }

    private void Shoot()
    {
        Vector2 dir;
        if (rng.Range(0, 2) == 0) dir = bot.PickAim();
        else
        {
            // The angle is measured from straight up, so sine gives X and cosine Y: 0 degrees is
            // (0, 1) and 74 degrees about (0.96, 0.28). Within this range every aim points upward.
            float a = rng.Range(-74f, 74f) * MathUtil.Deg2Rad;
            dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        }
        // The bot's own count tells whether the shot was taken; a refused one does not use up the
        // shot limit, though steps rises either way.
        int before = bot.Shots;
        bot.Fire(dir);
        steps++;
        if (bot.Shots > before) shots++;
    }

    private void PressProp()
    {
        var hud = MainGameWindow.Instance?.mainGameCtrl;
        if (hud?.PropsList == null) return;
        var type = Props[rng.Range(0, Props.Length)];
        var item = hud.PropsList.SceneObject.GetComponentsInChildren<PropsItem>().FirstOrDefault(i => i.propsType == type);
        if (item == null) return;
        if (type == PropsType.BackToLastMove) roundDirty = true;
        Spend(item.OnClick);
    }

    private void TakeBack(bool twice)
    {
        var hud = MainGameWindow.Instance?.mainGameCtrl;
        var item = hud?.PropsList?.SceneObject.GetComponentsInChildren<PropsItem>().FirstOrDefault(i => i.propsType == PropsType.BackToLastMove);
        if (item == null) return;
        roundDirty = true;
        Spend(item.OnClick);
        if (!twice) return;
        // The second press is refused by the spent button; a round change in between would let it act.
        Spend(item.OnClick);
    }

    private void Recall()
    {
        roundDirty = true;
        launcher.ResetAllBall();
    }

    private void Pause()
    {
        launcher.PauseAllBall(true);
        pauseFrames = rng.Range(5, 90);
    }

    /// <summary>Runs a press and books what it spent, so the ledger then checks everything else.</summary>
    private void Spend(Action press)
    {
        var player = PlayerDataManager.Instance;
        var score = ScoreManager.Instance;
        // Example: a press costs 100 and makes the board pay 5. The store changes by -95 and
        // gameDiamonds by 5, so -100 is booked here; Check adds the 5 itself when it sees
        // gameDiamonds grow. Without subtracting it here the 5 would count twice.
        int d0 = player.PlayerDiamond, g0 = score?.gameDiamonds ?? 0;
        press();
        int d1 = player.PlayerDiamond, g1 = score?.gameDiamonds ?? 0;
        expectedDiamonds += (d1 - d0) - (g1 - g0);
    }

    private void ActAtEnd()
    {
        // Waits until the 40th frame after the game stopped before looking at the stored results
        // or the windows.
        if (++endFrames < 40) return;
        CheckEnd();
        if (UI.GetUI<LoseChanceWindow>() != null)
        {
            if (rng.Range(0, 2) == 0) LoseChanceWindow.FreeReborn();
            else LoseChanceWindow.AutoClose();
            // Taking or refusing the second chance changes how the game ends, so the wait starts
            // again and the end is checked anew.
            endFrames = 0;
            endChecked = false;
            return;
        }
        // At most one restart, taken in 35% of the ends that reach this line. shots is not reset,
        // so the limit covers the game and its restart together.
        if (restarts < 1 && rng.Range(0, 100) < 35)
        {
            restarts++;
            Brick.EndGame();
            UI.CloseAllUI();
            if (mode == GameMode.Normal && rng.Range(0, 2) == 0) Brick.StartLevel(level = Math.Min(level + 1, GameSetting.MaxLevel));
            else Brick.StartGame();
            WaitForBoard();
            endFrames = 0;
            return;
        }
        endFrames = -1;
    }

    // ---- invariants ----

    private void Check()
    {
        var board = Board;
        var balls = launcher.AllBallList;
        if (balls == null || board.mapBlocks == null) return;
        bool running = Brick.isGameStart;
        float dt = host.FrameTime;

        // Every ball is inside the field and no flying ball is inside a live block.
        float l = GameSetting.GetLeftBound() - FieldTolerance, r = GameSetting.GetRightBound() + FieldTolerance;
        float b = GameSetting.GetBottomBound() - FieldTolerance, t = GameSetting.GetTopBound() + FieldTolerance;
        foreach (var ball in balls)
        {
            // Dead balls are skipped altogether; balls that are not moving are held to the field
            // bounds but not to the block test.
            if (!ball.IsAlive) continue;
            var p = ball.Position;
            if (p.X < l || p.X > r || p.Y < b || p.Y > t) Report("ball-outside-field", Fmt(p));
            if (!ball._beginMove) continue;
            overlapping.Clear();
            if (BallCast.LiveBlocksOverlapping(board, p, GameSetting.BallRadius - BlockTolerance, overlapping) > 0)
                Report("ball-inside-block", Fmt(p) + " in " + string.Join(",", overlapping.Select(o => $"{o.blockData!.rowIndex}:{o.blockData.columnIndex}/{o.blockData.blockType}")));
        }

        // The life total is the grid's; a won board holds no life.
        int sum = BlockManager.SumLife(board.AllBlockDatas);
        // The running total is compared with a sum taken afresh from the grid, so a drift shows at
        // the step where it arises.
        if (board.currAllLife != sum) Report("life-total", $"total {board.currAllLife} grid {sum}");
        if (board.isGameWin && !board.CheckGameWin()) Report("win-with-life", $"grid {sum}");

        var score = ScoreManager.Instance;
        // The n-th block broken in a round scores 10 n, so a round of n breaks has scored 5 n (n + 1).
        if (score != null && (score.currLevelScore < 0 || score.currRoundScore > score.currLevelScore
                              || score.currRoundScore != 5 * score.currRoundBlockCount * (score.currRoundBlockCount + 1)))
            Report("score", $"level {score.currLevelScore} round {score.currRoundScore} breaks {score.currRoundBlockCount}");

        // Diamonds change only by what the board pays and what the player spends.
        if (running && score != null)
        {
            int now = PlayerDataManager.Instance.PlayerDiamond;
            if (!ledgerOpen)
            {
                // The first running step takes the store as it stands, so nothing that happened
                // before it is judged.
                ledgerOpen = true;
                expectedDiamonds = now;
                lastGameDiamonds = score.gameDiamonds;
            }
            // Books the change since the last step: from 12 to 15 adds 3, and a fall is booked as
            // a negative amount.
            expectedDiamonds += score.gameDiamonds - lastGameDiamonds;
            lastGameDiamonds = score.gameDiamonds;
            if (now != expectedDiamonds)
            {
                Report("diamonds", $"store {now} expected {expectedDiamonds}");
                expectedDiamonds = now;
            }
        }
        else ledgerOpen = false;

        // Balls: a round ends in bounded time and gives back what it took (the hundred balls go by rule).
        bool inFlight = launcher.flyBallList.Count > 0;
        // The first step with balls in flight opens the round. The list is copied because the
        // launcher's own list can change before the round ends.
        if (inFlight && !flying)
        {
            flying = true;
            roundDirty = false;
            roundSeconds = 0;
            roundStartCount = balls.Count;
            roundStartBalls = balls.ToList();
            roundTemp = launcher.tempOneRoundBall;
        }
        if (flying)
        {
            roundSeconds += pauseFrames > 0 ? 0 : dt;
            if (roundSeconds > options.MaxRoundSeconds) Report("round-never-ends", $"{roundSeconds:0} s");
        }
        if (!inFlight && flying)
        {
            flying = false;
            if (!roundDirty && running)
            {
                // A kept count other than -1 must be met exactly. Otherwise the start count is a
                // minimum, since a round may gain balls: begun with 10, ending with 12 passes and
                // 9 is reported.
                int expected = roundTemp != -1 ? roundTemp : roundStartCount;
                bool ok = roundTemp != -1 ? balls.Count == expected : balls.Count >= expected;
                if (!ok) Report("balls-conserved", $"{balls.Count} after a round that began with {roundStartCount} (kept {roundTemp})");
                // Outside a hundred-ball round every ball fired comes back as itself.
                int lost = roundTemp == -1 ? roundStartBalls.Count(x => !x.IsAlive || !balls.Contains(x)) : 0;
                if (lost > 0) Report("balls-conserved", $"{lost} of the {roundStartCount} balls fired did not come back");
            }
        }
        if (running && launcher.isBallFlyOver && launcher.isHaveBallArrive)
        {
            if (balls.Count == 0) Report("no-balls", "the launcher has no ball");
            if (launcher.ballCount != balls.Count || launcher.currballAllCount != balls.Count)
                Report("ball-count", $"list {balls.Count} count {launcher.ballCount} all {launcher.currballAllCount}");
        }

        // A running game with every ball at rest accepts a shot again soon (unless the player holds a pause).
        if (running && launcher.isBallFlyOver && pauseFrames == 0 && !launcher.ShootCheck()) stuckSeconds += dt;
        else stuckSeconds = 0;
        // stuckSeconds measures one unbroken stretch: any step on which a shot is possible, a ball
        // flies or a pause holds sets it back to 0.
        if (stuckSeconds > options.MaxStuckSeconds) Report("stuck", $"move {board.isMove} effect {launcher.isPlayEffect} arrive {launcher.isHaveBallArrive}");
    }

    /// <summary>At a game's end the player record holds at least what the game reached.</summary>
    private void CheckEnd()
    {
        // While the second chance is on offer the game may still go on, so the check is put off
        // and endChecked stays false.
        if (endChecked || Board.isGameWin == false && UI.GetUI<LoseChanceWindow>() != null) return;
        endChecked = true;
        var player = PlayerDataManager.Instance;
        var score = ScoreManager.Instance;
        if (mode == GameMode.Hundred && score != null && player.PlayerHundredMaxScore < score.currLevelScore)
            Report("hundred-best", $"best {player.PlayerHundredMaxScore} score {score.currLevelScore}");
        if (mode == GameMode.Normal && Board.isGameWin && score != null && player.GetPlayerLevelData(level).starNum < score.currLevelStarCount)
            Report("level-stars", $"stored {player.GetPlayerLevelData(level).starNum} won {score.currLevelStarCount}");
        // The round counter is one behind the stored record: at currShootRound 9 the record must
        // be at least 10.
        if (mode == GameMode.Infinite && player.PlayerInfiniteMaxRound < Board.currShootRound + 1)
            Report("endless-best", $"best {player.PlayerInfiniteMaxRound} round {Board.currShootRound + 1}");
    }

    private void Report(string invariant, string detail)
    {
        // Repeats are dropped by name alone, whatever their detail. Finished compares the same
        // strings, so a renamed invariant must be renamed there too.
        if (!reported.Add(invariant)) return;
        var board = scene?.Board;
        string state = string.Create(CultureInfo.InvariantCulture,
            $"{mode} level {level} round {board?.currShootRound} balls {launcher?.AllBallList?.Count} flying {launcher?.flyBallList.Count} " +
            $"life {board?.currAllLife} score {ScoreManager.Instance?.currLevelScore} shots {shots}: {detail}");
        violations.Add(new SoakRunner.Violation(game, options.Seed, steps, invariant, state));
    }

    private static string Fmt(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.###}, {p.Y:0.###})");
}

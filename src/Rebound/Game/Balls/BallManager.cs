using System.Collections;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;

/// <summary>
/// The launcher: owns the balls of the current game, turns a release of the pointer into a shot that fires
/// them one after another, speeds flying balls up over time, moves the launch point to where the first ball
/// of a shot landed and, when the last ball is back, hands over to the board for the row advance. Also the
/// extra balls of add-ball blocks, the hundred-ball round, the super-aim clock, pausing and recalling.
/// </summary>
public partial class BallManager : Component
{
    private static readonly WorldLocal<BallManager?> instanceSlot = new();
    public static BallManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>Height of the count text above the launch point.</summary>
    public const float CountTextOffsetY = 0.32675f;
    /// <summary>Skin of the balls of a hundred-ball round.</summary>
    public const int OneRoundBallSkin = 10;

    public WorldText? ballCountText;
    public Vector2 _ballStartPos;
    public Vector2 _lastStartPos;
    public int _ballCount;
    public int startballAllCount;
    public int currballAllCount;
    public bool _isHaveBallArrive = true;
    public float _ballAcceSpeed;
    public int ballAccCount;
    public bool isInit;
    public int tempOneRoundBall = -1;
    public List<Ball> shootBallList = new();
    public List<Ball>? AllBallList;
    public List<Ball> flyBallList = new();
    public float mapAutoSpeedUpTimer;
    public Vector2 inputPos;
    public float _superAimTime = -1f;
    public bool isPlayEffect;
    public bool isPause;

    private Routine? shootRoutine;

    protected override void OnAwake()
    {
        Instance = this;
        GameInputManager.gameInputEvent.AddEventHandler(OnInputEventHandle);
        GameSetting.PlayerBallChangeFEvent.AddEventHandler(OnPlayerBallChange);
    }

    protected override void OnDestroy()
    {
        GameInputManager.gameInputEvent.RemoveEventHandler(OnInputEventHandle);
        GameSetting.PlayerBallChangeFEvent.RemoveEventHandler(OnPlayerBallChange);
        if (Instance == this) Instance = null;
    }

    // ---- state with side effects ----

    public Vector2 ballStartPos
    {
        get => _ballStartPos;
        set
        {
            _lastStartPos = _ballStartPos;
            _ballStartPos = value;
            if (ballCountText != null)
                ballCountText.Transform.LocalPosition = new Vector3(value.X, value.Y + CountTextOffsetY, 0f);
        }
    }

    public Vector2 lastStartPos => _lastStartPos;

    public int ballCount
    {
        get => _ballCount;
        set
        {
            _ballCount = value;
            if (ballCountText != null) ballCountText.Text = CountLabel(value);
        }
    }

    // The count labels up to a few thousand balls, all made together the first time one is asked for: the count
    // moves by one as every ball lands, and a landing allocates nothing.
    private static readonly string[] countLabels = Enumerable.Range(0, 4096)
        .Select(n => "x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string CountLabel(int n) =>
        (uint)n < (uint)countLabels.Length ? countLabels[n] : "x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool isHaveBallArrive
    {
        get => _isHaveBallArrive;
        set
        {
            _isHaveBallArrive = value;
            if (value) ShowCountText(true);
        }
    }

    public float ballAcceSpeed
    {
        get => _ballAcceSpeed;
        set
        {
            _ballAcceSpeed = value;
            SetBallSpeedValue(value);
        }
    }

    public float SuperAimTime
    {
        get => _superAimTime;
        set
        {
            _superAimTime = value;
            GameSetting.SuperAimChangeEvent.BroadCastEvent();
        }
    }

    public bool isBallFlyOver => flyBallList.Count == 0;
    public bool canShoot => isBallFlyOver && isHaveBallArrive;

    private void ShowCountText(bool show) => ballCountText?.SceneObject.SetActive(show);

    private void SetBallSpeedValue(float value)
    {
        if (AllBallList == null) return;
        foreach (var b in AllBallList) b.SetAcceSpeed(value);
    }

    // ---- a game's balls ----

    public void Init()
    {
        var mode = BrickManager.Instance?.gameMode ?? GameMode.Normal;
        float x = 0f;
        int n;
        switch (mode)
        {
            case GameMode.Infinite:
                n = 1;
                break;
            case GameMode.Hundred:
                x = Rng.Shared.Range(GameSetting.GetLeftBound() + GameSetting.BallRadius, GameSetting.GetRightBound() - GameSetting.BallRadius);
                n = 100;
                break;
            default:
                n = LevelManager.Instance?.levelData?.ballStartNum ?? 1;
                break;
        }
        ballStartPos = new Vector2(x, GameSetting.GetBottomBound() + GameSetting.BallRadius);
        startballAllCount = n;
        tempOneRoundBall = -1;
        CreateBall(n);
        SuperAimTime = -1f;
        isInit = true;
    }

    public void CreateBall(int ballStartNum)
    {
        DestroyBall();
        int n = Math.Max(0, ballStartNum);
        AllBallList = new List<Ball>(n);
        currballAllCount = n;
        var skin = CurrentSkin();
        for (int i = 0; i < n; i++)
        {
            var ball = TakeBall(ballStartPos);
            if (ball == null) break;
            ball.id = i;
            ball.SetImage(skin);
            AllBallList.Add(ball);
        }
        ballCount = n;
        ShowCountText(true);
    }

    public void DestroyBall()
    {
        StopAllBall();
        if (AllBallList != null)
        {
            for (int i = AllBallList.Count - 1; i >= 0; i--)
            {
                var ball = AllBallList[i];
                if (!ball.IsAlive) continue;
                ball.ResetState();
                PoolManager.Instance.RecyleObj(PoolType.ball, ball.SceneObject);
            }
        }
        AllBallList = null;
        // A pause belongs to the game whose balls it froze: the next game never starts paused.
        isPause = false;
        ShowCountText(false);
        flyBallList = new List<Ball>();
        DrawRay.Instance?.HideLine();
    }

    /// <summary>A ball from the pool, at rest under the launcher at <paramref name="localPos"/>.</summary>
    private Ball? TakeBall(Vector2 localPos)
    {
        var obj = PoolManager.Instance.GetObj(PoolType.ball);
        var ball = obj?.GetComponent<Ball>();
        if (obj == null || ball == null)
        {
            Log.Error("The ball template \"Prefabs/" + nameof(PoolType.ball) + "\" is missing or has no Ball.");
            return null;
        }
        obj.Transform.SetParent(Transform, false);
        ball.ResetState();
        ball.SetAcceSpeed(ballAcceSpeed);
        ball.PauseMove(isPause);
        obj.Transform.LocalPosition = new Vector3(localPos, 0f);
        return ball;
    }

    private static Sprite? CurrentSkin() => ImageManager.Instance?.GetSpriteByBallIndex(PlayerDataManager.Instance.currUseBall);

    private void OnPlayerBallChange()
    {
        if (AllBallList == null || tempOneRoundBall != -1) return;
        var skin = CurrentSkin();
        foreach (var b in AllBallList) b.SetImage(skin);
    }

    // ---- a shot ----

    public void SyncShootBallList()
    {
        shootBallList = AllBallList != null ? new List<Ball>(AllBallList) : new List<Ball>();
        flyBallList = new List<Ball>();
    }

    /// <summary>A shot is fired toward the point given (what a recorded game keeps of the player's aim).</summary>
    private static readonly WorldLocal<Action<Vector2>?> shotStartedHandlers = new();
    public static event Action<Vector2>? ShotStarted
    {
        add => shotStartedHandlers.Value += value;
        remove => shotStartedHandlers.Value -= value;
    }

    /// <summary>Fires every ball toward <paramref name="endPos"/>, the last of the list first, one every shot interval.</summary>
    public void Shoot(Vector2 endPos)
    {
        shotStartedHandlers.Value?.Invoke(endPos);
        // A take-back returns the game to this moment.
        BlockManager.Instance?.SaveShotStart();
        if (shootRoutine is { IsDone: false }) shootRoutine.Stop();
        shootRoutine = StartRoutine(ShootBall(new Vector3(endPos, 0f)));
    }

    private IEnumerator ShootBall(Vector3 endPos)
    {
        SyncShootBallList();
        mapAutoSpeedUpTimer = 0f;
        ballAcceSpeed = 0f;
        ballAccCount = 0;
        _isHaveBallArrive = false;
        ballCount = 0;
        ShowCountText(false);
        // The spacing is counted in fixed steps (ball k leaves on the first step at or past k intervals), so a
        // shot fans out the same way at every frame rate.
        float due = 0f, flown = 0f;
        for (int i = shootBallList.Count - 1; i >= 0; i--)
        {
            while (isPause) yield return Wait.FixedStep;
            var ball = shootBallList[i];
            if (!ball.IsAlive) continue;
            flyBallList.Add(ball);
            if (i == shootBallList.Count - 1) GameSetting.BallFlyStateChangeEvent.BroadCastEvent();
            ball.Shoot(endPos);
            due += GameSetting.ShootBallInterval;
            while (flown + 1e-5f < due)
            {
                yield return Wait.FixedStep;
                if (!isPause) flown += World.Clock.FixedDeltaTime;
            }
        }
        shootRoutine = null;
    }

    private void StopShootRoutine()
    {
        if (shootRoutine is { IsDone: false }) shootRoutine.Stop();
        shootRoutine = null;
    }

    public void OnFirstStop(Ball firstBall)
    {
        ballStartPos = firstBall.Position;
        isHaveBallArrive = true;
    }

    public void OnBallFlyOver(Ball ball)
    {
        // A ball that is not (or no longer) part of the shot must not count twice or end the round again.
        if (!flyBallList.Remove(ball)) return;
        ballCount += 1;
        if (flyBallList.Count > 0) return;
        Log.Info("OnBallFlyOver");
        GameSetting.BallFlyStateChangeEvent.BroadCastEvent();
        ClearOneRoundBall();
        BlockManager.Instance?.MapMove();
    }

    // ---- extra balls ----

    /// <summary>A ball hit an add-ball block: one, two or three new balls leave the block alongside it.</summary>
    public void AddFlyBall(Block block, Ball ball)
    {
        int type = block.blockData?.blockType ?? BlockType._0_Null;
        if (AllBallList != null && type is BlockType._21_AddOneBall or BlockType._22_AddTwoBall or BlockType._23_AddThreeBall)
        {
            var at = Transform.InverseTransformPoint(block.Transform.Position.XY());
            for (int k = 0; k < type - 20; k++)
            {
                var clone = TakeBall(at);
                if (clone == null) break;
                clone.id = AllBallList.Count;
                clone.CloneBall(ball);
                AllBallList.Add(clone);
                flyBallList.Add(clone);
                currballAllCount += 1;
            }
        }
        SoundManager.PlaySound(SoundManager.getBall);
    }

    /// <summary>Adds <paramref name="num"/> balls in the special skin for the coming round only.</summary>
    public void AddOneRoundBall(int num)
    {
        if (AllBallList == null || num <= 0) return;
        // A second boost in the same round keeps the count to return to, not the boosted one.
        if (tempOneRoundBall == -1) tempOneRoundBall = AllBallList.Count;
        for (int i = 0; i < num; i++)
        {
            var ball = TakeBall(ballStartPos);
            if (ball == null) break;
            ball.id = AllBallList.Count;
            AllBallList.Add(ball);
            currballAllCount += 1;
        }
        ballCount = currballAllCount;
        ShowOneRoundSkin();
    }

    private void ShowOneRoundSkin()
    {
        if (AllBallList == null) return;
        var special = ImageManager.Instance?.GetSpriteByBallIndex(OneRoundBallSkin);
        foreach (var b in AllBallList) b.SetImage(special);
    }

    /// <summary>After a round with the hundred balls, back to the balls there were before it.</summary>
    public void ClearOneRoundBall()
    {
        if (tempOneRoundBall == -1) return;
        Log.Info("ClearOneRoundBall");
        int n = tempOneRoundBall;
        tempOneRoundBall = -1;
        CreateBall(n);
    }

    /// <summary>What a take-back needs of the launcher to return to the moment a shot was fired.</summary>
    public readonly record struct ShotState(int BallCount, int TempOneRoundBall, Vector2 StartPos, Vector2 LastStartPos);

    public ShotState SaveShot() => new(AllBallList?.Count ?? 0, tempOneRoundBall, _ballStartPos, _lastStartPos);

    /// <summary>Lands every ball and puts the launcher back as it was when the shot of <paramref name="s"/> was fired.</summary>
    public void RestoreShot(ShotState s)
    {
        StopAllBall();
        _ballStartPos = s.StartPos;
        ballStartPos = s.StartPos;
        _lastStartPos = s.LastStartPos;
        CreateBall(s.BallCount);
        tempOneRoundBall = s.TempOneRoundBall;
        if (tempOneRoundBall != -1) ShowOneRoundSkin();
        mapAutoSpeedUpTimer = 0f;
        ballAccCount = 0;
        ballAcceSpeed = 0f;
        isHaveBallArrive = true;
    }

    // ---- stopping, recalling, pausing ----

    public void StopAllBall()
    {
        StopShootRoutine();
        if (AllBallList == null || flyBallList.Count == 0) return;
        isHaveBallArrive = true;
        foreach (var b in AllBallList) b.StopMove(false);
        ballCount = AllBallList.Count;
        flyBallList.Clear();
    }

    public void ResetAllBall()
    {
        StopShootRoutine();
        if (AllBallList == null || flyBallList.Count == 0) return;
        GameInputs.Raise(GameInputKind.Recall);
        isHaveBallArrive = true;
        foreach (var b in AllBallList) b.StopMove(true);
        ballCount = AllBallList.Count;
        flyBallList = new List<Ball>();
        BlockManager.Instance?.MapMove();
        ClearOneRoundBall();
        GameSetting.BallFlyStateChangeEvent.BroadCastEvent();
    }

    public void PauseAllBall(bool state)
    {
        if (AllBallList == null) return;
        if (isPause != state) GameInputs.Raise(GameInputKind.Pause, state ? 1 : 0);
        isPause = state;
        foreach (var b in AllBallList) b.PauseMove(state);
    }

    // ---- checks ----

    public bool ShootCheck()
    {
        var brick = BrickManager.Instance;
        return flyBallList.Count == 0 && isHaveBallArrive && !(BlockManager.Instance?.isMove ?? false)
               && !isPause && !isPlayEffect && brick != null && brick.isGameStart && isInit;
    }

    public bool ShowTipsCheck()
    {
        var brick = BrickManager.Instance;
        return !(BlockManager.Instance?.isMove ?? false) && !isPause && brick != null && brick.isGameStart && isInit;
    }
}

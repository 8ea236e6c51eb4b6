/*
 * Drives the score manager in a simulated board scene, either by breaking real blocks or by
 * setting a score and ending the level. Breaking a block adds points that rise within a round, and
 * a broadcast round-change event starts the count again except in hundred mode. LevelOver turns
 * the score into stars by the level's thresholds and saves better wins through PlayerDataManager.
 * LevelStart has to run before scoring, because it clears what the game before left behind.
 */
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Tests.Board;
using static Rebound.Tests.Board.BoardFixture;

namespace Rebound.Tests.Rewards;

/// <summary>Scoring a game, its floating numbers, and turning a level's score into stars and records.</summary>
public class ScoringTests : IDisposable
{
    private readonly BoardFixture f = new();
    public void Dispose() => f.Dispose();

    private ScoreManager Score => f.Scene.Score;
    private static PlayerDataManager Player => PlayerDataManager.Instance;

    /// <summary>
    /// Loads one row of five single-life blocks, then overrides the block count so the thresholds
    /// don't depend on the row. With 1000 the count is 100 and the thresholds are 1000, 700 and 50.
    /// </summary>
    private void LoadLevel(int level, int threeStarScore)
    {
        f.Scene.Level._currLevel = level;
        LoadRow(Row((1, 1), (1, 1), (1, 1), (1, 1), (1, 1)));
        // Thresholds: three = blocks × multiple, two = 70 % of it, one = 5 %.
        f.Scene.Level._levelData!.blockAllCount = threeStarScore / 10;
        Score.LevelStart();
    }

    // Twelve rows with the blocks in screen row 3.
    private void LoadRow((int, int)[] row) => f.Load(Enumerable.Range(0, 12).Select(r => r == 3 ? row : Empty()).ToArray());

    /// <summary>
    /// Ends a level with a given score without breaking blocks. The score is set after LevelStart,
    /// which would otherwise reset it to zero.
    /// </summary>
    private int Play(int level, int score, bool win)
    {
        f.Scene.Level._currLevel = level;
        Score.LevelStart();
        Score.currLevelScore = score;
        Score.LevelOver(win);
        return Score.currLevelStarCount;
    }

    [Fact]
    public void Breaks_in_a_round_score_ten_more_each_and_a_new_round_starts_again_at_ten()
    {
        LoadLevel(1, 1000);
        // The four breaks give 10 + 20 + 30 + 40 = 100. After the round change the fifth gives 10
        // again, so the level stands at 110 and the round at 10.
        for (int c = 0; c < 4; c++) f.Board.SubBlockLife(f.ScreenBlock(3, c), 1);
        Assert.Equal(100, Score.currLevelScore);
        Assert.Equal(100, Score.currRoundScore);

        GameSetting.BallShootRoundChangeEvent.BroadCastEvent();
        f.Board.SubBlockLife(f.ScreenBlock(3, 4), 1);
        Assert.Equal(110, Score.currLevelScore);
        Assert.Equal(10, Score.currRoundScore);
    }

    /// <summary>
    /// The first round scores 10 and the second 10 + 20. Taking the shot back drops those 30 and
    /// returns to the 10 held when the round began.
    /// </summary>
    [Fact]
    public void Taking_back_a_shot_removes_its_points_and_a_later_game_starts_at_zero()
    {
        LoadLevel(1, 1000);
        f.Board.SubBlockLife(f.ScreenBlock(3, 0), 1);
        GameSetting.BallShootRoundChangeEvent.BroadCastEvent();
        f.Board.SubBlockLife(f.ScreenBlock(3, 1), 1);
        f.Board.SubBlockLife(f.ScreenBlock(3, 2), 1);
        Score.BackToRoundStartScore();
        Assert.Equal(10, Score.currLevelScore);

        f.Scene.Brick.gameMode = GameMode.Hundred;
        Score.LevelStart();
        Assert.Equal(0, Score.currLevelScore);
    }

    /// <summary>
    /// The second break is worth 20 although a round change lies between the two: 10 + 20 = 30,
    /// where a level would give 20.
    /// </summary>
    [Fact]
    public void In_hundred_mode_round_changes_do_not_reset_the_count()
    {
        f.Scene.Brick.gameMode = GameMode.Hundred;
        LoadRow(Row((1, 1), (1, 1)));
        Score.LevelStart();
        f.Board.SubBlockLife(f.ScreenBlock(3, 0), 1);
        GameSetting.BallShootRoundChangeEvent.BroadCastEvent();
        f.Board.SubBlockLife(f.ScreenBlock(3, 1), 1);
        Assert.Equal(30, Score.currLevelScore);
    }

    [Fact]
    public void Clearing_the_whole_hundred_ball_board_records_the_best_score()
    {
        f.Scene.Brick.gameMode = GameMode.Hundred;
        f.Scene.Brick.isGameStart = true;
        LoadRow(Row((1, 1), (1, 1), (1, 1)));
        Score.LevelStart();
        // An old best of 20 lies below the 10 + 20 + 30 = 60 this board yields, so the win must
        // replace it.
        Player.PlayerHundredMaxScore = 20;
        for (int c = 0; c < 3; c++) f.Board.SubBlockLife(f.ScreenBlock(3, c), 1);

        Assert.True(f.Board.CheckGameOver(true));
        Assert.True(f.Board.isGameWin);
        Assert.Equal(60, Player.PlayerHundredMaxScore);
    }

    /// <summary>
    /// The scores sit on both sides of the limits: 700 earns two stars and 699 one, 50 earns one
    /// and 49 none. A lost game gets the same star count, though it isn't saved.
    /// </summary>
    [Theory]
    [InlineData(1000, 3)]
    [InlineData(700, 2)]
    [InlineData(699, 1)]
    [InlineData(50, 1)]
    [InlineData(49, 0)]
    public void Stars_follow_the_level_thresholds_for_wins_and_losses(int score, int stars)
    {
        LoadLevel(2, 1000);
        Assert.Equal(stars, Play(2, score, win: false));
        Assert.Equal(stars, Play(2, score, win: true));
    }

    /// <summary>
    /// Just the stars beyond the record are added: the first win gives 1, a three-star win adds 2
    /// for a total of 3, and a later two-star win adds 0 and keeps the best score. The lost game
    /// with 5000 points leaves the record at 1200.
    /// </summary>
    [Fact]
    public void Only_a_better_win_adds_stars_and_rewrites_the_record()
    {
        LoadLevel(3, 1000);
        Play(3, 100, win: false);
        Assert.Equal(0, Player.PlayerTotalStar);
        Assert.Equal(0, Player.GetPlayerLevelData(3).starNum);

        Play(3, 100, win: true);
        Assert.Equal((1, 1), (Score.currLevelStarAdd, Player.PlayerTotalStar));
        Play(3, 1200, win: true);
        Assert.Equal((2, 3), (Score.currLevelStarAdd, Player.PlayerTotalStar));
        Play(3, 800, win: true);
        Assert.Equal((0, 3), (Score.currLevelStarAdd, Player.PlayerTotalStar));
        var record = Player.GetPlayerLevelData(3);
        Assert.Equal((3, 1200), (record.starNum, record.maxScore));
        Play(3, 5000, win: false);
        Assert.Equal(1200, Player.GetPlayerLevelData(3).maxScore);
    }

    [Fact]
    public void A_break_floats_its_points_gold_over_the_block_then_the_number_goes()
    {
        LoadLevel(1, 1000);
        var block = f.ScreenBlock(3, 0);
        // Read before the hit, because the block has a single life and breaks with it.
        var at = block.Transform.LocalPosition;
        f.Board.SubBlockLife(block, 1);
        var popup = Popups().Single();
        Assert.Equal("10", popup.Text);
        Assert.Equal(ScoreText.ScoreColor, popup.Color);
        Assert.Equal(at.X, popup.Transform.Position.X, 3);

        // Down by 0.5, then up by 1.5 from there; gone after 1.05 s.
        var ys = new List<float>();
        // The limit of 200 frames ends the loop if the number doesn't disappear; the duration
        // check then fails in place of a hang.
        while (popup.IsAlive && ys.Count < 200)
        {
            ys.Add(popup.Transform.Position.Y);
            f.Host.RunFrames(1);
        }
        // The highest point is +1 and not +1.5, because the rise starts from the low point: -0.5 +
        // 1.5 = 1.
        Assert.Equal(at.Y - 0.5f, ys.Min(), 2);
        Assert.Equal(at.Y + 1f, ys.Max(), 1);
        Assert.InRange(ys.Count * f.Host.FrameTime, 1.0f, 1.15f);
        Assert.Empty(Popups());
    }

    /// <summary>
    /// Numbers already marked for removal are left out, since they can still be found in the world
    /// for a while.
    /// </summary>
    private List<WorldText> Popups() => f.Host.World.FindComponents<ScoreText>().Where(s => !s.IsDestroyPending).Select(s => s.GetComponent<WorldText>()!).ToList();

    /// <summary>
    /// Scores below 100 use the small font and 100 keeps the template's size. A diamond reward
    /// keeps that size even for a 2, and gets a plus sign and its own colour.
    /// </summary>
    [Theory]
    [InlineData(ScoreEffectType.Score, 90, "90", true)]
    [InlineData(ScoreEffectType.Score, 100, "100", false)]
    [InlineData(ScoreEffectType.DiamondReward, 2, "+2", false)]
    public void Score_text_styles_by_kind_and_size(ScoreEffectType type, int score, string text, bool small)
    {
        var template = Score.scoreText!;
        var obj = template.Instantiate();
        // The size is read before SetScore, which may change it on this copy.
        float templateSize = obj.GetComponent<WorldText>()!.Style.FontSize;
        obj.GetComponent<ScoreText>()!.SetScore(type, score);
        var label = obj.GetComponent<WorldText>()!;
        Assert.Equal(text, label.Text);
        Assert.Equal(small ? ScoreText.SmallFontSize : templateSize, label.Style.FontSize);
        Assert.Equal(type == ScoreEffectType.Score ? ScoreText.ScoreColor : ScoreText.DiamondColor, label.Color);
    }
}

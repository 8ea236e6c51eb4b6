using System.Numerics;
using Rebound.Engine;

namespace Rebound.Tests.Soak;

/// <summary>The soak's games play clean, and its checks catch a game that breaks the rules.</summary>
public class SoakTests
{
    private static readonly SoakRunner.Options Short = new() { Seed = 1, MaxShotsPerGame = 4 };

    /// <summary>Games of soak runs, the ones that once broke a rule among them.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 34)] // a cleared hundred-ball board: the best score stayed 0 next to 14310
    [InlineData(1, 36)] // a hundred-ball shot taken back: no ball left, the life total off by one
    [InlineData(1, 39)] // the first shot of level 2 taken back: no ball left, the game stuck
    [InlineData(2, 5)]  // paused mid-flight as a prop cleared the board: the next game started paused for good
    public void Seeded_games_keep_every_invariant(int seed, int game)
    {
        var r = SoakRunner.PlayGame(game, Short with { Seed = seed });
        Assert.True(r.Steps > 100, r.Description);
        Assert.Empty(r.Violations.Select(v => v.Line));
    }

    /// <summary>
    /// A soak game is its seed: played again with another stream for the looks (camera shakes, coin flights),
    /// it plays the same steps to the same states. Game 35 of seed 5 shoots while the camera shakes.
    /// </summary>
    [Fact]
    public void A_seeded_game_plays_the_same_whatever_the_cosmetic_stream_draws()
    {
        List<string> Play(int cosmeticSeed)
        {
            var states = new List<string>();
            var r = SoakRunner.PlayGame(35, new SoakRunner.Options { Seed = 5, AfterEachStep = () =>
            {
                if (states.Count == 0) Rng.Cosmetic = new Rng(cosmeticSeed);
                states.Add(PlayStateHash.Compute());
            } });
            Assert.Empty(r.Violations.Select(v => v.Line));
            states.Add($"steps={r.Steps} shots={r.Shots}");
            return states;
        }
        var first = Play(1);
        var second = Play(2);
        Assert.True(first.Count > 1000);
        Assert.Equal(first[^1], second[^1]);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_life_total_that_drifts_from_the_grid_is_reported_once_with_the_game_and_step()
    {
        bool broken = false;
        var r = SoakRunner.PlayGame(1, Short with
        {
            AfterEachStep = () =>
            {
                if (broken || BlockManager.Instance is not { mapBlocks: not null } board || !(BrickManager.Instance?.isGameStart ?? false)) return;
                board._currAllLife += 5;
                broken = true;
            },
        });
        var v = Assert.Single(r.Violations);
        Assert.Equal("life-total", v.Invariant);
        Assert.StartsWith("violation game=1 seed=1 step=", v.Line);
        Assert.Contains("invariant=life-total", v.Line);
    }

    [Fact]
    public void A_flying_ball_inside_a_live_block_is_reported()
    {
        var r = SoakRunner.PlayGame(1, Short with
        {
            AfterEachStep = () =>
            {
                var launcher = BallManager.Instance;
                var board = BlockManager.Instance;
                if (launcher?.flyBallList is not { Count: > 0 } flying || board?.mapBlocks == null) return;
                var live = board.mapBlocks.SelectMany(row => row).FirstOrDefault(b => b.blockData is { IsLive: true, blockType: BlockType._1_Normal } && b.SceneObject.ActiveInHierarchy);
                if (live != null) flying[0].Transform.Position = new Vector3(live.Transform.Position.XY(), 0);
            },
        });
        Assert.Contains(r.Violations, v => v.Invariant == "ball-inside-block");
    }

    [Fact]
    public void The_summary_counts_games_steps_and_violations()
    {
        var result = SoakRunner.Run(Short with { Games = 2 });
        Assert.Equal($"soak games=2 steps={result.Steps} violations=0", result.Summary);
        Assert.True(result.Steps > 0);
    }
}

/*
 * Runs several game worlds in one process and checks that static access to managers and settings
 * leads to the current world. One test switches World.Current between two fixtures and compares
 * what the statics return. Another plays the same seeds in turn and then on two threads, expecting
 * equal result lines. The last ends a game and follows its world through a weak reference until it
 * is collected.
 */
using System.Runtime.CompilerServices;
using Rebound.Engine;
using Rebound.Tests.Screens;
using tavo.uiframework;

namespace Rebound.Tests.Framework;

/// <summary>The game's managers and singletons belong to the world that made them.</summary>
public class WorldOwnershipTests
{
    /// <summary>
    /// Reads every static afresh on each call, so two calls under different current worlds give
    /// different objects.
    /// </summary>
    private static object?[] Singletons() =>
    [
        BrickManager.Instance, BallManager.Instance, BlockManager.Instance, LevelManager.Instance, ScoreManager.Instance,
        EffectManager.Instance, TipsManager.Instance, SoundManager.Instance, PlayerDataManager.Instance, PoolManager.Instance,
        MapManager.Instance, DrawRay.Instance, GameUIManager.GetInstance(), GameSetting.LevelChangeFEvent,
    ];

    [Fact]
    public void Two_game_worlds_in_one_process_each_have_their_own_singletons_and_state()
    {
        using var a = new GameFixture();
        a.StartGame(GameMode.Infinite);
        var mineA = Singletons();
        // A marker value no new world would hold: it must be absent in the second world and back
        // once the first is current again.
        GameSetting.leftBound = -123f;

        using var b = new GameFixture();
        var mineB = Singletons();
        Assert.All(mineB, s => Assert.NotNull(s));
        for (int i = 0; i < mineA.Length; i++) Assert.NotSame(mineA[i], mineB[i]);
        Assert.NotEqual(-123f, GameSetting.leftBound);
        Assert.False(b.Launcher.isInit);

        World.Current = a.Host.World;
        Assert.Equal(mineA, Singletons());
        Assert.Equal(-123f, GameSetting.leftBound);
        a.Host.RunFrames(5);
        Assert.True(a.Launcher.isInit);
    }

    [Fact]
    public void Games_played_on_two_threads_at_once_end_as_each_would_alone()
    {
        static string Play(int seed) => AutoplayRunner.Run(3, GameMode.Normal, seed).Line;
        // Played in this flow first: what a finished game leaves in the flow must not join the two games below.
        var alone = new[] { Play(4), Play(5) };
        // ToArray starts both tasks before either result is awaited, and LongRunning asks for a
        // thread each, so the games overlap.
        var together = new[] { 4, 5 }.Select(seed => Task.Factory.StartNew(() => Play(seed), TaskCreationOptions.LongRunning)).ToArray();
        Assert.Equal(alone, together.Select(t => t.Result));
    }

    /// <summary>
    /// Kept out of line so that the local references to the game end with this method's frame and
    /// cannot hold the world during the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndEnd()
    {
        var game = new GameFixture();
        game.StartGame(GameMode.Normal, 2);
        game.Host.RunSeconds(2f);
        var world = new WeakReference(game.Host.World);
        game.Dispose();
        return world;
    }

    [Fact]
    public void An_ended_game_world_is_not_kept_alive_by_any_static()
    {
        var world = Task.Run(PlayAndEnd).Result;
        // Several rounds, because an object freed by a finalizer can only be collected in a later
        // pass.
        for (int i = 0; i < 5 && world.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(world.IsAlive);
    }
}

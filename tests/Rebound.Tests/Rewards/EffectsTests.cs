/*
 * Runs the reward effects in a simulated board scene and reads their state after set spans of game
 * time. Rays are started through the scene's EffectManager, which lists the beams still alive. Won
 * diamonds start at a block and fly to a GetDiamondShowPlane if one exists, and the badge counts
 * them when they arrive. The badge therefore has to be created, and given a frame to set itself
 * up, before a win is shown.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Tests.Board;

namespace Rebound.Tests.Rewards;

/// <summary>Ray beams, the flight of won diamonds to the play screen's badge, and the badge itself.</summary>
public class EffectsTests : IDisposable
{
    private readonly BoardFixture f = new();
    public void Dispose() => f.Dispose();

    private EffectManager Effects => f.Scene.Effects;

    /// <summary>
    /// One ray makes two beams. After 0.1 s the repeat at the same spot is ignored and 2 remain;
    /// after 0.3 s it is drawn while the first pair is still alive, giving 4.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 2)]
    [InlineData(0.3f, 4)]
    public void A_second_ray_at_one_spot_is_drawn_only_after_a_quarter_of_the_beam_time(float gap, int beams)
    {
        var at = new Vector2(1f, 2f);
        Effects.ShowRayEffect(true, at);
        f.Host.RunSeconds(gap);
        Effects.ShowRayEffect(true, at);
        Assert.Equal(beams, Effects.ActiveBeams.Count());
        // A ray elsewhere is never held back.
        Effects.ShowRayEffect(false, new Vector2(-1f, 2f));
        Assert.Equal(beams + 2, Effects.ActiveBeams.Count());
    }

    [Fact]
    public void Beams_sweep_both_ways_across_the_field_and_remove_themselves()
    {
        var at = new Vector2(0.5f, 1f);
        Effects.ShowRayEffect(false, at);
        // The sample is taken just after the sweep has ended and before the beams are removed, so
        // both stand at their far ends.
        f.Host.RunSeconds(Effects.rayDuration + 0.05f);
        // Sorted by x so that the check doesn't depend on which beam was created first.
        var xs = Effects.ActiveBeams.Select(b => b.Transform.LocalPosition.X).OrderBy(x => x).ToArray();
        float reach = 5.5f * GameSetting.rightBound;
        Assert.Equal(new[] { at.X - reach, at.X + reach }, xs, new FloatEq(0.01f));
        f.Host.RunSeconds(EffectManager.EffectLifetime);
        Assert.Empty(Effects.ActiveBeams);
    }

    /// <summary>
    /// With no badge in the scene there is no target, so the diamond must still be at the block's
    /// position a second later.
    /// </summary>
    [Fact]
    public void Without_a_badge_a_won_diamond_stays_at_its_block()
    {
        var block = new SceneObject("block").Transform;
        block.Position = new Vector3(1.5f, -2f, 0);
        var diamond = Effects.ShowGetDiamondRewardEffect(block, 2);
        f.Host.RunSeconds(1f);
        Assert.Equal(new Vector2(1.5f, -2f), diamond.Transform.Position.XY());
    }

    [Fact]
    public void Won_diamonds_fly_to_the_badge_and_a_second_win_while_it_shows_adds_up()
    {
        var plane = GetDiamondShowPlane.Create(null);
        // The badge hides its effect object during this first frame.
        f.Host.RunFrames(1);
        Assert.False(plane.effectObj!.ActiveSelf);
        var block = new SceneObject("block").Transform;
        block.Position = new Vector3(-2f, -3f, 0);

        var first = Effects.ShowGetDiamondRewardEffect(block, 2);
        // The badge takes the amount on arrival, not at the start of the flight, so the test runs
        // just past the flight time. The second win lands while the first is still shown: 2 + 1 =
        // 3.
        f.Host.RunSeconds(EffectManager.DiamondFlightTime + 0.05f);
        Assert.False(first.IsAlive);
        Assert.True(plane.isShowing);
        Assert.True(plane.effectObj.ActiveSelf);
        Assert.Equal("×2", plane.diamondNum!.Content);

        Effects.ShowGetDiamondRewardEffect(block, 1);
        f.Host.RunSeconds(EffectManager.DiamondFlightTime + 0.05f);
        Assert.Equal("×3", plane.diamondNum.Content);
        Assert.Equal(3, plane.currShowNum);

        // Shown: drop in, bounce, 1.2 s, slide out; then hidden until the next win.
        f.Host.RunSeconds(3f);
        Assert.False(plane.isShowing);
        Assert.False(plane.effectObj.ActiveSelf);
        // The effect object must be back at its start marker, or the next win would drop in from
        // the wrong place.
        Assert.Equal(plane.startPos!.LocalPosition, plane.effectObj.Transform.LocalPosition);
    }

    [Fact]
    public void The_badge_sits_at_its_shown_marker_while_it_shows()
    {
        var plane = GetDiamondShowPlane.Create(null);
        f.Host.RunFrames(1);
        plane.ShowAddDiamond(1);
        // One second falls after the drop and bounce but before the slide out, so the badge is
        // resting at its marker.
        f.Host.RunSeconds(1f);
        Assert.Equal(plane.endPos!.LocalPosition.XY(), plane.effectObj!.Transform.LocalPosition.XY(), new VecEq(1f));
        Assert.Equal(FieldSpace.WorldOf(plane.endPos), plane.GetEndPos().XY());
    }

    [Fact]
    public void Effects_remove_themselves_when_their_time_is_up()
    {
        var obj = new SceneObject("effect");
        AutoParticle.Attach(obj, 0.5f);
        // The lifetime is 0.5 s: still alive at 0.4 s, gone at 0.6 s.
        f.Host.RunSeconds(0.4f);
        Assert.True(obj.IsAlive);
        f.Host.RunSeconds(0.2f);
        Assert.False(obj.IsAlive);
    }

    private sealed class FloatEq(float tol) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tol;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    private sealed class VecEq(float tol) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tol;
        public int GetHashCode(Vector2 v) => 0;
    }
}

/*
 * Checks the shortcuts that tween the colour, alpha or fill of an object, with Probe as that
 * object. A shortcut makes the object the tween's target, so the manager can kill its tweens by
 * object and they stop once it is no longer alive.
 */
using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Tweening;

public class DrawableTweenTests : TweenTestBase
{
    [Fact]
    public void FadeToChangesOnlyAlphaAndKeepsLiveColour()
    {
        // The fade goes through a cast because Probe is also an IAlphaGroup, which has a FadeTo of
        // its own.
        var probe = new Probe { Color = new Color(1, 0, 0, 1) };
        ((IColored)probe).FadeTo(0f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        probe.Color = new Color(0, 1, 0, probe.Color.A); // recoloured mid-fade
        Step(0.25f);
        Assert.Equal(new Color(0, 1, 0, 0.25f), probe.Color);
    }

    [Fact]
    public void ShortcutsTweenTheirPropertyWithTheObjectAsTarget()
    {
        var probe = new Probe { Color = Color.Black, FillAmount = 0f, Alpha = 1f };
        var color = probe.ColorTo(Color.White, 1f).SetEase(Ease.Linear);
        var fill = probe.FillTo(1f, 1f).SetEase(Ease.Linear);
        var group = ((IAlphaGroup)probe).FadeTo(0f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), probe.Color);
        Assert.Equal((0.5f, 0.5f), (probe.FillAmount, probe.Alpha));
        Assert.Same(probe, color.Target);
        // The colour, fill and group alpha tweens share the probe as target, hence three.
        Assert.Equal(3, Manager.Kill(probe));
        Assert.False(color.IsActive || fill.IsActive || group.IsActive);
    }

    [Fact]
    public void ShortcutStopsWhenItsObjectDies()
    {
        var probe = new Probe();
        bool completed = false;
        probe.FillTo(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Step(0.5f);
        probe.IsAlive = false;
        // Long enough to finish the fill, had the probe lived.
        Step(1f);
        Assert.Equal(0.5f, probe.FillAmount, 4);
        Assert.False(completed);
    }
}

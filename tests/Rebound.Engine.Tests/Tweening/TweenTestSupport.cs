// Shared fixtures for the tween tests: a private manager per test and small objects to tween.
using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Tweening;

/// <summary>Installs a fresh manager as the current one for the test's thread and restores the old one after.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected readonly TweenManager Manager = new();
    private readonly TweenManager? previous;

    protected TweenTestBase()
    {
        previous = TweenManager.Current;
        TweenManager.Current = Manager;
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds on both clocks.</summary>
    protected void Step(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Manager.Update(dt, dt);
    }

    protected virtual void OnDispose() { }

    public void Dispose()
    {
        OnDispose();
        TweenManager.Current = previous;
    }
}

/// <summary>A drawable stand-in that can die.</summary>
public sealed class Probe : ILifetime, IColored, IFillable, IAlphaGroup
{
    public bool IsAlive { get; set; } = true;
    public Color Color { get; set; } = Color.White;
    public float FillAmount { get; set; }
    public float Alpha { get; set; } = 1f;
    public float Value { get; set; }
}

/// <summary>Tests that install an error handler (each flow has its own, so other tests' reports do not reach it).</summary>
[CollectionDefinition(Name)]
public sealed class TweenErrorHookCollection
{
    public const string Name = "Tween error hook";
}

using Rebound.Engine.Physics;
using Rebound.Engine.Tweening;

namespace Rebound.Engine;

/// <summary>The engine systems every world runs: collision queries, and tweens (after routines and delayed calls, each frame).</summary>
public sealed partial class World
{
    public TweenManager Tweens { get; private set; } = null!;

    /// <summary>The colliders of this world and the casts against them.</summary>
    public PhysicsWorld Physics { get; } = new PhysicsWorld();

    partial void InitSystems()
    {
        Tweens = new TweenManager();
        TweenManager.Current = Tweens;
        PostUpdate += () =>
        {
            TweenManager.Current = Tweens;
            Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        };
        // A destroyed node takes its tweens with it: those on the object, its transform and its components.
        ComponentDestroyed += c => Tweens.Kill(c);
        ObjectDestroyed += so => { Tweens.Kill(so); Tweens.Kill(so.Transform); };
    }
}

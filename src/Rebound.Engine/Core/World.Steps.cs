namespace Rebound.Engine;

/// <summary>
/// What the fixed step decides play with: a count of steps, calls due a number of steps from now, and calls
/// queued from inside a step to run right after it (in the order queued, outside the step, so a step never
/// writes the store or reaches up into the game's services while balls are mid-move).
/// </summary>
public sealed partial class World
{
    private sealed class StepCall
    {
        public long Due;
        public Action Action = null!;
        public bool Cancelled;
    }

    private readonly List<StepCall> stepDelays = new();
    private readonly List<StepCall> stepBatch = new();
    private readonly List<Action> afterStep = new();

    /// <summary>Fixed steps run so far; a game's inputs are placed on this count.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>
    /// Raised before each fixed step, outside it, with <see cref="FixedStepCount"/> still that of the step before:
    /// where a replay gives back what the player did between two steps, as the player's own press did.
    /// </summary>
    public event Action? BeforeFixedStep;

    /// <summary>Raised at the start of each fixed step, before any fixed update (queued inputs are applied here).</summary>
    public event Action? FixedStepStarting;

    /// <summary>Runs <paramref name="action"/> right after the current fixed step, or at once outside a step.</summary>
    public void AfterStep(Action action)
    {
        if (Clock.InFixedStep) afterStep.Add(action);
        else action();
    }

    /// <summary>
    /// Calls <paramref name="action"/> after the fixed step that brings game time <paramref name="seconds"/> on
    /// (at least one step): the same step at every frame rate.
    /// </summary>
    public IDisposable StepDelay(float seconds, Action action)
    {
        long steps = Math.Max(1, (long)MathF.Ceiling(seconds / Clock.FixedDeltaTime - 1e-3f));
        var call = new StepCall { Due = FixedStepCount + steps, Action = action };
        stepDelays.Add(call);
        return new StepCancel(call);
    }

    private sealed class StepCancel(StepCall c) : IDisposable
    {
        public void Dispose() => c.Cancelled = true;
    }

    private void BeginFixedStep()
    {
        FixedStepCount++;
        FixedStepStarting?.Invoke();
    }

    private void EndFixedStep()
    {
        for (int i = 0; i < afterStep.Count; i++)
        {
            try { afterStep[i](); }
            catch (Exception e) { Log.Exception(e, "after-step call"); }
        }
        afterStep.Clear();
        if (stepDelays.Count == 0) return;
        stepBatch.Clear();
        for (int i = 0; i < stepDelays.Count; i++)
        {
            var d = stepDelays[i];
            if (d.Cancelled || d.Due <= FixedStepCount) { if (!d.Cancelled) stepBatch.Add(d); stepDelays.RemoveAt(i--); }
        }
        foreach (var d in stepBatch)
        {
            if (d.Cancelled) continue;
            try { d.Action(); }
            catch (Exception e) { Log.Exception(e, "step delay"); }
        }
        // Calls queued by the delays themselves run now too.
        if (afterStep.Count > 0) EndFixedStep();
    }
}

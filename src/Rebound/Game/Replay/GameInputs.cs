using Rebound.Engine;
using tavo.uiframework;

/// <summary>What the player did besides aiming that changes play: a recording keeps these beside its shots.</summary>
public enum GameInputKind
{
    /// <summary>A prop was used; the argument is its <see cref="PropsType"/>.</summary>
    Prop,
    /// <summary>The flying balls were called back.</summary>
    Recall,
    /// <summary>The balls were paused (argument 1) or let go again (argument 0).</summary>
    Pause,
    /// <summary>The second chance was bought: the three bottom rows cleared.</summary>
    ChanceRows,
    /// <summary>The second chance was earned with a video: three empty rows pushed in.</summary>
    ChanceVideo,
    /// <summary>The player closed the second-chance window (the count-down running out is not an input).</summary>
    ChanceRefuse,
}

/// <summary>
/// The player's inputs other than shots, as they take effect. The recorder listens here; a replay hands each
/// recorded input back to <see cref="Apply"/> at its step.
/// </summary>
public static class GameInputs
{
    private static readonly WorldLocal<Action<GameInputKind, int>?> performedHandlers = new();
    /// <summary>An input took effect (raised once per input, after the game accepted it).</summary>
    public static event Action<GameInputKind, int>? Performed
    {
        add => performedHandlers.Value += value;
        remove => performedHandlers.Value -= value;
    }

    internal static void Raise(GameInputKind kind, int arg = 0) => performedHandlers.Value?.Invoke(kind, arg);

    /// <summary>
    /// Does what the recorded input did, the way the player's press did it, but without charging the store:
    /// the record holds the input's effect on play, and what the player owns is not part of the game.
    /// Returns why it could not be done, or null.
    /// </summary>
    public static string? Apply(GameInputKind kind, int arg)
    {
        switch (kind)
        {
            case GameInputKind.Prop:
                var type = (PropsType)arg;
                var item = MainGameWindow.Instance?.mainGameCtrl?.PropsList?.SceneObject.GetComponentsInChildren<PropsItem>()
                    .FirstOrDefault(i => i.propsType == type);
                if (item == null) return $"no {type} button to press";
                return item.Use(pay: false) ? null : $"the {type} prop could not act";
            case GameInputKind.Recall:
                if (BallManager.Instance is not { } balls) return "no balls to recall";
                balls.ResetAllBall();
                return null;
            case GameInputKind.Pause:
                if (BallManager.Instance is not { } launcher) return "no balls to pause";
                launcher.PauseAllBall(arg != 0);
                return null;
            case GameInputKind.ChanceRows:
            case GameInputKind.ChanceVideo:
            case GameInputKind.ChanceRefuse:
                if (GameUIManager.GetInstance().GetUI<LoseChanceWindow>() == null) return "no second chance was offered";
                if (kind == GameInputKind.ChanceRows) LoseChanceWindow.ThreeRows(pay: false);
                else if (kind == GameInputKind.ChanceVideo) LoseChanceWindow.FreeReborn();
                else LoseChanceWindow.Refuse();
                return null;
            default:
                Log.Warning("Unknown recorded input " + kind);
                return "unknown input " + kind;
        }
    }
}

using Rebound.Engine;

/// <summary>The game's one short toast. Until a toast view registers, tips go to the log.</summary>
public class TipsManager : Component
{
    public static TipsManager? Instance { get; private set; }

    /// <summary>The last tip shown (the HUD and tests read it).</summary>
    public static string LastTip { get; private set; } = "";

    /// <summary>Shows the text (set by the toast view).</summary>
    public Action<string>? show;

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void ShowTips(string text)
    {
        LastTip = text;
        Log.Info("Tips: " + text);
        Instance?.show?.Invoke(text);
    }
}

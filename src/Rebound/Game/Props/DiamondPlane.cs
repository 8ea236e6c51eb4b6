using System.Globalization;
using System.Text;
using Rebound.Engine;
using Rebound.Engine.Tweening;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// A diamond balance display. It follows every balance change with a short "slot machine" roll: the digits of
/// the new balance settle from left to right while the ones not yet reached flicker at random.
/// </summary>
public class DiamondPlane : UIFEventAutoRelease
{
    public const float RollTime = 0.3f;

    public Text? num;
    private Tween? roll;
    private int held;

    protected override void OnStart()
    {
        if (num != null) num.Content = Balance;
        AutoRelease(GameSetting.PlayerDiamondChangeFEvent.Subscribe(RefreshPlayDiamond));
    }

    /// <summary>
    /// Diamonds already saved in the balance but not shown yet (a chest paid at the win, whose coins are still to
    /// fly here): the display shows the balance without them until <see cref="Release"/>.
    /// </summary>
    public void Hold(int diamonds)
    {
        held = Math.Max(0, diamonds);
        if (num != null && num.IsAlive) num.Content = Balance;
    }

    /// <summary>Shows the held diamonds too, with the usual roll.</summary>
    public void Release()
    {
        held = 0;
        RefreshDiamondText();
    }

    private string Balance => Math.Max(0, PlayerDataManager.Instance.PlayerDiamond - held).ToString(CultureInfo.InvariantCulture);

    public void RefreshPlayDiamond() => RefreshDiamondText();

    public void RefreshDiamondText()
    {
        var label = num;
        if (label == null || !label.IsAlive) return;
        string target = Balance;
        roll?.Kill();
        roll = Tween.Float(0f, 1f, RollTime, p => label.Content = RollFrame(target, p, Rng.Cosmetic))
            .SetEase(Ease.Linear).SetUpdate(true).SetTarget(label)
            .OnComplete(() => label.Content = target);
    }

    /// <summary>The text at progress <paramref name="progress"/> (0..1) of the roll toward <paramref name="target"/>.</summary>
    public static string RollFrame(string target, float progress, Rng rng)
    {
        int settled = progress >= 1f ? target.Length : Math.Clamp((int)(progress * target.Length), 0, target.Length);
        var sb = new StringBuilder(target, 0, settled, target.Length);
        for (int i = settled; i < target.Length; i++) sb.Append((char)('0' + rng.Range(0, 10)));
        return sb.ToString();
    }
}

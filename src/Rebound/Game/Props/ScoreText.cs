using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.Rendering;

/// <summary>What a floating number stands for.</summary>
public enum ScoreEffectType
{
    Score = 0,
    DiamondReward = 1,
}

/// <summary>The text of one floating number over the field: a gold score, or a purple "+n" for diamonds.</summary>
public class ScoreText : Component
{
    /// <summary>Size of the small numbers (below 100) in world units; larger ones keep the template's size.</summary>
    public const float SmallFontSize = 0.5f;

    public static readonly Color ScoreColor = new(255 / 255f, 210 / 255f, 12 / 255f, 1f);
    public static readonly Color DiamondColor = new(197 / 255f, 19 / 255f, 212 / 255f, 1f);

    public WorldText? text;

    protected override void OnAwake() => text = GetComponent<WorldText>();

    public void SetScore(ScoreEffectType type, int score)
    {
        text ??= GetComponent<WorldText>();
        if (text == null) return;
        string number = score.ToString(CultureInfo.InvariantCulture);
        if (type == ScoreEffectType.Score)
        {
            if (score < 100) text.Style.FontSize = SmallFontSize;
            text.Color = ScoreColor;
            text.Text = number;
        }
        else
        {
            text.Color = DiamondColor;
            text.Text = "+" + number;
        }
    }
}

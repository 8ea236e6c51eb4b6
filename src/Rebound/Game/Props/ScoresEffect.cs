/*
 * Shows a number over the field and removes it when its movement ends. The constructor does all
 * the work: it instantiates the template, has ScoreText set the text and colour, and starts a
 * tween sequence that destroys the object on completion. RegisterTemplate makes BuildTemplate
 * available under TemplatePath, which ScoreManager does on awaking if nothing is registered there.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Rendering;
using Rebound.Engine.Tweening;

/// <summary>
/// One floating number: spawned over a broken block, it dips, rises and goes away. The template is the score
/// keeper's <c>scoreText</c>.
/// </summary>
public class ScoresEffect
{
    public const string TemplatePath = "Prefabs/ScoreText";

    public ScoreEffectType effectType;
    public int score;
    public float x, y;
    public SceneObject? scoresText;

    public ScoresEffect(ScoreEffectType type, float x, float y, int score)
    {
        effectType = type;
        this.x = x;
        this.y = y;
        this.score = score;
        var template = ScoreManager.Instance?.scoreText ?? Resources.LoadTemplate(TemplatePath);
        // Without a template the effect keeps its values but shows nothing, and scoresText stays
        // null.
        if (template == null) return;
        var obj = template.Instantiate();
        scoresText = obj;
        obj.Transform.Position = new Vector3(x, y, GameSetting.LAYER_TEXT_EFFECT);
        obj.GetComponent<ScoreText>()?.SetScore(type, score);

        float startY = obj.Transform.LocalPosition.Y;
        var seq = Tween.Sequence();
        // Both targets are measured from startY: from 2 the number dips to 1.5 in 0.3 seconds,
        // then rises to 3 in 0.75.
        seq.Append(obj.Transform.LocalMoveYTo(startY - 0.5f, 0.3f));
        seq.Append(obj.Transform.LocalMoveYTo(startY - 0.5f + 1.5f, 0.75f));
        seq.SetTarget(obj.Transform);
        // The object may have been destroyed before the sequence completes, hence the check.
        seq.OnComplete(() => { if (obj.IsAlive) obj.Destroy(); });
    }

    /// <summary>The number's template: a bold world text with an outline, above the effects.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, BuildTemplate);

    private static SceneObject BuildTemplate(Transform? parent)
    {
        var obj = new SceneObject("ScoreText", parent);
        var text = obj.AddComponent<WorldText>();
        // ScoreText lowers this font size for scores below 100; larger scores and diamond numbers
        // keep it.
        text.Style = new TextStyle
        {
            FontSize = 0.6f, Bold = true, Wrap = false, OutlineWidth = 0.04f, OutlineColor = new Color(0, 0, 0, 0.6f),
        };
        text.Size = new Vector2(3f, 1f);
        text.SortingLayerId = SortingLayers.Define(SortingNames.FloatingText);
        obj.AddComponent<ScoreText>();
        return obj;
    }
}

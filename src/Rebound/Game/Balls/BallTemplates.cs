using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Rendering;

/// <summary>
/// The ball template "Prefabs/Ball" (a picture and the Ball component; balls cast rather than collide, so no
/// collider) and the launcher object the scene creates once: BallManager at the world origin with its
/// "x" + count text.
/// </summary>
public static class BallTemplates
{
    public const string BallPath = "Prefabs/Ball";
    public const float CountTextSize = 0.3f;

    public static void Register()
    {
        SortingNames.DefineAll();
        if (!Resources.HasTemplate(BallPath)) Resources.RegisterTemplate(BallPath, BuildBall);
    }

    private static SceneObject BuildBall(Transform? parent)
    {
        var root = new SceneObject("Ball", parent);
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = ImageManager.Instance?.GetSpriteByBallIndex(1);
        sr.SortingLayerId = SortingLayers.IdOf(SortingNames.Ball);
        root.AddComponent<Ball>();
        return root;
    }

    /// <summary>Makes the launcher under <paramref name="parent"/> (at its origin), with the ball template registered.</summary>
    public static BallManager CreateLauncher(Transform? parent = null)
    {
        Register();
        var root = new SceneObject("BallManager", parent);
        root.Transform.LocalPosition = Vector3.Zero;

        var textObj = new SceneObject("ballCountText", root.Transform);
        var text = textObj.AddComponent<WorldText>();
        text.Size = new Vector2(1.2f, 0.4f);
        text.Style = new TextStyle { FontSize = CountTextSize, Wrap = false, RichText = false, Bold = true, Color = Color.White, Alignment = TextAnchor.MiddleCenter };
        text.SortingLayerId = SortingLayers.IdOf(SortingNames.FloatingText);
        textObj.SetActive(false);

        var launcher = new BallManager { ballCountText = text };
        root.AddComponent(launcher);
        return launcher;
    }
}

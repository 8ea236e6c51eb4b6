using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Rendering;

/// <summary>
/// "Prefabs/RayPoint", one dot of the aim line: a small round picture drawn above the blocks and below the
/// balls. Dots are pooled, so the template only runs while the pool grows.
/// </summary>
public static class RayPointTemplate
{
    public const string Path = "Prefabs/RayPoint";
    /// <summary>Dot diameter in world units: a little under the ball's, so a line reads as dots, not a bar.</summary>
    public const float DotSize = 0.16f;

    public static void Register()
    {
        SortingNames.DefineAll();
        Resources.RegisterTemplate(Path, Build);
    }

    private static SceneObject Build(Transform? parent)
    {
        var so = new SceneObject("RayPoint", parent);
        var sr = so.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteBook.ForWorldSize(ArtCatalog.AimDot, DotSize, 64);
        sr.SortingLayerId = SortingLayers.IdOf(SortingNames.AimLine);
        return so;
    }
}

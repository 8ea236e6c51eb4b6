namespace Rebound.Engine.UI;

/// <summary>
/// Fades, disables or lets clicks through a whole subtree: its alpha multiplies every graphic below (and the
/// groups above, unless <see cref="IgnoreParentGroups"/>), and it can switch off interaction and hit-testing.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaGroup
{
    private float alpha = 1f;

    /// <summary>Clamped to [0, 1].</summary>
    public float Alpha { get => alpha; set => alpha = MathUtil.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined alpha of the enabled groups on and above <paramref name="so"/>.</summary>
    public static float AlphaAt(SceneObject so)
    {
        float a = 1f;
        for (var o = so; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    a *= g.alpha;
                    if (g.IgnoreParentGroups) return a;
                }
        return a;
    }

    /// <summary>Whether every enabled group on and above <paramref name="so"/> allows interaction.</summary>
    public static bool InteractableAt(SceneObject so)
    {
        for (var o = so; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }
}

namespace Rebound.Engine.UI;

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rectangle to the preferred size of what is on it (a text, or a layout group's children).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit { get; set => SetLayoutInput(ref field, value); }
    public FitMode VerticalFit { get; set => SetLayoutInput(ref field, value); }

    public void ApplyLayout()
    {
        if (Transform is not RectTransform rt) return;
        if (HorizontalFit == FitMode.PreferredSize) SetIfChanged(rt, 0, UILayout.PreferredSize(SceneObject).X);
        // Height after width: a wrapped text's height depends on the width just set.
        if (VerticalFit == FitMode.PreferredSize) SetIfChanged(rt, 1, UILayout.PreferredSize(SceneObject).Y);
    }

    private static void SetIfChanged(RectTransform rt, int axis, float size)
    {
        float current = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        if (MathF.Abs(current - size) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

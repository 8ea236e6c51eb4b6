using System.Numerics;

namespace Rebound.Engine.UI;

/// <summary>Creates scene objects whose transform is a <see cref="RectTransform"/>.</summary>
public static class UIObject
{
    public static SceneObject Create(string name, Transform? parent = null) =>
        new(name, so => new RectTransform(so), parent);

    /// <summary>Creates an object with a fixed size, centred on its anchor point.</summary>
    public static SceneObject Create(string name, Transform? parent, Vector2 size, Vector2 anchoredPosition = default)
    {
        var so = Create(name, parent);
        var rt = (RectTransform)so.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return so;
    }

    /// <summary>Creates an object and adds a component to it.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();

    public static RectTransform Rect(this SceneObject so) =>
        so.Transform as RectTransform ?? throw new InvalidOperationException($"'{so.Name}' has no rect transform.");

    public static RectTransform Rect(this Component c) => c.SceneObject.Rect();
}

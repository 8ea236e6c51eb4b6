namespace Rebound.Engine.Assets;

/// <summary>
/// An object template written as code: a builder that makes a fresh tree of scene objects. Instantiating
/// builds the tree with its components' creation hooks held back, then runs them (creation, then enable)
/// once the whole tree and its references exist, before returning. The copy's name gets "(Clone)".
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, SceneObject> build;

    public Template(string path, Func<Transform?, SceneObject> build)
    {
        Path = path;
        this.build = build;
    }

    public string Path { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        world.BeginConstruction();
        SceneObject root;
        try
        {
            root = build(parent);
            if (parent != null && root.Transform.Parent != parent) root.Transform.SetParent(parent, false);
            root.Name += "(Clone)";
        }
        finally { world.EndConstruction(); }
        return root;
    }

    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Path}' has no {typeof(T).Name} on its root.");
}

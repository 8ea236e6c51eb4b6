/*
 * Create builds the four wall objects and stores them on the manager, OnAwake picks up their
 * colliders, and Init then reads the field bounds from GameSetting and moves and sizes the walls.
 * Init has to run after OnAwake and again whenever the bounds change, because nothing here follows
 * them.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Physics;

/// <summary>
/// The four walls around the play field. The floor ends a ball's flight; the other three bounce it.
/// Each wall's inner face lies on the field edge and overlaps the corners by 1.5 at both ends.
/// </summary>
public class BoundManager : Component
{
    private static readonly WorldLocal<BoundManager?> instanceSlot = new();
    public static BoundManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public SceneObject? TopBoundObj, BottomBoundObj, LeftBoundObj, RightBoundObj;
    private BoxCollider2D? top, bottom, left, right;

    public float extraSize = 3;
    public float width = 10;
    /// <summary>
    /// Half the wall thickness; Init overwrites it from width, so setting it by hand has no lasting
    /// effect.
    /// </summary>
    public float boundRadius = 0.5f;

    protected override void OnAwake()
    {
        Instance = this;
        top = TopBoundObj?.GetComponent<BoxCollider2D>();
        bottom = BottomBoundObj?.GetComponent<BoxCollider2D>();
        left = LeftBoundObj?.GetComponent<BoxCollider2D>();
        right = RightBoundObj?.GetComponent<BoxCollider2D>();
    }

    protected override void OnDestroy()
    {
        // A newer manager may already have taken the slot, so only the current holder clears it.
        if (Instance == this) Instance = null;
    }

    /// <summary>Makes the four walls under <paramref name="parent"/> with the layers and tags the balls cast against.</summary>
    public static BoundManager Create(Transform? parent)
    {
        var root = new SceneObject("BoundManager", parent);
        var mgr = new BoundManager();
        mgr.TopBoundObj = Wall(root, "TopBound", "Bound");
        mgr.BottomBoundObj = Wall(root, "BottomBound", "Ground");
        mgr.LeftBoundObj = Wall(root, "LeftBound", "Bound");
        mgr.RightBoundObj = Wall(root, "RightBound", "Bound");
        // Added last, so the wall fields are already filled when OnAwake looks for their
        // colliders.
        root.AddComponent(mgr);
        return mgr;
    }

    private static SceneObject Wall(SceneObject root, string name, string layerAndTag)
    {
        var so = new SceneObject(name, root.Transform) { Layer = Layers.Register(layerAndTag), Tag = layerAndTag };
        so.AddComponent<BoxCollider2D>();
        return so;
    }

    public void Init()
    {
        float l = GameSetting.GetLeftBound(), r = GameSetting.GetRightBound();
        float t = GameSetting.GetTopBound(), b = GameSetting.GetBottomBound();
        boundRadius = width / 2;
        // Lengths double one bound, which relies on a field centred on 0. With r = 5, t = 8 and
        // width 10, the top wall spans y 8 to 18 and x -6.5 to 6.5.
        Place(TopBoundObj, top, new Vector2(0, t + boundRadius), new Vector2(2 * r + extraSize, width));
        Place(BottomBoundObj, bottom, new Vector2(0, b - boundRadius), new Vector2(2 * r + extraSize, width));
        Place(LeftBoundObj, left, new Vector2(l - boundRadius, 0), new Vector2(width, 2 * t + extraSize));
        Place(RightBoundObj, right, new Vector2(r + boundRadius, 0), new Vector2(width, 2 * t + extraSize));
    }

    private static void Place(SceneObject? wall, BoxCollider2D? box, Vector2 pos, Vector2 size)
    {
        // A missing wall is skipped; one without a collider is moved but not sized.
        if (wall == null) return;
        wall.Transform.LocalPosition = new Vector3(pos, 0);
        if (box != null) box.Size = size;
    }
}

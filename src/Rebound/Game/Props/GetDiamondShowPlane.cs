using System.Globalization;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Tweening;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// The "diamonds won" badge of the play screen: it drops in from its resting place, shows "×n" with a bounce of
/// the diamond, waits and slides back out. A win while it shows restarts it with the two amounts added.
/// </summary>
public class GetDiamondShowPlane : Component
{
    private static readonly WorldLocal<GetDiamondShowPlane?> instanceSlot = new();
    public static GetDiamondShowPlane? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public Image? diamondIcon;
    public Text? diamondNum;
    public SceneObject? effectObj;
    /// <summary>Where the badge rests hidden, and where it shows.</summary>
    public Transform? startPos, endPos;
    public bool isShowing;
    public Sequence? animQuence;
    public int currShowNum;

    protected override void OnAwake()
    {
        Instance = this;
        effectObj?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The world point the won diamonds fly to: the badge's shown position on the field.</summary>
    public Vector3 GetEndPos() => endPos == null ? Vector3.Zero : new Vector3(FieldSpace.WorldOf(endPos), 0f);

    public void ShowAddDiamond(int num)
    {
        if (effectObj == null || diamondIcon == null || diamondNum == null || startPos == null || endPos == null) return;
        if (isShowing)
        {
            // The running badge gives way to the new one; left running, its end would hide the new one early.
            isShowing = false;
            animQuence?.Kill();
            num += currShowNum;
        }
        currShowNum = num;
        isShowing = true;

        var badge = effectObj.Transform;
        var icon = diamondIcon.Transform;
        var shown = endPos.LocalPosition;
        var hidden = startPos.LocalPosition;
        string label = "×" + num.ToString(CultureInfo.InvariantCulture);
        badge.LocalPosition = hidden;

        var seq = Tween.Sequence();
        seq.AppendCallback(() =>
        {
            badge.LocalPosition = hidden;
            diamondNum.Content = label;
            icon.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        });
        seq.Append(badge.LocalMoveTo(shown, 0.5f).SetEase(Ease.OutBack));
        float iconY = icon.LocalPosition.Y;
        seq.Append(icon.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetLoops(3, LoopType.Yoyo)
            .OnComplete(() => icon.LocalMoveYTo(iconY + 30f, 0.1f).SetLoops(2, LoopType.Yoyo)));
        seq.AppendInterval(1.2f);
        seq.Append(badge.LocalMoveTo(hidden, 0.5f).SetEase(Ease.OutBack));
        seq.SetTarget(badge);
        seq.OnComplete(() =>
        {
            isShowing = false;
            if (effectObj.IsAlive) effectObj.SetActive(false);
        });
        animQuence = seq;

        badge.LocalMoveTo(shown, 0.5f).SetEase(Ease.OutBack)
            .OnComplete(() => icon.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack));
        effectObj.SetActive(true);
    }

    /// <summary>
    /// Builds the badge near the top right of <paramref name="parent"/> (a screen's root), resting just above the
    /// top edge; without a parent it gets an overlay canvas of its own.
    /// </summary>
    public static GetDiamondShowPlane Create(Transform? parent)
    {
        var root = UIObject.Create("GetDiamondShowPlane", parent);
        root.Rect().Stretch();
        if (parent == null)
        {
            var canvas = root.AddComponent<Canvas>();
            RootCanvas.AddScaler(root);
            canvas.OverrideSorting = true;
            canvas.SortingLayerId = UILayers.IdOf(EWindowPriority.UILayer30);
        }
        var top = new Vector2(1f, 1f);
        var start = UIObject.Create("startPos", root.Transform, Vector2.Zero, Vector2.Zero).Rect().AnchorAt(top, new Vector2(-190, 120));
        var end = UIObject.Create("endPos", root.Transform, Vector2.Zero, Vector2.Zero).Rect().AnchorAt(top, new Vector2(-190, -330));

        var badge = ScreenKit.Box("effectObj", root.Transform, new Vector2(300, 120), Vector2.Zero, ScreenKit.Panel);
        badge.Rect().AnchorAt(top, new Vector2(-190, 120));
        var icon = ScreenKit.Icon("diamondIcon", badge.Transform, ImageManager.Instance?.DiamondSprite, new Vector2(90, 90), new Vector2(-70, 0));
        var text = ScreenKit.Label("diamondNum", badge.Transform, "×0", 60, new Vector2(160, 100), new Vector2(60, 0), ScreenKit.Yellow);

        // The component goes on last so that its creation hook finds the badge to hide.
        return root.AddComponent(new GetDiamondShowPlane
        {
            startPos = start, endPos = end, effectObj = badge.SceneObject, diamondIcon = icon, diamondNum = text,
        });
    }
}

using System.Collections;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Tweening;

/// <summary>
/// The coin shower of a paid reward: a handful of coins leave one point a tenth of a second apart, arc to the
/// balance display and pulse it as each lands. Coin images are kept and reused.
/// </summary>
public class GoldMoveManager : Component
{
    public const float FlightTime = 1.5f, Spacing = 0.1f;

    /// <summary>The template of one coin image.</summary>
    public Template? gold;
    public readonly List<SceneObject> golds = new();
    public Transform? startPos, endPos;
    public Action? endAcion;
    public Tween? scale;

    /// <summary>Coins sent by the last flight (5 to 9).</summary>
    public int lastCount;

    public void Init(Transform start, Transform end, Action? endAction)
    {
        startPos = start;
        endPos = end;
        endAcion = endAction;
        StartRoutine(Fly());
    }

    private IEnumerator Fly()
    {
        int count = Rng.Cosmetic.Range(5, 10);
        lastCount = count;
        for (int i = 0; i < count; i++)
        {
            yield return Wait.RealSeconds(Spacing);
            if (startPos == null || endPos == null || !startPos.SceneObject.IsAlive || !endPos.SceneObject.IsAlive) yield break;
            var coin = TakeCoin();
            if (coin == null) yield break;
            coin.Transform.Position = startPos.Position;
            // The bend point lies on the field's middle line, a little left or right of centre.
            int a = Rng.Cosmetic.Range(-2, 2);
            var control = new Vector3(FieldSpace.ToScreen(new Vector2(a, 0)), startPos.Position.Z);
            var path = BezierUtils.GetBeizerList(coin.Transform.Position, control, endPos.Position, 10);
            coin.Transform.PathTo(path.ToArray(), FlightTime).SetEase(Ease.InOutQuad).SetUpdate(true)
                .OnComplete(() => Arrive(coin));
        }
    }

    private SceneObject? TakeCoin()
    {
        foreach (var c in golds)
            if (c.IsAlive && !c.ActiveSelf) { c.SetActive(true); return c; }
        if (gold == null) return null;
        var copy = gold.Instantiate(Transform);
        copy.SetActive(true);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = 0f;
        golds.Add(copy);
        return copy;
    }

    private void Arrive(SceneObject coin)
    {
        if (endPos != null && endPos.SceneObject.IsAlive && scale is not { IsPlaying: true })
            scale = endPos.ScaleTo(1.1f, 0.025f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).SetUpdate(true);
        endAcion?.Invoke();
        if (coin.IsAlive) coin.SetActive(false);
        SoundManager.PlaySound("getDiamondReward");
    }
}

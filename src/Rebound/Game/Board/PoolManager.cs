using Rebound.Engine;
using Rebound.Engine.Assets;

/// <summary>Kinds of reusable scene objects.</summary>
public enum PoolType
{
    ball = 0,
    rayPoint = 1,
    block = 2,
    blockTips = 3,
}

/// <summary>Reuse of balls, aim dots, blocks and warning marks made from their "Prefabs/" templates.</summary>
public class PoolManager
{
    private static readonly WorldLocal<PoolManager?> instanceSlot = new();
    private static PoolManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    public static PoolManager Instance => instance ??= new PoolManager();

    public readonly Dictionary<PoolType, List<SceneObject>> poolDis = new();

    public SceneObject? GetObj(PoolType type)
    {
        if (poolDis.TryGetValue(type, out var list))
        {
            // Objects destroyed while pooled (a scene change) are dropped, never handed out.
            while (list.Count > 0)
            {
                var obj = list[0];
                list.RemoveAt(0);
                if (!obj.IsAlive || obj.IsDestroyPending) continue;
                obj.SetActive(true);
                return obj;
            }
        }
        return InstantiateObj(PathOf(type));
    }

    public void RecyleObj(PoolType type, SceneObject obj)
    {
        if (!poolDis.TryGetValue(type, out var list)) poolDis[type] = list = new List<SceneObject>();
        if (!list.Contains(obj)) list.Add(obj);
        obj.SetActive(false);
    }

    /// <summary>The objects of <paramref name="type"/> waiting in the pool.</summary>
    public int Pooled(PoolType type) => poolDis.TryGetValue(type, out var list) ? list.Count : 0;

    /// <summary>
    /// Makes up to <paramref name="count"/> objects of <paramref name="type"/> and pools them at once, as if a
    /// game had used and given them back; the number made (none when the template is missing). <paramref name="prepare"/>
    /// readies each one first (builds what it would otherwise build when first used).
    /// </summary>
    public int Prewarm(PoolType type, int count, Action<SceneObject>? prepare = null)
    {
        int made = 0;
        for (; made < count; made++)
        {
            var obj = InstantiateObj(PathOf(type));
            if (obj == null) break;
            prepare?.Invoke(obj);
            RecyleObj(type, obj);
        }
        return made;
    }

    public SceneObject? InstantiateObj(string path) => Resources.Instantiate("Prefabs/" + path);

    private static string PathOf(PoolType type) => type switch
    {
        PoolType.ball => "Ball",
        PoolType.rayPoint => "RayPoint",
        PoolType.block => "Block",
        PoolType.blockTips => "BlockTips",
        _ => "",
    };

    /// <summary>Forgets every pooled object (a new scene).</summary>
    public static void Reset() => instance = null;
}

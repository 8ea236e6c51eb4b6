// A tween along straight segments: from the value at start through each waypoint in order (and back to the
// start when closed). Progress is measured along the path's length, so a Linear ease moves at constant speed.
using System.Numerics;

namespace Rebound.Engine.Tweening;

public sealed class PathTweener : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] waypoints;
    private readonly bool closed;
    private Vector3[] nodes = Array.Empty<Vector3>();
    private float[] distances = Array.Empty<float>();
    private int segment;

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, bool closePath)
        : base(Ease.OutQuad)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        ArgumentNullException.ThrowIfNull(waypoints);
        this.waypoints = (Vector3[])waypoints.Clone();
        closed = closePath;
        this.duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
    }

    public bool IsClosed => closed;

    /// <summary>Total length of the path; known once the tween has started.</summary>
    public float PathLength => distances.Length == 0 ? 0f : distances[^1];

    private protected override void Startup()
    {
        Vector3 start = getter();
        int n = waypoints.Length + 1 + (closed && waypoints.Length > 0 ? 1 : 0);
        nodes = new Vector3[n];
        distances = new float[n];
        nodes[0] = start;
        for (int i = 0; i < waypoints.Length; i++) nodes[i + 1] = relative ? start + waypoints[i] : waypoints[i];
        if (n > waypoints.Length + 1) nodes[n - 1] = start;
        for (int i = 1; i < n; i++) distances[i] = distances[i - 1] + Vector3.Distance(nodes[i - 1], nodes[i]);
    }

    /// <summary>The point at fraction <paramref name="f"/> of the path's length (clamped to the path).</summary>
    private Vector3 PointAt(float f)
    {
        int last = nodes.Length - 1;
        float total = distances[last];
        if (last == 0 || total <= 0f) return nodes[last];
        float d = Math.Clamp(f, 0f, 1f) * total;
        // Frames mostly advance a little, so walk from the segment used last time.
        int s = Math.Clamp(segment, 0, last - 1);
        while (s < last - 1 && distances[s + 1] < d) s++;
        while (s > 0 && distances[s] > d) s--;
        segment = s;
        float len = distances[s + 1] - distances[s];
        if (len <= 0f) return nodes[s + 1];
        return Vector3.Lerp(nodes[s], nodes[s + 1], (d - distances[s]) / len);
    }

    private protected override void Render(int fromLoop, float fromPos, int toLoop, float toPos, bool callbacks)
    {
        float u = duration > 0f ? toPos / duration : 1f;
        if (loopType == LoopType.Yoyo && (toLoop & 1) == 1) u = 1f - u;
        Vector3 p = PointAt(EvaluateEase(u));
        if (loopType == LoopType.Incremental && toLoop > 0) p += (nodes[^1] - nodes[0]) * toLoop;
        setter(p);
    }
}

using System.Numerics;

/// <summary>Sampled quadratic Bézier curves: the paths of flying diamonds and coins.</summary>
public static class BezierUtils
{
    /// <summary>
    /// <paramref name="segmentNum"/> points of the curve from <paramref name="startPoint"/> bent toward
    /// <paramref name="controlPoint"/> to <paramref name="endPoint"/>, at t = i / n for i = 1..n. The start point is
    /// left out because a path tween starts from where its object already is.
    /// </summary>
    public static List<Vector3> GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        var points = new List<Vector3>(Math.Max(0, segmentNum));
        for (int i = 1; i <= segmentNum; i++)
        {
            float t = i / (float)segmentNum;
            float u = 1f - t;
            points.Add(u * u * startPoint + 2f * u * t * controlPoint + t * t * endPoint);
        }
        return points;
    }
}

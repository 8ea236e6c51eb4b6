using System.Numerics;

namespace Rebound.Engine.Physics;

/// <summary>
/// One collider of a <see cref="PhysicsWorld"/>: world-space geometry plus the filter data queries read
/// (layer, tag, trigger and enabled flags) and a free payload. Changing the geometry while the collider is
/// in a world updates the broad phase at once, so the next query sees the new pose.
/// </summary>
public sealed class PhysicsCollider
{
    // Angles within this many degrees of a multiple of 90 keep a box axis-aligned: the polygon path would
    // give the same contacts to float precision, and the box path is much cheaper.
    private const float AxisAlignedDegrees = 1e-3f;

    internal PhysicsWorld? world;
    internal int proxy = -1;
    internal long order;
    internal int cellMinX, cellMinY, cellMaxX, cellMaxY;
    internal bool inOverflow;

    internal ShapeKind kind;
    internal Vector2 center;    // box centre, circle centre, polygon/segment centroid
    internal Vector2 half;      // box half extents
    internal float radius;      // circle radius; bounding radius about the centroid for polygons and segments
    internal Vector2[] verts = new Vector2[4];
    internal Vector2[] normals = new Vector2[4];
    internal int count;
    internal Aabb bounds;

    private int layer;
    private string tag = "Untagged";

    /// <summary>The component that drives this collider, if any; then layer and tag are the owner's.</summary>
    internal IColliderOwner? owner;

    public PhysicsCollider() => SetCircle(Vector2.Zero, 0f);

    public static PhysicsCollider Box(Vector2 center, Vector2 size, float rotationDegrees = 0f)
    {
        var c = new PhysicsCollider();
        c.SetBox(center, size, rotationDegrees);
        return c;
    }

    public static PhysicsCollider Circle(Vector2 center, float radius)
    {
        var c = new PhysicsCollider();
        c.SetCircle(center, radius);
        return c;
    }

    public static PhysicsCollider Polygon(ReadOnlySpan<Vector2> points)
    {
        var c = new PhysicsCollider();
        c.SetPolygon(points);
        return c;
    }

    public static PhysicsCollider Segment(Vector2 a, Vector2 b)
    {
        var c = new PhysicsCollider();
        c.SetSegment(a, b);
        return c;
    }

    /// <summary>The world this collider is in, or null.</summary>
    public PhysicsWorld? World => world;

    public ShapeKind Kind => kind;

    /// <summary>World bounds of the geometry.</summary>
    public Aabb Bounds => bounds;

    /// <summary>Box centre, circle centre, or the centroid of a polygon or segment.</summary>
    public Vector2 Center => center;

    /// <summary>The circle's radius (0 for other shapes).</summary>
    public float Radius => kind == ShapeKind.Circle ? radius : 0f;

    /// <summary>Corners counter-clockwise (box, polygon) or the two end points (segment); empty for a circle.</summary>
    public ReadOnlySpan<Vector2> Vertices => new(verts, 0, count);

    /// <summary>
    /// Layer 0..31, matched against a query's layer mask. A collider driven by a component follows its
    /// scene object's layer and cannot be set here.
    /// </summary>
    public int Layer
    {
        get => owner?.OwnerLayer ?? layer;
        set
        {
            if ((uint)value >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            if (owner != null) throw new InvalidOperationException("This collider takes its layer from its scene object.");
            layer = value;
        }
    }

    /// <summary>The tag; a collider driven by a component follows its scene object's tag.</summary>
    public string Tag
    {
        get => owner?.OwnerTag ?? tag;
        set
        {
            if (owner != null) throw new InvalidOperationException("This collider takes its tag from its scene object.");
            tag = value ?? "Untagged";
        }
    }

    /// <summary>Triggers are hit only while the world's <see cref="PhysicsWorld.QueriesHitTriggers"/> is on.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>A disabled collider stays in its world but no query sees it.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Free for the caller.</summary>
    public object? UserData { get; set; }

    public bool CompareTag(string value) => Tag == value;

    /// <summary>
    /// A box of <paramref name="size"/> (negative sizes count as their absolute value) centred at
    /// <paramref name="center"/>, turned counter-clockwise by <paramref name="rotationDegrees"/>.
    /// </summary>
    public void SetBox(Vector2 center, Vector2 size, float rotationDegrees = 0f)
    {
        RequireFinite(center, nameof(center));
        RequireFinite(size, nameof(size));
        if (!float.IsFinite(rotationDegrees)) throw new ArgumentException("The rotation must be finite.", nameof(rotationDegrees));
        var h = Vector2.Abs(size) * 0.5f;
        float a = rotationDegrees % 360f;
        if (a < 0) a += 360f;
        float quarter = MathF.Round(a / 90f);
        if (MathF.Abs(a - quarter * 90f) <= AxisAlignedDegrees)
        {
            if (((int)quarter & 1) == 1) h = new Vector2(h.Y, h.X);
            kind = ShapeKind.Box;
            this.center = center;
            half = h;
            radius = 0f;
            EnsureCapacity(4);
            count = 4;
            verts[0] = center + new Vector2(-h.X, -h.Y);
            verts[1] = center + new Vector2(h.X, -h.Y);
            verts[2] = center + new Vector2(h.X, h.Y);
            verts[3] = center + new Vector2(-h.X, h.Y);
            normals[0] = new Vector2(0, -1);
            normals[1] = new Vector2(1, 0);
            normals[2] = new Vector2(0, 1);
            normals[3] = new Vector2(-1, 0);
            bounds = new Aabb(center - h, center + h);
            Changed();
            return;
        }
        float rad = rotationDegrees * MathUtil.Deg2Rad;
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var ay = new Vector2(-ax.Y, ax.X);
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = center - ax * h.X - ay * h.Y;
        p[1] = center + ax * h.X - ay * h.Y;
        p[2] = center + ax * h.X + ay * h.Y;
        p[3] = center - ax * h.X + ay * h.Y;
        SetPolygon(p);
    }

    /// <summary>A disc; a negative radius counts as its absolute value.</summary>
    public void SetCircle(Vector2 center, float radius)
    {
        RequireFinite(center, nameof(center));
        if (!float.IsFinite(radius)) throw new ArgumentException("The radius must be finite.", nameof(radius));
        kind = ShapeKind.Circle;
        this.center = center;
        this.radius = MathF.Abs(radius);
        half = new Vector2(this.radius);
        count = 0;
        bounds = new Aabb(center - half, center + half);
        Changed();
    }

    /// <summary>
    /// A convex polygon given in either winding (stored counter-clockwise). Fewer than three distinct points,
    /// a zero area or a concave outline is an <see cref="ArgumentException"/>; use <see cref="ConvexHull"/>
    /// first for arbitrary outlines.
    /// </summary>
    public void SetPolygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        if (points.Overlaps(verts)) points = points.ToArray();
        foreach (var p in points) RequireFinite(p, nameof(points));
        float area2 = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area2 += a.X * b.Y - b.X * a.Y;
        }
        if (!(MathF.Abs(area2) > 1e-12f)) throw new ArgumentException("The polygon has no area.", nameof(points));
        bool reversed = area2 < 0f;
        int n = points.Length;
        EnsureCapacity(n);
        for (int i = 0; i < n; i++) verts[i] = reversed ? points[n - 1 - i] : points[i];

        // Drop repeated points, then require a left (or straight) turn at every corner.
        int m = 0;
        for (int i = 0; i < n; i++)
            if (m == 0 || Vector2.DistanceSquared(verts[m - 1], verts[i]) > 1e-14f) verts[m++] = verts[i];
        if (m > 1 && Vector2.DistanceSquared(verts[m - 1], verts[0]) <= 1e-14f) m--;
        if (m < 3) throw new ArgumentException("A polygon needs at least three distinct points.", nameof(points));
        for (int i = 0; i < m; i++)
        {
            var a = verts[i];
            var b = verts[(i + 1) % m];
            var c = verts[(i + 2) % m];
            if (Cross(b - a, c - b) < -1e-9f * MathF.Max(1f, (b - a).LengthSquared() + (c - b).LengthSquared()))
                throw new ArgumentException("The polygon is not convex.", nameof(points));
        }

        kind = ShapeKind.Polygon;
        count = m;
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < m; i++)
        {
            var e = verts[(i + 1) % m] - verts[i];
            normals[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
            sum += verts[i];
        }
        center = sum / m;
        FinishVertexShape();
    }

    /// <summary>A two-sided segment; a zero-length one becomes a point (a circle of radius 0).</summary>
    public void SetSegment(Vector2 a, Vector2 b)
    {
        RequireFinite(a, nameof(a));
        RequireFinite(b, nameof(b));
        if (Vector2.DistanceSquared(a, b) <= 1e-14f) { SetCircle(a, 0f); return; }
        kind = ShapeKind.Segment;
        EnsureCapacity(2);
        count = 2;
        verts[0] = a;
        verts[1] = b;
        var e = b - a;
        normals[0] = Vector2.Normalize(new Vector2(e.Y, -e.X));
        normals[1] = -normals[0];
        center = (a + b) * 0.5f;
        FinishVertexShape();
    }

    /// <summary>Moves the geometry by <paramref name="delta"/> without rebuilding it.</summary>
    public void Translate(Vector2 delta)
    {
        RequireFinite(delta, nameof(delta));
        center += delta;
        for (int i = 0; i < count; i++) verts[i] += delta;
        bounds = new Aabb(bounds.Min + delta, bounds.Max + delta);
        Changed();
    }

    /// <summary>True when the world point lies in the shape or within <see cref="ShapeQueries.TouchSlop"/> of it.</summary>
    public bool OverlapPoint(Vector2 point) => ShapeQueries.Overlaps(this, point, 0f);

    /// <summary>True when a disc at <paramref name="point"/> touches or overlaps the shape.</summary>
    public bool OverlapCircle(Vector2 point, float radius) => ShapeQueries.Overlaps(this, point, MathF.Abs(radius));

    /// <summary>The counter-clockwise convex hull of <paramref name="points"/> (Andrew's monotone chain).</summary>
    public static Vector2[] ConvexHull(ReadOnlySpan<Vector2> points)
    {
        var p = points.ToArray();
        Array.Sort(p, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (p.Length < 3) return p;
        var hull = new Vector2[p.Length * 2];
        int k = 0;
        for (int i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 1] - hull[k - 2], p[i] - hull[k - 2]) <= 0) k--;
            hull[k++] = p[i];
        }
        for (int i = p.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 1] - hull[k - 2], p[i] - hull[k - 2]) <= 0) k--;
            hull[k++] = p[i];
        }
        Array.Resize(ref hull, Math.Max(k - 1, 0));
        return hull;
    }

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void FinishVertexShape()
    {
        bounds = Aabb.FromPoints(new ReadOnlySpan<Vector2>(verts, 0, count));
        float r2 = 0f;
        for (int i = 0; i < count; i++) r2 = MathF.Max(r2, Vector2.DistanceSquared(verts[i], center));
        radius = MathF.Sqrt(r2);
        half = (bounds.Max - bounds.Min) * 0.5f;
        Changed();
    }

    private void EnsureCapacity(int n)
    {
        if (verts.Length >= n) return;
        verts = new Vector2[n];
        normals = new Vector2[n];
    }

    private void Changed() => world?.OnColliderMoved(this);

    private static void RequireFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException("Coordinates must be finite.", name);
    }
}

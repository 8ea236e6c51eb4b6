/*
 * Moves a set of balls through a BoardScene by repeated circle casts, so that callers can time the
 * collision queries under a steady load. Spawn makes the balls, Step replaces each one in the
 * caller's array, and Embedded checks afterwards where they ended up. Step hands each ball to
 * Predict, which spends the step's distance from bounce to bounce, then to KeepInside, which puts
 * back a ball that got past a wall. Casts and StoppedAtLimit only grow here, so a caller that
 * wants a figure for one run must reset or read them itself.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Physics;

namespace Rebound.Benchmarks;

/// <summary>
/// The balls' per-step work as the game does it: cast every contact along the step, take the nearest one
/// that lies ahead and is reached within the step, reflect, and go on with the rest of the step, up to 50
/// bounces. Blocks do not break here, so the load stays constant; the floor bounces like a wall.
/// </summary>
internal sealed class BallPrediction
{
    private readonly BoardScene scene;
    /// <summary>
    /// Reused by every cast, so a step makes no list of its own; it also means that one instance
    /// cannot run two steps at the same time.
    /// </summary>
    private readonly List<CastHit> hits = new();
    private readonly int mask;
    public long Casts;
    public long StoppedAtLimit;
    public Ball[] LastBalls = Array.Empty<Ball>();

    public BallPrediction(BoardScene scene)
    {
        this.scene = scene;
        mask = scene.Mask(withGround: true);
    }

    public struct Ball
    {
        public Vector2 Position;
        public Vector2 Direction;
    }

    /// <summary>
    /// The same count and seed give the same balls. The 0.2 margin exceeds the ball radius, so none
    /// starts in a wall, and the highest centre, -2.4, lies under even a twelfth row of blocks,
    /// whose lower edge is near -2.21. Angles run from 0.15 to about 2.99 rad, so each ball starts
    /// upwards and none flies nearly level.
    /// </summary>
    public Ball[] Spawn(int count, int seed)
    {
        var rng = new Random(seed);
        var balls = new Ball[count];
        for (int i = 0; i < count; i++)
        {
            float x = BoardScene.Left + 0.2f + (float)rng.NextDouble() * (BoardScene.Right - BoardScene.Left - 0.4f);
            float y = BoardScene.Bottom + 0.2f + (float)rng.NextDouble() * 3f;
            float a = 0.15f + (float)rng.NextDouble() * (MathF.PI - 0.3f);
            balls[i] = new Ball { Position = new Vector2(x, y), Direction = new Vector2(MathF.Cos(a), MathF.Sin(a)) };
        }
        return balls;
    }

    public void Step(Ball[] balls, float distance)
    {
        for (int i = 0; i < balls.Length; i++)
        {
            // By reference, because Ball is a struct and a copy would lose the new position and
            // direction.
            ref var b = ref balls[i];
            var (end, dir) = Predict(b.Position, b.Direction, distance, 0);
            b.Direction = MathUtil.Normalized(dir);
            b.Position = KeepInside(end, ref b.Direction);
        }
    }

    private (Vector2 end, Vector2 dir) Predict(Vector2 start, Vector2 dir, float distance, int loop)
    {
        while (true)
        {
            if (distance <= 0f) return (start, dir);
            // Checked before the cast, so a ball caught between close surfaces ends its step where
            // it is, and the rest of its distance is dropped.
            if (loop > 50) { StoppedAtLimit++; return (start, dir); }
            Casts++;
            scene.World.CircleCastAll(start, BoardScene.BallRadius, dir, distance, mask, hits);
            int best = -1;
            float bestDistance = distance;
            for (int k = 0; k < hits.Count; k++)
            {
                var h = hits[k];
                if (best >= 0 && h.Distance >= hits[best].Distance) continue;
                var v = h.Point - start;
                var c = h.Point + h.Normal * BoardScene.BallRadius;
                // The travel is measured to the ball's centre at the contact, one radius out along
                // the normal, not to the contact point.
                float e = Vector2.Distance(c, start);
                // The angle drops the surface just bounced off: the ball still touches it, but its
                // contact point now lies behind the new direction, more than 90 degrees away.
                if (MathUtil.Angle(v, dir) <= 90f && e < bestDistance) { best = k; bestDistance = e; }
            }
            if (best < 0) return (start + dir * distance, dir);
            var hit = hits[best];
            loop++;
            var centre = hit.Point + hit.Normal * BoardScene.BallRadius;
            dir = MathUtil.Reflect(dir, hit.Normal);
            distance -= Vector2.Distance(centre, start);
            start = centre;
        }
    }

    /// <summary>Balls whose centre ended up inside a block: a sign that a contact was missed.</summary>
    public int Embedded(Ball[] balls)
    {
        int n = 0;
        foreach (var b in balls)
            if (scene.World.OverlapPoint(b.Position, 1 << scene.BlockLayer) != null) n++;
        return n;
    }

    private static Vector2 KeepInside(Vector2 p, ref Vector2 dir)
    {
        const float r = BoardScene.BallRadius;
        if (p.X < 0 && BoardScene.Left > p.X - r) { dir = MathUtil.Reflect(dir, Vector2.UnitX); p.X = BoardScene.Left + r; }
        if (p.X > 0 && BoardScene.Right < p.X + r) { dir = MathUtil.Reflect(dir, -Vector2.UnitX); p.X = BoardScene.Right - r; }
        if (p.Y > 0 && BoardScene.Top < p.Y + r) { dir = MathUtil.Reflect(dir, Vector2.UnitY); p.Y = BoardScene.Top - r; }
        if (p.Y < 0 && BoardScene.Bottom > p.Y - r) { dir = MathUtil.Reflect(dir, -Vector2.UnitY); p.Y = BoardScene.Bottom + r; }
        return p;
    }
}

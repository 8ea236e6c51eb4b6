/*
 * Builds the physics world that the collision benchmarks query: four walls, then a grid of blocks
 * drawn from a seeded generator. The constructor does all the work, and the same arguments give
 * the same layout. Blocks, walls and floor get separate layers, which Mask combines into the
 * filter a cast takes.
 */
using System.Numerics;
using Rebound.Engine.Physics;

namespace Rebound.Benchmarks;

/// <summary>
/// A play field laid out like the game's: 11 columns of square blocks with 0.05 gaps filling the width,
/// rows below a one-cell band at the top, some blocks right triangles, and four 10-unit-thick walls.
/// </summary>
internal sealed class BoardScene
{
    public const float BallRadius = 0.1307f;
    public const float Left = -3.3f, Right = 3.3f, Top = 5.6f, Bottom = -5.6f;
    public const int Columns = 11;

    public readonly PhysicsWorld World;
    public readonly float Cell;
    public readonly int BlockLayer, BoundLayer, GroundLayer;
    public readonly List<PhysicsCollider> Blocks = new();

    public BoardScene(int rows, float fill, int seed, float cellSize = 1f)
    {
        BlockLayer = Layers.Register("Block");
        BoundLayer = Layers.Register("Bound");
        GroundLayer = Layers.Register("Ground");
        World = new PhysicsWorld(cellSize);
        var rng = new Random(seed);
        float width = Right - Left;
        // Eleven cells and ten gaps of 0.05 fill the width: (6.6 - 0.5) / 11 is about 0.5545, and
        // 11 * 0.5545 + 0.5 = 6.6.
        Cell = (width - 0.5f) / Columns;
        var start = new Vector2(Cell / 2 - width / 2, Top - 1.5f * Cell - 0.05f);

        // Each wall's centre lies 5 units outside the field, half its thickness, so its inner face
        // falls exactly on the bound. The extra 3 units of length make the walls overlap at the
        // corners.
        AddWall(new Vector2(0, Top + 5), new Vector2(2 * Right + 3, 10), BoundLayer, "Bound");
        AddWall(new Vector2(Left - 5, 0), new Vector2(10, 2 * Top + 3), BoundLayer, "Bound");
        AddWall(new Vector2(Right + 5, 0), new Vector2(10, 2 * Top + 3), BoundLayer, "Bound");
        AddWall(new Vector2(0, Bottom - 5), new Vector2(2 * Right + 3, 10), GroundLayer, "Ground");

        for (int row = 0; row < rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                // NextDouble stays below 1, so a fill of 1 keeps every cell and 0 keeps none.
                if (rng.NextDouble() >= fill) continue;
                var center = start + new Vector2(col * (Cell + 0.05f), -row * (Cell + 0.05f));
                PhysicsCollider c;
                // Kinds 8 and 9 become triangles, about one block in five.
                int kind = rng.Next(10);
                if (kind < 8) c = World.AddBox(center, new Vector2(Cell, Cell));
                else c = World.AddPolygon(Triangle(center, Cell / 2, rng.Next(4)));
                c.Layer = BlockLayer;
                c.Tag = "Block";
                Blocks.Add(c);
            }
    }

    public int Mask(bool withGround) => (1 << BlockLayer) | (1 << BoundLayer) | (withGround ? 1 << GroundLayer : 0);

    private void AddWall(Vector2 center, Vector2 size, int layer, string tag)
    {
        var c = World.AddBox(center, size);
        c.Layer = layer;
        c.Tag = tag;
    }

    /// <summary>
    /// Leaves out one corner of the square and keeps the others in order, so the winding stays the
    /// same. The right angle sits opposite the missing corner: orientation 0 drops the lower left
    /// and has it at the upper right.
    /// </summary>
    private static Vector2[] Triangle(Vector2 c, float h, int orientation)
    {
        var corners = new[] { c + new Vector2(-h, -h), c + new Vector2(h, -h), c + new Vector2(h, h), c + new Vector2(-h, h) };
        var tri = new Vector2[3];
        for (int k = 0, n = 0; k < 4; k++) if (k != orientation) tri[n++] = corners[k];
        return tri;
    }
}

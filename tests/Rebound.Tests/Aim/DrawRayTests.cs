/*
 * Tests the aim line by building a small physics field by hand, drawing a line through it and
 * reading the positions of the dots. Wall, Field and PlaceBlock set the scene; DrawLine gives the
 * short line with a ghost ball at the first hit, DrawSuperLine the long one that follows bounces.
 * DrawRay and PoolManager are shared static state, so the constructor resets both and registers
 * the block and dot templates before anything is drawn. Dots and Segments turn the result into
 * plain numbers.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Hosting;
using Rebound.Engine.Physics;

namespace Rebound.Tests.Aim;

/// <summary>The aim line against hand-placed walls and blocks: dot counts, where it stops, and the long line's bounces.</summary>
public sealed class DrawRayTests : IDisposable
{
    private const float R = GameSetting.BallRadius;
    private const float Floor = -6f;
    private readonly HeadlessHost host = new();
    private DrawRay Ray => DrawRay.Instance;

    public DrawRayTests()
    {
        Log.EchoToConsole = false;
        World.Current = host.World;
        PoolManager.Reset();
        DrawRay.Reset();
        BlockTemplates.Register();
        RayPointTemplate.Register();
    }

    public void Dispose()
    {
        // The line is cleared while the host still exists, since its dots are objects in that
        // host's world.
        Ray.HideLine();
        host.Dispose();
        Log.EchoToConsole = true;
    }

    private static void Wall(string tag, Vector2 centre, Vector2 size)
    {
        // Layer and tag come from the same name, which is what sets a "Ground" floor apart from a
        // "Bound" wall.
        var so = new SceneObject(tag, null) { Layer = Layers.Register(tag), Tag = tag };
        so.Transform.LocalPosition = new Vector3(centre, 0);
        so.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>A 9 × 12 field: side and top walls that bounce, and a floor that is either the ground or one more wall.</summary>
    private static void Field(bool groundFloor = true)
    {
        // The walls are 10 thick, so their inner faces lie 5 from their centres: x at -4.5 and
        // 4.5, top at 11 - 5 = 6, floor at -6.
        Wall("Bound", new Vector2(-9.5f, 0), new Vector2(10, 30));
        Wall("Bound", new Vector2(9.5f, 0), new Vector2(10, 30));
        Wall("Bound", new Vector2(0, 11), new Vector2(30, 10));
        Wall(groundFloor ? "Ground" : "Bound", new Vector2(0, Floor - 5), new Vector2(30, 10));
    }

    private static void PlaceBlock(int type, Vector2 at)
    {
        var block = Resources.Instantiate("Prefabs/Block")!.GetComponent<Block>()!;
        var cell = new BlockData(0, 0);
        cell.Init(type, 5, false);
        block.Init(cell);
        block.Transform.LocalPosition = new Vector3(at, 0);
    }

    private Vector2[] Dots() => Ray.showRayObj!.Select(d => new Vector2(d.Transform.Position.X, d.Transform.Position.Y)).ToArray();

    // A new segment starts wherever consecutive dots change direction.
    private static int Segments(Vector2[] dots)
    {
        int turns = 0;
        // A turn needs three dots, hence the start at 2. Each segment places a dot at its own
        // start, so a bounce point is itself a dot and counts as one turn.
        for (int i = 2; i < dots.Length; i++)
        {
            var a = Vector2.Normalize(dots[i - 1] - dots[i - 2]);
            var b = Vector2.Normalize(dots[i] - dots[i - 1]);
            // A dot product of 0.9998 is a bend of about 1.1 degrees, which leaves room for
            // rounding without counting it as a turn.
            if (Vector2.Dot(a, b) < 0.9998f) turns++;
        }
        return turns + 1;
    }

    /// <summary>
    /// Dots are spread evenly over the length: 3 units with 6 dots puts them 0.5 apart, the last at
    /// 2.5 and none at 3. A length of zero still gives one dot.
    /// </summary>
    [Theory]
    [InlineData(3f, 6)]
    [InlineData(0f, 1)]
    [InlineData(1.2f, 3)]
    [InlineData(5.7f, 10)]
    public void A_segment_has_one_dot_per_gap_and_dash_starting_at_its_start_and_never_at_its_end(float length, int dots)
    {
        var a = new Vector2(1, -2);
        Ray.DrawALine(a, a + new Vector2(0, length));
        var placed = Dots();
        Assert.Equal(dots, placed.Length);
        for (int i = 0; i < dots; i++)
            Assert.Equal(a.Y + length * i / dots, placed[i].Y, 4);
        Assert.Equal(a, placed[0]);
        Ray.HideLine();
        Assert.Null(Ray.showRayObj);
    }

    [Fact]
    public void The_ghost_ball_is_one_ball_across_and_reads_light_on_the_dark_field()
    {
        Field();
        PlaceBlock(BlockType._1_Normal, new Vector2(0, 3));
        var from = new Vector2(0, Floor + R);
        Ray.DrawLine(from, from + Vector2.UnitY, needReflect: true);
        var sr = Ray.shootTipsBall.GetComponent<Rebound.Engine.Rendering.SpriteRenderer>()!;
        var sprite = sr.Sprite!;
        Assert.Equal(2 * R, sprite.WorldSize.X, 3);

        // Laid over the field's colour, the drawn pixels of the ghost are mostly light.
        var field = Color.Hex("#1B1F3B");
        var px = sprite.Texture.Pixels;
        int drawn = 0, light = 0;
        for (int y = 0; y < px.Height; y++)
            for (int x = 0; x < px.Width; x++)
            {
                int k = (y * px.Width + x) * 4;
                // The visible opacity is the texture's alpha times the renderer's tint alpha.
                float a = px.Rgba[k + 3] / 255f * sr.Color.A;
                if (a < 0.2f) continue;
                drawn++;
                float lum = 0;
                for (int c = 0; c < 3; c++)
                {
                    float fg = px.Rgba[k + c] / 255f * (c == 0 ? sr.Color.R : c == 1 ? sr.Color.G : sr.Color.B);
                    float bg = c == 0 ? field.R : c == 1 ? field.G : field.B;
                    // Ordinary alpha blending over the field colour, averaged over the three
                    // channels to give a brightness from 0 to 1.
                    lum += (fg * a + bg * (1 - a)) / 3;
                }
                if (lum > 0.6f) light++;
            }
        // Without a minimum of drawn pixels, a nearly empty sprite could pass the brightness check
        // below.
        Assert.True(drawn > px.Width * px.Height / 3, "the ghost covers too little of its square");
        Assert.True(light > drawn / 3, $"only {light} of {drawn} ghost pixels read light on the field");
    }

    /// <summary>
    /// A see-through block at 3 leaves the stop to the block at 4.5, while a normal block at 3
    /// stops the line itself.
    /// </summary>
    [Theory]
    [InlineData(BlockType._8_VerticalRay, 4.5f)]
    [InlineData(BlockType._7_HorizontalRay, 4.5f)]
    [InlineData(BlockType._21_AddOneBall, 4.5f)]
    [InlineData(BlockType._1_Normal, 3f)]
    public void The_line_sees_through_ray_and_add_ball_blocks_and_stops_at_the_block_behind(int frontType, float stopBlockY)
    {
        Field();
        PlaceBlock(frontType, new Vector2(0, 3));
        PlaceBlock(BlockType._1_Normal, new Vector2(0, 4.5f));
        var from = new Vector2(0, Floor + R);
        Ray.DrawLine(from, from + Vector2.UnitY, needReflect: true);

        var ghost = Ray.shootTipsBall;
        Assert.True(ghost.ActiveSelf);
        // The ghost marks the ball's centre at contact: half a block below the block's centre,
        // then one ball radius further down.
        float stopY = stopBlockY - BlockTemplates.Size / 2 - R;
        Assert.Equal(stopY, ghost.Transform.Position.Y, 2);
        // The dots up to the ghost ball, then a 2-unit stub of the bounce straight back down.
        var dots = Dots();
        int up = DrawRay.DotCount(stopY - from.Y);
        Assert.Equal(up + DrawRay.DotCount(DrawRay.BounceStubLength), dots.Length);
        Assert.True(dots.Take(up).All(d => d.Y <= stopY + 1e-3f));
        Assert.True(dots[^1].Y < stopY && dots[^1].Y > stopY - DrawRay.BounceStubLength);

        Ray.HideLine();
        Assert.False(ghost.ActiveSelf);
        // The pool was emptied before the test, so its count equals the dots just given back; a
        // lost or doubled dot would show here.
        Assert.Equal(dots.Length, PoolManager.Instance.poolDis[PoolType.rayPoint].Count);
    }

    [Fact]
    public void The_long_line_in_a_closed_box_stops_after_ten_segments()
    {
        Field(groundFloor: false);
        var from = new Vector2(0, Floor + R);
        // With no ground to end on, only the segment limit can stop this line.
        Ray.DrawSuperLine(from, from + new Vector2(1, 1.6f), 1);
        Assert.Equal(DrawRay.MaxSuperLineSegments, Segments(Dots()));
    }

    [Fact]
    public void The_long_line_follows_the_bounces_down_to_the_floor_and_shows_no_ghost_ball()
    {
        Field();
        var from = new Vector2(0, Floor + R);
        Ray.DrawSuperLine(from, from + new Vector2(1, 1.6f), 1);
        var dots = Dots();
        int segments = Segments(dots);
        // Staying below the limit shows that the ground ended the line and not the segment count.
        Assert.InRange(segments, 3, DrawRay.MaxSuperLineSegments - 1);
        // The final dot sits short of the segment's end, so the check allows about one dot gap
        // above the floor contact height.
        Assert.True(dots[^1].Y < Floor + R + 0.6f, $"the line ends at {dots[^1]}");
        Assert.True(dots[^1].Y < dots[^2].Y, "the last segment heads down");
        Assert.False(Ray.shootTipsBall.ActiveSelf);

        // Redrawing starts from a clean line.
        Ray.DrawSuperLine(from, from + new Vector2(-1, 1.6f), 1);
        Assert.Equal(dots.Length, Ray.showRayObj!.Count);
        // The field is symmetric and the start is at x = 0, so the mirrored aim must give each
        // earlier dot with its x negated. The equal count shows that no old dots were left behind.
        Assert.All(Dots().Zip(dots), p => Assert.Equal(-p.Second.X, p.First.X, 3));
    }
}

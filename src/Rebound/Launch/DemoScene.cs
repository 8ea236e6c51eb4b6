/*
 * Builds a small demo scene in the world it is given: a camera, flat sprites on three sorting
 * layers, two outlined texts and a burst emitter. Build runs once and only sets things up; after
 * that the motion comes from two components updated by the world's clock. DemoSpin turns the
 * square and the star, while DemoDriver, on the same object as the emitter and the audio source,
 * sets both off about once a second.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Audio;
using Rebound.Engine.Rendering;
using Color = Rebound.Engine.Color;

/// <summary>
/// The window's stand-in scene until the game scene is wired in: procedural sprites on several
/// sorting layers, outlined mixed-script world text, a particle burst and a click sound every second.
/// </summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        // The layer ids come first because the sprites, texts and burst below are all assigned to
        // one of them.
        int back = SortingLayers.Define("DemoBack");
        int middle = SortingLayers.Define("DemoMiddle");
        int front = SortingLayers.Define("DemoFront");

        var camObj = new SceneObject("Main Camera", null, null, world);
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        // This is half the view height, so y runs from -5 to 5. In a 540x960 window the view is 10
        // * 540 / 960 = 5.625 units wide, which leaves room for the 5.4-wide texts.
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = Color.Hex("#101a33");
        Camera.Main = cam;

        Sprite(world, "Panel", SpriteFactory.RoundedSquare(Color.Hex("#22345e"), 4f, 0.12f), new Vector2(0, 0.2f), back, 0);
        Sprite(world, "Circle A", SpriteFactory.Circle(Color.Hex("#ff5a5f"), 1.6f), new Vector2(-1.1f, 0.9f), middle, 0);
        // The circles' centres are only about 0.86 apart, so they overlap on one layer; order 1
        // against 0 settles which is drawn over the other.
        Sprite(world, "Circle B", SpriteFactory.Circle(Color.Hex("#3ec6ff"), 1.2f), new Vector2(-0.4f, 0.4f), middle, 1);
        Sprite(world, "Square", SpriteFactory.RoundedSquare(Color.Hex("#ffd23f"), 1.3f), new Vector2(1.0f, 0.9f), middle, 0).AddComponent<DemoSpin>().DegreesPerSecond = 40;
        Sprite(world, "Triangle", SpriteFactory.Triangle(Color.Hex("#6be675"), 1.4f), new Vector2(-1.0f, -1.0f), front, 0);
        Sprite(world, "Star", SpriteFactory.Star(Color.Hex("#ffffff"), 1.5f), new Vector2(1.1f, -0.9f), front, 0).AddComponent<DemoSpin>().DegreesPerSecond = -25;

        var title = new SceneObject("Title", null, null, world);
        title.Transform.Position = new Vector3(0, 3.4f, 0);
        var text = title.AddComponent<WorldText>();
        text.Size = new Vector2(5.4f, 1.2f);
        text.SortingLayerId = front;
        text.Style = new TextStyle
        {
            Text = "关卡 12 — Level 12 ×3", FontSize = 0.42f, Color = Color.White, Wrap = true,
            OutlineWidth = 0.03f, OutlineColor = new Color(0.05f, 0.05f, 0.1f, 1f),
        };

        var rich = new SceneObject("Rich", null, null, world);
        rich.Transform.Position = new Vector3(0, -2.6f, 0);
        var richText = rich.AddComponent<WorldText>();
        richText.Size = new Vector2(5.4f, 1.4f);
        richText.SortingLayerId = front;
        richText.Style = new TextStyle
        {
            Text = "<color=#ffd54a>得分</color> <b>+250</b>  <size=0.5><color=#7cf2ff>COMBO ×3</color></size>\n<i>less</i> < more <unknown>tag</unknown>",
            FontSize = 0.3f, Color = Color.White, OutlineWidth = 0.02f, OutlineColor = new Color(0, 0, 0, 0.8f),
        };

        var fx = new SceneObject("Burst", null, null, world);
        fx.Transform.Position = new Vector3(0, 0.2f, 0);
        var burst = fx.AddComponent<BurstEmitter>();
        burst.SortingLayerId = front;
        burst.SortingOrder = 10;
        burst.Count = 40;
        burst.Speed = new Vector2(1.5f, 4f);
        burst.Lifetime = new Vector2(0.6f, 1.1f);
        burst.StartSize = 0.35f;
        burst.EndSize = 0.05f;
        burst.StartColor = Color.Hex("#ffe08a");
        burst.EndColor = Color.Hex("#ff6a3d00");

        var driver = fx.AddComponent<DemoDriver>();
        driver.Burst = burst;
        driver.Sound = fx.AddComponent<AudioSource>();
        driver.Click = AudioClip.Load("Sounds/click");
    }

    /// <summary>
    /// Places the sprite at z = 0, in front of the camera at z = -10, and returns its object so
    /// that a caller can chain a component such as DemoSpin.
    /// </summary>
    private static SceneObject Sprite(World world, string name, Sprite sprite, Vector2 at, int layer, int order)
    {
        var so = new SceneObject(name, null, null, world);
        so.Transform.Position = new Vector3(at, 0);
        var r = so.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerId = layer;
        r.SortingOrder = order;
        return so;
    }
}

/// <summary>Turns its object at a steady rate.</summary>
public sealed class DemoSpin : Component
{
    public float DegreesPerSecond { get; set; } = 30f;
    /// <summary>
    /// Scaling by the frame time keeps the speed independent of the frame rate: 40 degrees per
    /// second over a 0.02 s frame adds 0.8. A negative rate turns the other way.
    /// </summary>
    protected override void OnUpdate() => Transform.LocalRotation += DegreesPerSecond * World.Clock.DeltaTime;
}

/// <summary>Once a second: a particle burst and, when the clip exists, a click.</summary>
public sealed class DemoDriver : Component
{
    /// <summary>
    /// Clock time of the next burst; it starts at 0, so the first update fires at once.
    /// </summary>
    private float next;
    public BurstEmitter? Burst { get; set; }
    public AudioSource? Sound { get; set; }
    public AudioClip? Click { get; set; }

    protected override void OnUpdate()
    {
        if (World.Clock.Time < next) return;
        // Counted from now, not from the missed due time: a burst at 1.02 sets the next to 2.02,
        // and a long stall gives one burst, not a series to catch up.
        next = World.Clock.Time + 1f;
        Burst?.Emit();
        if (Click != null) Sound?.PlayOneShot(Click, 0.9f);
    }
}

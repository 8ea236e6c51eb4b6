/*
 * Checks how an orthographic camera maps between screen pixels and world units, and how
 * Camera.Main picks a camera. Each test sets the static Screen size first, since the mapping
 * depends on it, then places cameras in the headless host's world through MakeCamera. Points are
 * sent through ScreenToWorldPoint and WorldToScreenPoint and compared to three decimals. Dispose
 * tears down the host and then clears the static RenderRegistry, so nothing registered here is met
 * by a later test.
 */
using System.Numerics;
using Rebound.Engine.Hosting;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.Tests.Rendering;

public sealed class CameraMappingTests : IDisposable
{
    private readonly HeadlessHost host = new(screenWidth: 1080, screenHeight: 1920);

    public void Dispose()
    {
        host.Dispose();
        RenderRegistry.Clear();
    }

    private Camera MakeCamera(Vector2 position, float size)
    {
        var so = new SceneObject("cam", null, null, host.World);
        so.Transform.Position = new Vector3(position, -10);
        var cam = so.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 5f)]
    [InlineData(540, 960, 2.5f, -1f, 5f)]
    [InlineData(1920, 1080, -3f, 7f, 2f)]
    [InlineData(777, 1333, 0.3f, 0.1f, 9.5f)]
    public void Screen_and_world_points_round_trip_and_centre_maps_to_the_camera(int w, int h, float cx, float cy, float size)
    {
        Screen.Resize(new Vector2(w, h));
        var cam = MakeCamera(new Vector2(cx, cy), size);

        var centre = cam.ScreenToWorldPoint(new Vector3(w / 2f, h / 2f, 10));
        Assert.Equal(cx, centre.X, 3);
        Assert.Equal(cy, centre.Y, 3);
        Assert.Equal(0f, centre.Z, 3); // 10 in front of a camera at z = -10

        // The second point lies at z = 2, 12 in front of the camera, so it comes back whole only
        // if the screen point carries the depth in its Z.
        foreach (var world in new[] { new Vector3(cx + 1.25f, cy - 3.5f, 0), new Vector3(cx - 4, cy + 0.5f, 2) })
        {
            var screen = cam.WorldToScreenPoint(world);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.Equal(world.X, back.X, 3);
            Assert.Equal(world.Y, back.Y, 3);
            Assert.Equal(world.Z, back.Z, 3);
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_view_is_twice_the_size_high_and_follows_the_screen_aspect_in_width(int w, int h)
    {
        Screen.Resize(new Vector2(w, h));
        var cam = MakeCamera(new Vector2(1, 2), 5f);

        var bottomLeft = cam.ScreenToWorldPoint(new Vector2(0, 0));
        var topRight = cam.ScreenToWorldPoint(new Vector2(w, h));

        Assert.Equal(10f, topRight.Y - bottomLeft.Y, 3);
        // Size 5 gives a height of 10 units; at 1080 x 1920 the width is 10 * 1080 / 1920 = 5.625.
        // Starting from 10f keeps the division in floats.
        Assert.Equal(10f * w / h, topRight.X - bottomLeft.X, 3);
        Assert.Equal(cam.WorldBounds.Min.X, bottomLeft.X, 3);
        Assert.Equal(cam.WorldBounds.Max.Y, topRight.Y, 3);
        // y is up on screen and in the world: a point above the camera lands in the upper half.
        Assert.True(cam.WorldToScreenPoint(new Vector2(1, 4)).Y > h / 2f);
    }

    [Fact]
    public void Moving_the_camera_shifts_the_picture_the_other_way_and_main_follows_enabled_cameras()
    {
        Screen.Resize(new Vector2(1000, 2000));
        var first = MakeCamera(Vector2.Zero, 5f);
        var second = MakeCamera(Vector2.Zero, 5f);
        Assert.Same(first, Camera.Main);

        var before = first.WorldToScreenPoint(Vector2.Zero);
        first.Transform.Position = new Vector3(0.5f, 0, -10); // a shake step to the right
        var after = first.WorldToScreenPoint(Vector2.Zero);
        // 2000 px over 10 units is 200 px per unit, so half a unit to the right moves the origin
        // 100 px left, from 500 to 400.
        Assert.Equal(before.X - 0.5f * first.PixelsPerUnit, after.X, 3);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        Camera.Main = first;
        Assert.Same(second, Camera.Main); // an explicit main counts only while enabled
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        // Drops the explicit choice, so it does not outlast this test.
        Camera.Main = null;
    }
}

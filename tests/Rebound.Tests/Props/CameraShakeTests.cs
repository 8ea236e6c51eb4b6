using System.Numerics;
using Rebound.Tests.Screens;

namespace Rebound.Tests.Props;

/// <summary>The camera shake: offsets within the quake while it runs, rest afterwards, overlapping shakes, and a field that never shakes.</summary>
public class CameraShakeTests
{
    /// <summary>The scene's camera with a shake on it, settled; and where it rests.</summary>
    private static (Rebound.Engine.Transform Camera, Vector3 AtRest) ShakeableCamera(GameFixture f)
    {
        var cam = f.Scene.Camera.Transform;
        cam.SceneObject.AddComponent<CameraShake>();
        f.Host.RunFrames(2);
        return (cam, cam.LocalPosition);
    }

    [Fact]
    public void A_shake_moves_the_camera_within_its_strength_and_puts_it_back_when_the_time_is_up()
    {
        using var f = new GameFixture();
        var (cam, rest) = ShakeableCamera(f);

        CameraShake.ShakeFor(0.35f, 0.25f);
        bool moved = false;
        for (int i = 0; i < 15; i++)
        {
            f.Host.RunFrame();
            float d = Vector3.Distance(rest, cam.LocalPosition);
            Assert.True(d <= 0.25f + 1e-4f);
            moved |= d > 1e-4f;
        }
        Assert.True(moved);

        // A second shake started late is not cut short by the end of the first.
        CameraShake.ShakeFor(0.35f, 0.25f);
        f.Host.RunSeconds(0.2f);
        Assert.True(CameraShake.startShake);
        f.Host.RunSeconds(0.3f);
        Assert.False(CameraShake.startShake);
        Assert.Equal(rest, cam.LocalPosition);
    }

    [Fact]
    public void A_shaking_camera_moves_the_picture_but_not_the_aim_or_the_field()
    {
        using var f = new GameFixture();
        var (cam, rest) = ShakeableCamera(f);
        var points = new[] { new Vector2(100, 300), new Vector2(540, 960), new Vector2(1000, 1800) };
        var atRest = points.Select(p => GameSetting.ScreenToWorld(p)).ToArray();

        CameraShake.ShakeFor(1f, 0.3f);
        int shaken = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            f.Host.RunFrame();
            if (Vector3.Distance(rest, cam.LocalPosition) > 1e-3f) shaken++;
            for (int i = 0; i < points.Length; i++)
            {
                var world = GameSetting.ScreenToWorld(points[i]);
                Assert.True(atRest[i] == world, $"frame {frame}: {points[i]} maps to {world}, at rest {atRest[i]}");
                Assert.True(Vector2.Distance(points[i], GameSetting.WorldToScreen(world)) < 1e-2f);
            }
        }
        Assert.True(shaken > 10);
    }
}

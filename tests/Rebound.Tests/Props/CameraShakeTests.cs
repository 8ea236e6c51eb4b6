using System.Numerics;
using Rebound.Tests.Screens;

namespace Rebound.Tests.Props;

/// <summary>The camera shake: offsets within the quake while it runs, rest afterwards, and overlapping shakes.</summary>
public class CameraShakeTests
{
    [Fact]
    public void A_shake_moves_the_camera_within_its_strength_and_puts_it_back_when_the_time_is_up()
    {
        using var f = new GameFixture();
        var cam = f.Scene.Camera.Transform;
        cam.SceneObject.AddComponent<CameraShake>();
        f.Host.RunFrames(2);
        var rest = cam.LocalPosition;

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
}

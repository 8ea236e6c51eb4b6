using System.Numerics;
using Rebound.Engine;

/// <summary>
/// Between screen pixels (where screen controls live: a root canvas's world space is the screen) and the play
/// field's world units, through the game's screen-to-world mapping. That mapping is affine, so the way back
/// is its inverse, built from three sample points; a replaced mapping (tests) is followed both ways.
/// </summary>
public static class FieldSpace
{
    public static Vector2 ToWorld(Vector2 screen) => GameSetting.ScreenToWorld(screen);

    public static Vector2 ToScreen(Vector2 world)
    {
        var o = GameSetting.ScreenToWorld(Vector2.Zero);
        var ex = GameSetting.ScreenToWorld(Vector2.UnitX) - o;
        var ey = GameSetting.ScreenToWorld(Vector2.UnitY) - o;
        var m = new Matrix3x2(ex.X, ex.Y, ey.X, ey.Y, o.X, o.Y);
        return Matrix3x2.Invert(m, out var inv) ? Vector2.Transform(world, inv) : world;
    }

    /// <summary>The world point of a screen control's pivot.</summary>
    public static Vector2 WorldOf(Transform uiTransform) => ToWorld(uiTransform.Position.XY());

    /// <summary>Moves a screen control so that its pivot lies on a world point.</summary>
    public static void PlaceAtWorld(Transform uiTransform, Vector2 world)
    {
        var s = ToScreen(world);
        uiTransform.Position = new Vector3(s, uiTransform.Position.Z);
    }
}

using System.Collections;
using System.Numerics;
using Rebound.Engine;

/// <summary>
/// Shakes the camera it sits on: while a shake runs, the camera is put at its rest position plus a random
/// offset every frame, after all other updates; when the shake's time is up it goes back to rest.
/// The switches are class-level so that any code can start a shake without a reference to the camera.
/// The shake is a look only: while it runs, <see cref="RestPosition"/> is where the camera stands at rest, and
/// the field's screen-to-world mapping maps from there, so a shaking screen never moves an aim, a wall or the
/// field's layout (not even by a rounding).
/// </summary>
public class CameraShake : Component
{
    private static readonly WorldLocal<bool> startShakeSlot = new();
    public static bool startShake { get => startShakeSlot.Value; set => startShakeSlot.Value = value; }
    private static readonly WorldLocal<bool> startedSlot = new();
    public static bool started { get => startedSlot.Value; set => startedSlot.Value = value; }
    private static readonly WorldLocal<float> secondsSlot = new();
    public static float seconds { get => secondsSlot.Value; set => secondsSlot.Value = value; }
    private static readonly WorldLocal<float> quakeSlot = new(static () => 0.2f);
    public static float quake { get => quakeSlot.Value; set => quakeSlot.Value = value; }

    /// <summary>Only the shake started last may end it, so a new shake is not cut short by an older one.</summary>
    private static readonly WorldLocal<int> generationSlot = new();
    private static int generation { get => generationSlot.Value; set => generationSlot.Value = value; }

    /// <summary>Where the shaking camera stands at rest (world position), or null when it is not shaking.</summary>
    private static readonly WorldLocal<Vector3?> restPositionSlot = new();
    public static Vector3? RestPosition { get => restPositionSlot.Value; private set => restPositionSlot.Value = value; }

    /// <summary>The camera's local position at its first frame.</summary>
    public Vector3 camPOS;

    private bool hasRest;

    public static void ShakeFor(float seconds, float quake)
    {
        CameraShake.seconds = seconds;
        CameraShake.quake = quake;
        started = true;
        startShake = true;
    }

    protected override void OnAwake()
    {
        // A shake asked for before this camera existed (an earlier scene's) is not this camera's to play.
        startShake = false;
        started = false;
    }

    protected override void OnStart()
    {
        camPOS = Transform.LocalPosition;
        hasRest = true;
    }

    protected override void OnLateUpdate()
    {
        if (!hasRest) OnStart();
        if (startShake)
        {
            if (RestPosition == null)
            {
                Transform.LocalPosition = camPOS;
                RestPosition = Transform.Position;
            }
            Transform.LocalPosition = camPOS + Rng.Cosmetic.InsideUnitSphere() * quake;
        }
        if (started)
        {
            started = false;
            StartRoutine(EndAfter(seconds, ++generation));
        }
    }

    private IEnumerator EndAfter(float duration, int mine)
    {
        yield return Wait.Seconds(duration);
        if (mine != generation) yield break;
        startShake = false;
        Transform.LocalPosition = camPOS;
        RestPosition = null;
    }

    protected override void OnDestroy()
    {
        // A camera that goes away mid-shake must not leave the next camera shaking for ever.
        startShake = false;
        started = false;
        RestPosition = null;
    }
}

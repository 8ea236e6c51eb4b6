using Rebound.Engine;

/// <summary>Destroys a spawned effect once its lifetime has run out (scaled time, counted per frame).</summary>
public class AutoParticle : Component
{
    public float destroyTime;
    public float destroyCount;
    public bool isStartCount;
    /// <summary>Hides the object at the end instead of destroying it, for an effect kept and shown again.</summary>
    public bool hideOnEnd;

    public void StartCount(float time)
    {
        destroyTime = time;
        destroyCount = 0f;
        isStartCount = true;
    }

    protected override void OnUpdate()
    {
        if (!isStartCount) return;
        destroyCount += World.Clock.DeltaTime;
        if (destroyTime <= destroyCount)
        {
            isStartCount = false;
            if (hideOnEnd) SceneObject.SetActive(false);
            else SceneObject.Destroy();
        }
    }

    /// <summary>Adds (or reuses) the timer on <paramref name="effect"/> and starts it.</summary>
    public static AutoParticle Attach(SceneObject effect, float time)
    {
        var timer = effect.GetComponent<AutoParticle>() ?? effect.AddComponent<AutoParticle>();
        timer.StartCount(time);
        return timer;
    }
}

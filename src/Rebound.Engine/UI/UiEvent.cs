namespace Rebound.Engine.UI;

/// <summary>
/// A list of listeners a control calls (a click, a value change). Listeners added or removed while it is being
/// raised take effect from the next raise; an exception in one listener is logged and the rest still run.
/// </summary>
public class UiEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); } catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> that passes a value (the new slider value, the edited text).</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); } catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

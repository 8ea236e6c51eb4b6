// Where exceptions from tween callbacks, getters and setters go: they are reported, never rethrown, so
// one faulty callback cannot stop the other tweens of the frame.
namespace Rebound.Engine.Tweening;

public abstract partial class Tween
{
    private static readonly WorldLocal<Action<Exception>> errorHandler = new(static () => DefaultErrorHandler);

    /// <summary>
    /// Receives every exception caught inside the current world's tweens. Defaults to writing to standard error;
    /// setting null restores the default.
    /// </summary>
    public static Action<Exception> ErrorHandler
    {
        get => errorHandler.Value;
        set => errorHandler.Value = value ?? DefaultErrorHandler;
    }

    public static void DefaultErrorHandler(Exception e) => Console.Error.WriteLine($"[Tween] {e}");

    internal static void ReportError(Exception e)
    {
        try { errorHandler.Value(e); }
        catch { /* a failing handler must not take the frame down */ }
    }

    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { ReportError(e); }
    }
}

namespace Rebound.Engine;

/// <summary>
/// Counts changes that can move a UI layout: a rectangle's size, an object shown or hidden, a child added, removed
/// or reordered, a component added, destroyed, enabled or disabled, and what a layout reads of its elements (a
/// text's content and style, an image's sprite, a group's, fitter's or layout element's settings). A layout pass
/// runs only when something was counted since the last pass that changed nothing.
/// </summary>
/// <remarks>One count for the process: a change in one world only costs the others a layout pass.</remarks>
internal static class HierarchyStamp
{
    private static long value;

    internal static long Value => Volatile.Read(ref value);

    internal static void Touch() => Interlocked.Increment(ref value);

    /// <summary>Sets a property that layout reads, counting a change when the value differs.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Touch();
    }
}

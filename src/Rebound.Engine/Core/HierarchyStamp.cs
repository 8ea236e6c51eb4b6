namespace Rebound.Engine;

/// <summary>
/// Counts changes that can move a UI layout: a rectangle's size, an object shown or hidden, a child added, removed
/// or reordered, a component added or destroyed. The layout pass before the frame's updates is skipped when nothing
/// was counted since the pass before drawing (that one always runs, so what this does not count, such as a text
/// changing its preferred size, is laid out before it is drawn).
/// </summary>
/// <remarks>One count for the process: a change in one world only costs the others a layout pass.</remarks>
internal static class HierarchyStamp
{
    private static long value;

    internal static long Value => Volatile.Read(ref value);

    internal static void Touch() => Interlocked.Increment(ref value);
}

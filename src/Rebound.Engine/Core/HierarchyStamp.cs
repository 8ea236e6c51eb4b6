namespace Rebound.Engine;

/// <summary>
/// Counts changes that can move a UI layout: a rectangle's size, an object shown or hidden, a child added, removed
/// or reordered, a component added or destroyed. The layout pass before the frame's updates is skipped when nothing
/// was counted since the pass before drawing (that one always runs, so what this does not count, such as a text
/// changing its preferred size, is laid out before it is drawn).
/// </summary>
internal static class HierarchyStamp
{
    internal static long Value;

    internal static void Touch() => Value++;
}

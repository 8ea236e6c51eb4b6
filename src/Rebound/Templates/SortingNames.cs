/*
 * Keeps the layer names in one place and registers them with the renderer through a single call to
 * DefineAll.
 */
using Rebound.Engine.Rendering;

/// <summary>The world's sorting layers, bottom to top. Canvases draw above all of them.</summary>
public static class SortingNames
{
    public const string Field = "Field";
    public const string Block = "Block";
    public const string BlockOverlay = "BlockOverlay";
    public const string BlockText = "BlockText";
    public const string AimLine = "AimLine";
    public const string Ball = "Ball";
    public const string Effect = "Effect";
    public const string FloatingText = "FloatingText";

    public static void DefineAll()
    {
        // The array order is the order of definition; a new constant stays undefined until it is
        // also listed here.
        foreach (var name in new[] { Field, Block, BlockOverlay, BlockText, AimLine, Ball, Effect, FloatingText })
            SortingLayers.Define(name);
    }
}

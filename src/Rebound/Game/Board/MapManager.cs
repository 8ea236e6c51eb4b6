/*
 * Init derives the cell size, the first cell's centre and the block scale from the bounds in
 * GameSetting, and the getters return those stored values. Instance creates the object without
 * calling Init, so until then sizes read 0 and the scale 1.
 */
using Rebound.Engine;
using System.Numerics;

/// <summary>The field's cell geometry, computed once from the field bounds.</summary>
public class MapManager
{
    private static readonly WorldLocal<MapManager?> instanceSlot = new();
    private static MapManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    public static MapManager Instance => instance ??= new MapManager();

    public float mapWidth;
    public float mapHeight;
    public float blockWidth;
    public float blockHeight;
    public Vector2 mapStartPos;
    public Vector3 blockScale = Vector3.One;
    public float originBlockHeight = 0.9f;

    public void Init()
    {
        float left = GameSetting.GetLeftBound(), right = GameSetting.GetRightBound();
        float top = GameSetting.GetTopBound(), bottom = GameSetting.GetBottomBound();
        mapWidth = right - left;
        mapHeight = top - bottom;
        // Cells are square, and 0.5 of the width is left unused: a field 11.5 wide with 11 columns
        // gives cells of 1.
        blockWidth = blockHeight = (mapWidth - 0.5f) / GameSetting.ShowMapWidth;
        // Centre of the first cell, taking x = 0 as the field's middle: in that example x is 0.5 -
        // 5.75 = -5.25.
        mapStartPos = new Vector2(blockWidth / 2 - mapWidth / 2, top - 1.5f * blockHeight - GameSetting.BlockHeightSpace);
        // Scales a block 0.9 high to exactly one cell; a cell of 1 gives about 1.11.
        float s = blockWidth / originBlockHeight;
        blockScale = new Vector3(s, s, s);
    }

    public float GetMapWidth() => mapWidth;
    public float GetBlockWidth() => blockWidth;
    public float GetBlockHeight() => blockHeight;
    public Vector2 GetMapStartPos() => mapStartPos;
    public Vector3 GetBlockScale() => blockScale;

    /// <summary>Forgets the geometry (tests).</summary>
    internal static void Reset() => instance = null;
}

/*
 * Checks the row count behind the preview on small grids, then opens the real preview by starting
 * level 1 and compares its cells with the level data. The window appears some time after
 * StartLevel, so the tests poll for it before reading it. Play has to wait until the start button
 * closes the preview.
 */
namespace Rebound.Tests.Screens;

/// <summary>The map preview of a numbered level: its cells, and play beginning when it closes.</summary>
public class MapPreviewTests
{
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { 1, 0, 0 }, 1)]
    [InlineData(new[] { 0, 0, 2 }, 3)]
    [InlineData(new[] { 1, 0, 1, 0 }, 3)]
    public void The_preview_runs_to_the_last_row_holding_a_block(int[] firstCellOfRows, int rows)
    {
        // Each number lands in the last of three cells, so a scan that looks only at the start of
        // a row fails. The result is the last filled row's index plus one: { 1, 0, 1, 0 } gives 3,
        // counting the gap and dropping the empty tail.
        var grid = firstCellOfRows.Select(t => new[] { 0, 0, t }).ToArray();
        Assert.Equal(rows, MapPreviewWindow.GetLastHaveValueRow(grid));
    }

    [Fact]
    public void The_preview_shows_the_level_and_its_start_button_begins_play()
    {
        using var f = new GameFixture();
        f.Brick.StartLevel(1);
        Assert.True(f.Host.RunUntil(() => GameFixture.UI.GetUI<MapPreviewWindow>() != null, 1f));
        var preview = GameFixture.UI.GetUI<MapPreviewWindow>()!;
        var data = LevelManager.Instance!.levelData!;
        int rows = MapPreviewWindow.GetLastHaveValueRow(data.layer1Data);
        Assert.True(rows > 0);
        Assert.Equal(rows * GameSetting.ShowMapWidth, preview.blocksList.Count(c => c.isBeUse));
        // The child count equals the used cells, so no spare cells are left under the grid to
        // upset its layout.
        Assert.Equal(rows * GameSetting.ShowMapWidth, preview.mapPreviewCtrl.blockGridLayout.Transform.ChildCount);
        Assert.Equal("第 1 关", preview.mapPreviewCtrl.levelText.Content);
        Assert.False(f.Brick.isGameStart);

        int closes = 0;
        // Declared after the fixture and therefore disposed before it, which ends the subscription
        // while the game still exists.
        using var _ = new Release(GameSetting.MapPreviewWindowCloseEvent.Subscribe(() => closes++));
        f.Host.Tap(GameFixture.CentreOf(preview.mapPreviewCtrl.playBtn));
        Assert.True(f.Brick.isGameStart);
        Assert.Null(GameFixture.UI.GetUI<MapPreviewWindow>());
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Double_life_kinds_are_coloured_as_twice_their_stored_life()
    {
        using var f = new GameFixture();
        f.Brick.StartLevel(1);
        Assert.True(f.Host.RunUntil(() => GameFixture.UI.GetUI<MapPreviewWindow>() != null, 1f));
        var level = LevelManager.Instance!.levelData!;
        level.layer1Data[0][0] = BlockType._2_NormalDoubleLife;
        level.layer2Data[0][0] = 3;
        level.layer1Data[0][1] = BlockType._0_Null;
        var preview = GameFixture.UI.GetUI<MapPreviewWindow>()!;
        // The level data was edited after the window had opened, so the preview must be drawn
        // again. Layer 1 holds the kind and layer 2 the life: a stored 3 takes the colour of life
        // 6, and the empty cell becomes fully transparent.
        preview.ShowCurrMapPreview();
        Assert.Equal(Block.GetColor(BlockType._2_NormalDoubleLife, 6), preview.blocksList[0].blockImg.Color);
        Assert.Equal(0f, preview.blocksList[1].blockImg.Color.A);
    }

    private sealed class Release(tavo.uiframework.IRelease r) : IDisposable
    {
        public void Dispose() => r.Release();
    }
}

using Rebound.Engine.Platform;

/// <summary>
/// The line the window shows while the player's progress is not being saved: why (in the player's words) and
/// that play goes on. Null while everything is saved.
/// </summary>
public static class StorageNotice
{
    public static DataFolderSession? Session { get; set; }

    /// <summary>How long the line about a damaged store that was set aside stays up after the start.</summary>
    public static readonly TimeSpan SetAsideNoticeTime = TimeSpan.FromSeconds(20);
    private static readonly System.Diagnostics.Stopwatch sinceStart = System.Diagnostics.Stopwatch.StartNew();

    public static string? Text()
    {
        var s = Session;
        if (s == null) return null;
        if (s.OwnedByOther) return "游戏已在另一个窗口运行:本窗口的进度不会保存";
        var store = s.Store;
        return store.Condition switch
        {
            StoreCondition.Saving when store.SetAsidePath != null && sinceStart.Elapsed < SetAsideNoticeTime =>
                $"存档文件已损坏,已另存备份并恢复了 {store.SalvagedRows} 项进度",
            StoreCondition.Saving => null,
            StoreCondition.Retrying => store.Fault switch
            {
                StoreFault.DiskFull => "磁盘已满,进度暂未保存;腾出空间后会自动保存",
                StoreFault.ReadOnly => "存档文件只读,进度暂未保存;正在重试",
                StoreFault.Busy => "存档文件被占用,进度暂未保存;正在重试",
                _ => "存档暂时无法写入,进度暂未保存;正在重试",
            },
            _ => store.Fault switch
            {
                StoreFault.FolderUnusable => "存档文件夹无法使用,本次进度只保存在内存中",
                StoreFault.InUse => "游戏已在另一个窗口运行:本窗口的进度不会保存",
                _ => "存档无法读取(文件未改动),本次进度只保存在内存中",
            },
        };
    }
}

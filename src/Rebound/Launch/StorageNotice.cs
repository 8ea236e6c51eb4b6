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
        if (s.OwnedByOther) return Loc.T("store_other_window");
        var store = s.Store;
        return store.Condition switch
        {
            StoreCondition.Saving when store.SetAsidePath != null && sinceStart.Elapsed < SetAsideNoticeTime =>
                Loc.F("store_salvaged", store.SalvagedRows),
            StoreCondition.Saving => null,
            StoreCondition.Retrying => store.Fault switch
            {
                StoreFault.DiskFull => Loc.T("store_disk_full"),
                StoreFault.ReadOnly => Loc.T("store_read_only"),
                StoreFault.Busy => Loc.T("store_busy"),
                _ => Loc.T("store_retrying"),
            },
            _ => store.Fault switch
            {
                StoreFault.FolderUnusable => Loc.T("store_folder_unusable"),
                StoreFault.InUse => Loc.T("store_other_window"),
                _ => Loc.T("store_unreadable"),
            },
        };
    }
}

/// <summary>
/// A fingerprint of where a game stands, from play state only (never from timing, drawing or effects): every
/// board cell's kind and lives, the balls, the score, the diamonds won and the round. Two runs that played the
/// same game give the same hash.
/// </summary>
public static class PlayStateHash
{
    public static string Compute()
    {
        ulong h = 14695981039346656037UL;
        void Mix(long v)
        {
            for (int i = 0; i < 8; i++) { h ^= (byte)(v >> (8 * i)); h *= 1099511628211UL; }
        }
        var board = BlockManager.Instance;
        if (board?.AllBlockDatas is { } rows)
        {
            Mix(rows.Length);
            foreach (var row in rows)
            {
                Mix(row.Length);
                foreach (var cell in row) { Mix(cell.blockType); Mix(cell.remainLife); Mix(cell.allLife); Mix(cell.isGift ? 1 : 0); }
            }
            Mix(board.currShootRound);
        }
        var launcher = BallManager.Instance;
        Mix(launcher?.AllBallList?.Count ?? -1);
        Mix(launcher?.currballAllCount ?? -1);
        var score = ScoreManager.Instance;
        Mix(score?.GetCurrLevelScore() ?? -1);
        Mix(score?.gameDiamonds ?? -1);
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}

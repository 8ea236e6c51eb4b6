// Wheel tables for tests: the shipped table's shape, with a cash entry where a test wants one.
using System.Globalization;

namespace Rebound.Server.Tests;

public static class WheelTables
{
    /// <summary>Writes a table of eight diamond entries, sector <paramref name="cashSector"/> paying cash; returns its path.</summary>
    public static string Write(int? cashSector, float cashYuan)
    {
        var entries = Enumerable.Range(0, 8).Select(i => i == cashSector
            ? string.Create(CultureInfo.InvariantCulture, $"{{\"rewardType\":7,\"rewardNum\":{cashYuan},\"rewardDesc\":\"¥{cashYuan}\"}}")
            : $"{{\"rewardType\":6,\"rewardNum\":{10 * (i + 1)},\"rewardDesc\":\"x{10 * (i + 1)}\"}}");
        var path = Path.Combine(Directory.CreateTempSubdirectory("wheel-").FullName, "other_configuration.json");
        File.WriteAllText(path, "{\"WheelRewards\":[" + string.Join(",", entries) + "]}");
        return path;
    }
}

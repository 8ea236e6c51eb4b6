// The wheel table the game shows, read by the server from the same content file, so that a spin credits the
// cash of exactly the sector the game turns to and pays. Read once at start; a missing or unreadable table
// stops the server rather than paying from a guess.
using System.Text.Json;
using Rebound.Protocol;

namespace Rebound.Server;

public sealed class WheelTableFile
{
    private readonly long[] cashCentsBySector;

    public string Path { get; }

    private WheelTableFile(string path, long[] cashCentsBySector)
    {
        Path = path;
        this.cashCentsBySector = cashCentsBySector;
    }

    /// <summary>Cash credited for a winning area (1-based): that of the sector the game shows for it.</summary>
    public long CashCentsOfArea(int areaId)
    {
        int s = WheelRules.SectorOfArea(areaId);
        return s >= 0 && s < cashCentsBySector.Length ? cashCentsBySector[s] : 0;
    }

    /// <summary>The table at <paramref name="path"/>; empty = the copy shipped beside the server.</summary>
    public static WheelTableFile Load(string? path)
    {
        string full = System.IO.Path.GetFullPath(string.IsNullOrWhiteSpace(path)
            ? System.IO.Path.Combine(AppContext.BaseDirectory, WheelRules.TableFileName)
            : path);
        if (!File.Exists(full)) throw new InvalidOperationException($"Rewards:WheelTablePath: no wheel table at {full}.");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(full));
            var cents = new List<long>();
            foreach (var entry in doc.RootElement.GetProperty("WheelRewards").EnumerateArray())
            {
                if (cents.Count == WheelRules.SectorCount) break;   // the wheel shows no more
                int type = entry.TryGetProperty("rewardType", out var t) ? t.GetInt32() : 0;
                float num = entry.TryGetProperty("rewardNum", out var n) ? n.GetSingle() : 0;
                cents.Add(WheelRules.CashCentsOf(type, num));
            }
            return new WheelTableFile(full, cents.ToArray());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidOperationException($"The wheel table {full} cannot be read.", e);
        }
    }
}

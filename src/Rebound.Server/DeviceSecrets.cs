// Device secrets are never stored: each is derived from the server's device key, the device id and the
// secret's generation (HMAC-SHA256), so the database holds only the generation, and every instance that
// has the key derives the same secret. The key comes from the setting Rewards:DeviceKey; with SQLite and no
// setting, one is made at first start and kept beside the database, readable by its owner only.
using System.Security.Cryptography;
using System.Text;

namespace Rebound.Server;

public sealed class DeviceSecrets
{
    public const string KeyFileName = "device.key";
    private const int MinKeyBytes = 32;
    private readonly byte[] key;

    public DeviceSecrets(byte[] key)
    {
        if (key.Length < MinKeyBytes) throw new InvalidOperationException($"Rewards:DeviceKey must hold at least {MinKeyBytes} bytes.");
        this.key = key;
    }

    /// <summary>The secret of a device's generation <paramref name="generation"/> (1 and up).</summary>
    public byte[] SecretOf(string udid, int generation) =>
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("device-secret\n" + generation + "\n" + udid));

    public static DeviceSecrets FromOptions(RewardOptions o, string? sqlitePath)
    {
        if (!string.IsNullOrWhiteSpace(o.DeviceKey))
        {
            try { return new DeviceSecrets(Convert.FromBase64String(o.DeviceKey.Trim())); }
            catch (FormatException) { throw new InvalidOperationException("Rewards:DeviceKey is not base64."); }
        }
        if (sqlitePath == null)
            throw new InvalidOperationException("Rewards:DeviceKey must be set when the store is PostgreSQL (every instance needs the same key).");
        return new DeviceSecrets(KeyFile(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(sqlitePath))!, KeyFileName)));
    }

    private static byte[] KeyFile(string path)
    {
        if (File.Exists(path)) return Convert.FromBase64String(File.ReadAllText(path).Trim());
        var fresh = RandomNumberGenerator.GetBytes(MinKeyBytes);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var f = new StreamWriter(new FileStream(path, options));
            f.Write(Convert.ToBase64String(fresh));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made it first: use theirs.
            return Convert.FromBase64String(File.ReadAllText(path).Trim());
        }
        return fresh;
    }
}

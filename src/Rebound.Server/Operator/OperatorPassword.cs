// The console's password is never stored or configured in the clear: the setting holds a salted PBKDF2
// hash, made with `Rebound.Server --hash-password` (the password is read from standard input).
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Rebound.Server.Operator;

public static class OperatorPassword
{
    private const string Scheme = "pbkdf2-sha256";
    private const int Iterations = 210_000;

    public static string Hash(string password, int iterations = Iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);
        return $"{Scheme}${iterations.ToString(CultureInfo.InvariantCulture)}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>False for a wrong password, and for every password when no (or a malformed) hash is configured.</summary>
    public static bool Verify(string? password, string? stored)
    {
        if (string.IsNullOrEmpty(password) || string.IsNullOrEmpty(stored)) return false;
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1000)
            return false;
        try
        {
            var salt = Convert.FromBase64String(parts[2]);
            var expected = Convert.FromBase64String(parts[3]);
            var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, n, HashAlgorithmName.SHA256, expected.Length);
            return CryptographicOperations.FixedTimeEquals(actual, expected);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>`--hash-password`: prints the hash of the password on standard input. True when the command was given.</summary>
    public static bool RunCommand(string[] args)
    {
        if (args.Length == 0 || args[0] != "--hash-password") return false;
        var password = System.Console.In.ReadLine() ?? "";
        if (password.Length < 8)
        {
            System.Console.Error.WriteLine("The password must have at least 8 characters.");
            Environment.ExitCode = 2;
            return true;
        }
        System.Console.WriteLine(Hash(password));
        return true;
    }
}

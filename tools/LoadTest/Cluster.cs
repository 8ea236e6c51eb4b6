// A throwaway PostgreSQL cluster in a temporary folder, for one run: initdb, start on a free loopback port,
// stop and delete at the end. PostgreSQL will not run as root, so as root the cluster belongs to "nobody".
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace LoadTest;

/// <summary>
/// Owns a private database server for as long as the object lives. TryStart looks for the programs
/// and, if they are there, the constructor creates the data, starts the server and adds the
/// database, so a returned object is ready for connections. The server commands go through Pg,
/// which picks the user, and Run, which executes them and throws on failure. Dispose stops the
/// server and deletes its folder.
/// </summary>
public sealed class Cluster : IDisposable
{
    private readonly string dir;
    private readonly string bin;
    private readonly bool asNobody;
    public int Port { get; }
    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=rebound;Database=rewards;Maximum Pool Size=150;Timeout=30";

    private Cluster(string bin)
    {
        this.bin = bin;
        asNobody = Environment.UserName == "root";
        dir = Directory.CreateTempSubdirectory("loadtest-pg-").FullName;
        Port = FreePort();
        // The folder was created by root, so it must change owner before initdb writes into it as
        // nobody.
        if (asNobody) Run("chown", $"nobody {dir}", asRoot: true);
        Pg("initdb", $"-D {dir}/data -U rebound --auth=trust -E UTF8 --no-sync");
        // The -w makes pg_ctl wait, up to 60 s, until the server accepts connections, which
        // createdb needs. The -k puts the socket in the cluster's own folder.
        Pg("pg_ctl", $"-D {dir}/data -l {dir}/log -w -t 60 -o \"-p {Port} -k {dir} -c listen_addresses=127.0.0.1 -c max_connections=600 " +
                     "-c shared_buffers=256MB\" start");
        Pg("createdb", $"-h 127.0.0.1 -p {Port} -U rebound rewards");
    }

    /// <summary>A cluster, or null (with the reason) when the PostgreSQL programs are not on this machine.</summary>
    public static Cluster? TryStart(out string why)
    {
        var bin = FindBin();
        if (bin == null) { why = "no initdb/pg_ctl found (PATH, /usr/lib/postgresql/*/bin)"; return null; }
        why = "";
        return new Cluster(bin);
    }

    /// <summary>
    /// Tries the PATH folders first, then the installed versions in descending name order. One
    /// folder must hold all three programs, so versions are not mixed.
    /// </summary>
    private static string? FindBin()
    {
        var candidates = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Concat(Directory.Exists("/usr/lib/postgresql") ? Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin")) : []);
        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")) && File.Exists(Path.Combine(d, "createdb")));
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. The listener is closed on return,
    /// leaving the port for the server.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private void Pg(string program, string arguments)
    {
        var exe = Path.Combine(bin, program);
        // The command sits in single quotes for the outer shell, so a quote within the arguments
        // is written as '\'' (close, escaped quote, reopen).
        if (asNobody) Run("su", $"-s /bin/sh nobody -c '{exe} {arguments.Replace("'", "'\\''")}'", asRoot: true);
        else Run(exe, arguments, asRoot: false);
    }

    private static void Run(string file, string arguments, bool asRoot)
    {
        var p = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", file + " " + arguments])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/tmp",
        })!;
        // Both outputs are read while the program runs, as it could otherwise block on a full
        // pipe. Only the error text is used, in the exception.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000) || p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {arguments} failed: {err.Result}");
    }

    public void Dispose()
    {
        // The server must stop before its files are deleted. Immediate mode skips the orderly
        // shutdown, which does not matter for data about to be thrown away, and a failed stop
        // still lets the deletion be tried.
        try { Pg("pg_ctl", $"-D {dir}/data -m immediate -w stop"); } catch (InvalidOperationException) { }
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

// The web console under /console: operator login against the configured password hash, sessions kept in
// the database (only a hash of each session token is stored, so instances share them and a copied database
// opens none), a CSRF token per session checked on every form, a login form guarded by a double-submit
// token, a few login attempts per address and minute, and no access from other machines unless
// Operator:ConsoleAllowRemote is set.
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Rebound.Server.Config;

namespace Rebound.Server.Operator;

/// <summary>
/// Map puts every console route into one group whose filter turns away non-loopback callers and
/// sets the response headers before a handler runs. Login compares a form token with its cookie,
/// spends an attempt, verifies the password and calls Open, which stores the session row and then
/// sets the cookie. The remaining routes go through the local helpers Page and Post, which look
/// that cookie up with SessionOf on each request, so deleting or expiring a row takes effect at
/// once. Session rows are shared through the database, while the attempt counts live in the memory
/// of the singleton OperatorConsole.
/// </summary>
public sealed record OperatorSession(string Csrf);

public sealed class OperatorConsole(OperatorStore store, IOptions<OperatorOptions> options, TimeProvider clock)
{
    public const string SessionCookie = "rb_console", LoginCookie = "rb_login";
    private const string Operator = "operator";
    /// <summary>
    /// 2,097,152 bytes, for the whole body as well as for a single field. URL encoding counts
    /// towards it, so a configuration document with many escaped characters reaches the limit well
    /// before its own size does.
    /// </summary>
    private const int MaxFormBytes = 2 * 1024 * 1024;

    /// <summary>
    /// The eleventh attempt within an address's window is refused at once, because nothing queues.
    /// The counts hold only while all requests use the same console instance.
    /// </summary>
    private readonly PartitionedRateLimiter<string> loginAttempts = PartitionedRateLimiter.Create<string, string>(address =>
        RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions { PermitLimit = 10, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));

    /// <summary>
    /// Unsalted on purpose of lookup: the same token must give the same 64 hex digits to be found
    /// by equality. Changing this ends all stored sessions.
    /// </summary>
    private static string Sha(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
    /// <summary>
    /// 32 random bytes give 44 base64 characters, the last one padding, so a token is 43 characters
    /// that need no escaping in a cookie or form.
    /// </summary>
    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<OperatorSession?> SessionOf(HttpContext c)
    {
        var token = c.Request.Cookies[SessionCookie];
        // Real tokens have 43 characters, so anything over 100 is dropped before it costs a hash
        // and a transaction.
        if (string.IsNullOrEmpty(token) || token.Length > 100) return null;
        var row = await store.Read(sql => sql.Rows("SELECT csrf, expires_ms FROM operator_sessions WHERE token_hash = @p0",
            r => (csrf: r.GetString(0), expires: r.GetInt64(1)), Sha(token)));
        // A row expiring exactly now is already invalid, matching the <= in Open's cleanup.
        // Nothing here extends the expiry, so a session ends at a fixed time however active it is.
        return row.Count == 1 && row[0].expires > Now ? new OperatorSession(row[0].csrf) : null;
    }

    private async Task<string> Open(HttpContext c)
    {
        var token = NewToken();
        var csrf = NewToken();
        long now = Now;
        // Login also clears out expired rows. The commit comes before the cookie is appended, so a
        // failed insert leaves the browser without a token that has no row.
        await store.Atomically(async sql =>
        {
            await sql.Exec("DELETE FROM operator_sessions WHERE expires_ms <= @p0", now);
            // The long factor keeps the product out of int arithmetic, which would overflow from
            // 597 hours; the default 12 hours give 43,200,000 ms.
            return await sql.Exec("INSERT INTO operator_sessions (token_hash, csrf, expires_ms) VALUES (@p0, @p1, @p2)",
                Sha(token), csrf, now + options.Value.SessionHours * 3_600_000L);
        });
        c.Response.Cookies.Append(SessionCookie, token, Cookie(c));
        return csrf;
    }

    /// <summary>
    /// Shared by Append and Delete, because a browser removes a cookie only when its path matches
    /// the one it was set with.
    /// </summary>
    private static CookieOptions Cookie(HttpContext c) => new()
    {
        HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = c.Request.IsHttps, Path = "/console", IsEssential = true,
    };

    /// <summary>
    /// The empty checks matter: without them a missing field and a missing cookie would count as
    /// equal. The comparison time does not reveal how many leading bytes match.
    /// </summary>
    private static bool SameToken(string? a, string? b) =>
        !string.IsNullOrEmpty(a) && !string.IsNullOrEmpty(b) &&
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>
    /// Null stands for a wrong content type, a malformed form or an oversized one; callers answer
    /// it like a failed token check.
    /// </summary>
    private static async Task<IFormCollection?> Form(HttpContext c)
    {
        var size = c.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // Must happen before the body is read, after which the limit is read-only. It replaces the
        // smaller server-wide limit, which a posted configuration document could exceed.
        if (size is { IsReadOnly: false }) size.MaxRequestBodySize = MaxFormBytes;
        if (!c.Request.HasFormContentType) return null;
        try { return await c.Request.ReadFormAsync(new FormOptions { ValueLengthLimit = MaxFormBytes, MultipartBodyLengthLimit = MaxFormBytes }, c.RequestAborted); }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException) { return null; }
    }

    private static IResult Html(string html) => Results.Text(html, "text/html; charset=utf-8", Encoding.UTF8);

    /// <summary>
    /// Escaping keeps a message with &amp; or # in one query value: "Wrong password." becomes
    /// ?flash=Wrong%20password. The path must not carry a query of its own.
    /// </summary>
    private static IResult Back(string path, string? flash = null) =>
        Results.Redirect(flash == null ? path : path + "?flash=" + Uri.EscapeDataString(flash));

    public static void Map(WebApplication app, OwnLimits own)
    {
        var group = app.MapGroup("/console").WithMetadata(own);
        group.AddEndpointFilter(async (ctx, next) =>
        {
            var c = ctx.HttpContext;
            var remote = c.Connection.RemoteIpAddress;
            // A connection without an IP address, such as a Unix socket, has a null address and
            // counts as local.
            bool local = remote == null || IPAddress.IsLoopback(remote);
            if (!local && !c.RequestServices.GetRequiredService<IOptions<OperatorOptions>>().Value.ConsoleAllowRemote)
                return Results.NotFound();
            // No script source is allowed, so the pages have to work with plain forms, inline
            // styles and images from this server.
            c.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self'; form-action 'self'; frame-ancestors 'none'";
            c.Response.Headers["X-Content-Type-Options"] = "nosniff";
            c.Response.Headers.CacheControl = "no-store";
            return await next(ctx);
        });

        group.MapGet("/login", (HttpContext c, IOptions<OperatorOptions> o) =>
        {
            // Each visit replaces the cookie, so a login form still open in another tab no longer
            // matches and is reported as expired.
            var token = NewToken();
            c.Response.Cookies.Append(LoginCookie, token, Cookie(c));
            return Html(ConsolePages.Page("Log in", ConsolePages.Login(token, o.Value.PasswordHash.Length > 0), null, c.Request.Query["flash"]));
        });
        group.MapPost("/login", async (HttpContext c, OperatorConsole console, IOptions<OperatorOptions> o) =>
        {
            var form = await Form(c);
            if (form == null || !SameToken(form["login"], c.Request.Cookies[LoginCookie])) return Back("/console/login", "The form has expired; try again.");
            // Taken after the token check, so a stale form costs no attempt, and before the
            // deliberately slow password hash. Disposing the lease does not return the permit;
            // successful logins use one too.
            using (var lease = console.loginAttempts.AttemptAcquire(OperatorServer.Address(c)))
                if (!lease.IsAcquired) return Back("/console/login", "Too many attempts; wait a minute.");
            if (!OperatorPassword.Verify(form["password"], o.Value.PasswordHash)) return Back("/console/login", "Wrong password.");
            c.Response.Cookies.Delete(LoginCookie, Cookie(c));
            // The returned CSRF token is not needed here, since the next page reads it from the
            // session row.
            await console.Open(c);
            return Results.Redirect("/console/withdrawals");
        });

        // Everything else needs a session; every POST needs its CSRF token.
        void Page(string path, Func<HttpContext, OperatorSession, Task<IResult>> handler) =>
            group.MapGet(path, async (HttpContext c, OperatorConsole console) =>
                await console.SessionOf(c) is { } s ? await handler(c, s) : Results.Redirect("/console/login"));
        // The session is checked first, so a request without one is redirected before its body is
        // read.
        void Post(string path, Func<HttpContext, IFormCollection, Task<IResult>> handler) =>
            group.MapPost(path, async (HttpContext c, OperatorConsole console) =>
            {
                var s = await console.SessionOf(c);
                if (s == null) return Results.Redirect("/console/login");
                var form = await Form(c);
                if (form == null || !SameToken(form["csrf"], s.Csrf)) return Results.Text("Missing or wrong CSRF token.", statusCode: 403);
                return await handler(c, form);
            });

        Page("/", (_, _) => Task.FromResult(Results.Redirect("/console/withdrawals")));
        Post("/logout", async (c, _) =>
        {
            var token = c.Request.Cookies[SessionCookie] ?? "";
            var store = c.RequestServices.GetRequiredService<OperatorStore>();
            // Deleting the row is what ends the session; clearing only the cookie would leave a
            // copied token working until it expires.
            await store.Atomically(sql => sql.Exec("DELETE FROM operator_sessions WHERE token_hash = @p0", Sha(token)));
            c.Response.Cookies.Delete(SessionCookie, Cookie(c));
            return Results.Redirect("/console/login");
        });

        Page("/withdrawals", async (c, s) =>
        {
            var w = c.RequestServices.GetRequiredService<Withdrawals>();
            return Html(ConsolePages.Page("Withdrawals", ConsolePages.WithdrawalQueue(await w.List(), await w.Audit(), s.Csrf), s.Csrf, c.Request.Query["flash"]));
        });
        Post("/withdrawals/{action}", async (c, form) =>
        {
            var action = (string)c.Request.RouteValues["action"]!;
            // The action is whatever the route segment holds, so Apply has to judge it. A null
            // result means success, and any other is shown as the message.
            var error = await c.RequestServices.GetRequiredService<Withdrawals>().Apply(form["order"].ToString(), action, Operator);
            return Back("/console/withdrawals", error ?? $"Order {form["order"]}: {action} done.");
        });

        Page("/config", async (c, s) =>
        {
            var docs = c.RequestServices.GetRequiredService<ConfigDocuments>();
            var current = await docs.Current();
            return Html(ConsolePages.Page("Configuration",
                ConsolePages.ConfigList(current, await docs.List(), await docs.Publications(), s.Csrf, current.Body), s.Csrf, c.Request.Query["flash"]));
        });
        Page("/config/{version:long}", async (c, s) =>
        {
            var docs = c.RequestServices.GetRequiredService<ConfigDocuments>();
            // Generated versions start at 1, so the fallback 0 names no document.
            var candidate = await docs.Get(long.TryParse(c.Request.RouteValues["version"]?.ToString(), out var v) ? v : 0);
            if (candidate == null) return Back("/console/config", "There is no such version.");
            return Html(ConsolePages.Page("Version " + candidate.Version, ConsolePages.ConfigDiff(await docs.Current(), candidate, s.Csrf), s.Csrf, c.Request.Query["flash"]));
        });
        Post("/config/save", async (c, form) =>
        {
            var (saved, error) = await c.RequestServices.GetRequiredService<ConfigDocuments>().Save(form["body"].ToString(), Operator, form["note"].ToString());
            // Saving does not publish: the redirect leads to the new version's comparison with the
            // current one, and publishing is a separate post.
            return saved == null ? Back("/console/config", "Not saved: " + error) : Back("/console/config/" + saved.Version, "Saved; review the changes before publishing.");
        });
        Post("/config/publish", async (c, form) =>
        {
            if (!long.TryParse(form["version"], out var version)) return Back("/console/config", "No version given.");
            var error = await c.RequestServices.GetRequiredService<ConfigDocuments>().Publish(version, Operator);
            return Back("/console/config", error ?? $"Version {version} is published.");
        });
        // Rollback returns null on success, which ?? turns into the confirmation.
        Post("/config/rollback", async (c, _) =>
            Back("/console/config", await c.RequestServices.GetRequiredService<ConfigDocuments>().Rollback(Operator) ?? "Rolled back."));

        Page("/errors", async (c, s) => Html(ConsolePages.Page("Error groups",
            ConsolePages.Errors(await c.RequestServices.GetRequiredService<Collectors>().ErrorGroups()), s.Csrf)));
        Page("/levels", async (c, s) =>
        {
            var collectors = c.RequestServices.GetRequiredService<Collectors>();
            return Html(ConsolePages.Page("Levels", ConsolePages.Levels(await collectors.Levels(), await collectors.EventCount()), s.Csrf));
        });
    }
}

// The configuration documents the game loads at start: each saved document gets the next version number,
// and only a document the game's own loader accepts (it parses as the game's records and holds at least one
// candidate) can be saved. One version is published at a time; rollback publishes the version that was in
// force before the current one. With nothing published the shipped default document is served, so a game
// pointed at a fresh backend runs exactly as it would offline.
using System.Security.Cryptography;
using System.Text;
using Rebound.Server.Operator;
using TavoGames.Config;

namespace Rebound.Server.Config;

public sealed record ConfigDocument(long Version, string Body, string ETag, long CreatedMs, string Author, string Note);

public sealed record ConfigPublication(long Seq, long Version, long PublishedMs, string Author);

public sealed class ConfigDocuments(OperatorStore store, TimeProvider clock)
{
    public const string ShippedPath = "assets/Configs/GameConfig/GameConfig.json";
    public const long MaxDocumentBytes = 1024 * 1024;

    private readonly Lazy<ConfigDocument> shipped = new(LoadShipped);

    /// <summary>The document the game would be served now: the published version, or the shipped default (version 0).</summary>
    public async Task<ConfigDocument> Current()
    {
        var published = await store.Read(async sql => (await sql.Rows(
            "SELECT d.version, d.body, d.etag, d.created_ms, d.author, d.note FROM config_publications p " +
            "JOIN config_documents d ON d.version = p.version ORDER BY p.seq DESC LIMIT 1", ReadDocument)).FirstOrDefault());
        return published ?? shipped.Value;
    }

    public ConfigDocument Shipped => shipped.Value;

    /// <summary>Null when the game's loader would take the text; otherwise why it would refuse it.</summary>
    public static string? Check(string text)
    {
        if (Encoding.UTF8.GetByteCount(text) > MaxDocumentBytes) return "The document is larger than 1 MiB.";
        if (string.IsNullOrWhiteSpace(text)) return "The document is empty.";
        if (!ConfigManager<BrickConfig>.TryParse(text, out var group, out var error)) return "The game cannot read it: " + error;
        if (group.configs.Count == 0) return "The document holds no candidate configuration.";
        return null;
    }

    /// <summary>Saves a checked document as the next version (not yet published).</summary>
    public async Task<(ConfigDocument? saved, string? error)> Save(string text, string author, string note)
    {
        var problem = Check(text);
        if (problem != null) return (null, problem);
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var etag = ETagOf(text);
        var version = await store.Atomically(async sql => Convert.ToInt64(await sql.Scalar(
            "INSERT INTO config_documents (body, etag, created_ms, author, note) VALUES (@p0, @p1, @p2, @p3, @p4) RETURNING version",
            text, etag, now, author, note)));
        return (new ConfigDocument(version, text, etag, now, author, note), null);
    }

    public Task<ConfigDocument?> Get(long version) => store.Read(async sql => (await sql.Rows(
        "SELECT version, body, etag, created_ms, author, note FROM config_documents WHERE version = @p0", ReadDocument, version)).FirstOrDefault());

    public Task<List<ConfigDocument>> List(int limit = 50) => store.Read(sql => sql.Rows(
        "SELECT version, body, etag, created_ms, author, note FROM config_documents ORDER BY version DESC LIMIT @p0", ReadDocument, (long)limit));

    public Task<List<ConfigPublication>> Publications(int limit = 50) => store.Read(sql => sql.Rows(
        "SELECT seq, version, published_ms, author FROM config_publications ORDER BY seq DESC LIMIT @p0",
        r => new ConfigPublication(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3)), (long)limit));

    /// <summary>Puts a saved version in force. Documents are checked again: a game update may have changed the records.</summary>
    public async Task<string?> Publish(long version, string author)
    {
        var doc = await Get(version);
        if (doc == null) return $"There is no version {version}.";
        var problem = Check(doc.Body);
        if (problem != null) return problem;
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await store.Atomically(sql => sql.Exec(
            "INSERT INTO config_publications (version, published_ms, author) VALUES (@p0, @p1, @p2)", version, now, author));
        return null;
    }

    /// <summary>Publishes the version in force before the current one; with none, the shipped default comes back.</summary>
    public async Task<string?> Rollback(string author)
    {
        var history = await Publications(1000);
        if (history.Count == 0) return "Nothing is published; the shipped default is already in force.";
        long current = history[0].Version;
        var before = history.Skip(1).FirstOrDefault(p => p.Version != current);
        if (before == null)
        {
            // Back to the shipped default: the publication history is cleared.
            await store.Atomically(sql => sql.Exec("DELETE FROM config_publications"));
            return null;
        }
        return await Publish(before.Version, author);
    }

    public static string ETagOf(string body) =>
        "\"" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body)))[..32].ToLowerInvariant() + "\"";

    private static ConfigDocument ReadDocument(System.Data.Common.DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetString(5));

    private static ConfigDocument LoadShipped()
    {
        var path = Path.Combine(AppContext.BaseDirectory, ShippedPath);
        var text = File.ReadAllText(path);
        return new ConfigDocument(0, text, ETagOf(text), 0, "shipped", "the game's default");
    }
}

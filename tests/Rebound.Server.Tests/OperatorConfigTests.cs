// The configuration service against the game itself: a published document is what a headless game started
// against the backend loads (the candidate of its stored label), a document the game's loader would refuse
// is never saved, rollback restores what was in force, and the address answers with caching headers.
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using Rebound.Server.Config;
using TavoGames.Config;

namespace Rebound.Server.Tests;

/// <summary>
/// Tests ConfigDocuments from three sides: directly through the server's services, over HTTP, and
/// through a headless game that loads what was published. A document goes through Save, which
/// checks it and gives it a version, then Publish, which puts it in force; Rollback returns to the
/// version in force before. Failures come back as an error value, with null for success. One test
/// changes static settings of the game and restores them, and the xUnit collection keeps its
/// members from running side by side.
/// </summary>
[Collection(BackendTrackerCollection.Name)]
public class OperatorConfigTests
{
    /// <summary>The shipped document with a second candidate, "UserB", whose ad interval is <paramref name="interval"/>.</summary>
    internal static string TwoLabels(ConfigDocuments docs, int interval)
    {
        var root = JsonNode.Parse(docs.Shipped.Body)!;
        var configs = root["configs"]!.AsArray();
        // A JsonNode can have just one parent, so adding the first candidate itself would throw;
        // the copy also leaves the original's label and interval alone.
        var b = configs[0]!.DeepClone();
        b["userLabel"] = "UserB";
        b["labelRatio"] = 0;
        b["adLoadInterval"] = interval;
        configs.Add(b);
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    [Fact]
    public async Task AGameStartedAgainstTheBackendUsesItsLabelsPublishedCandidate()
    {
        await using var server = ServerFixture.Start();
        var docs = server.App.Services.GetRequiredService<ConfigDocuments>();
        // Save yields either a stored document or an error, so the error is checked before saved
        // is used.
        var (saved, error) = await docs.Save(TwoLabels(docs, 9), "test", "UserB waits longer between ads");
        Assert.Null(error);
        Assert.Null(await docs.Publish(saved!.Version, "test"));

        PreferenceStore.Current = PreferenceStore.InMemory();
        // The label and the address must be in place before the scene is built, because the game
        // picks its candidate by the stored label while it loads.
        PreferenceStore.Current.SetString(TavoGames.Utils.GameUtils.USER_LABEL, "UserB");
        Log.EchoToConsole = false;
        Assert.Null(BackendSettings.Use(server.BaseUrl));
        try
        {
            using var host = new HeadlessHost();
            GameScene.Build(host.World);
            var watch = Stopwatch.StartNew();
            // The loop ends on success or after twenty seconds, so the assertion after it tells
            // the two apart.
            while (!GameConfigHelper.IsRemoteConfigLoaded() && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                host.RunFrame();
                Thread.Sleep(2);
            }
            Assert.True(GameConfigHelper.IsRemoteConfigLoaded(), "the game never published the backend's configuration");
            var config = ConfigManager<BrickConfig>.Instance.GetConfig();
            Assert.Equal("UserB", config.userLabel);
            // 9 is the interval given to UserB alone; the candidate it was copied from keeps its
            // own, so reading the wrong one would show.
            Assert.Equal(9, config.adLoadInterval);
            // RemoteURL is a format string; its {0} is taken out so that the fixed part can be
            // compared.
            Assert.Contains("/config/GameConfig.json?version=", ConfigManager<BrickConfig>.Instance.RemoteURL.Replace("{0}", ""));
        }
        finally
        {
            // These settings are static and would send later tests to a server that is gone.
            BackendSettings.Use(null);
            TavoGames.Tracking.Sdk.TrackingEventLog.Enabled = true;
            Log.EchoToConsole = true;
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"configs\": []}")]
    [InlineData("{\"configs\": [{\"adLoadInterval\": \"many\"}]}")]
    [InlineData("")]
    public async Task ADocumentTheGameWouldRefuseIsNeverSavedNorServed(string text)
    {
        await using var server = ServerFixture.Start();
        var docs = server.App.Services.GetRequiredService<ConfigDocuments>();
        // The cases are text that is no JSON, a list without candidates, a number field holding a
        // word, and an empty body.
        var (saved, error) = await docs.Save(text, "test", "");
        Assert.Null(saved);
        Assert.NotNull(error);
        Assert.Empty(await docs.List());
        // Version 0 stands for the shipped document, so nothing of the refused text is in force.
        Assert.Equal(0, (await docs.Current()).Version);
    }

    [Fact]
    public async Task PublishingServesTheVersionWithCachingHeadersAndRollbackRestoresTheOneBefore()
    {
        await using var server = ServerFixture.Start();
        var docs = server.App.Services.GetRequiredService<ConfigDocuments>();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        const string url = "/config/GameConfig.json?version=1.0.0&t=1760000000000";

        // Nothing published: the shipped default.
        var first = await http.GetAsync(url);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(docs.Shipped.Body, await first.Content.ReadAsStringAsync());
        // The entity tag is compared in the quoted form that HTTP uses, which is also what a
        // client sends back.
        Assert.Equal(docs.Shipped.ETag, first.Headers.ETag!.Tag);
        Assert.Contains("max-age", first.Headers.CacheControl!.ToString());

        var v1 = (await docs.Save(TwoLabels(docs, 5), "a", "")).saved!;
        var v2 = (await docs.Save(TwoLabels(docs, 6), "a", "")).saved!;
        // Both are published in turn, as the rollback below needs an earlier version to return to.
        Assert.Null(await docs.Publish(v1.Version, "a"));
        Assert.Null(await docs.Publish(v2.Version, "a"));
        Assert.Equal(v2.Body, await http.GetStringAsync(url));

        // A client holding the current copy revalidates it.
        var again = new HttpRequestMessage(HttpMethod.Get, url);
        // The client names the copy it holds; as that is v2, still in force, the answer is 304 and
        // the body need not be sent again.
        again.Headers.TryAddWithoutValidation("If-None-Match", v2.ETag);
        Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(again)).StatusCode);

        // The address stays the same while the content goes from v2 back to v1.
        Assert.Null(await docs.Rollback("a"));
        Assert.Equal(v1.Body, await http.GetStringAsync(url));
        // An unknown version gives an error value, not an exception, so a caller has to look at
        // the result.
        Assert.NotNull(await docs.Publish(999, "a"));
    }
}

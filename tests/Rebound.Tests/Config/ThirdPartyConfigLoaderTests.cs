// The optional external configuration source: consulted only when the document enables it, and its text
// replaces the document only when it parses and holds candidates.
using System.Collections;
using Rebound.Engine;
using TavoGames.Config;

namespace Rebound.Tests.Configuration;

[Collection(ConfigLoaderCollection.Name)]
public class ThirdPartyConfigLoaderTests : ConfigTestBase
{
    /// <summary>
    /// getConfig stays empty until loadConfig has been resumed after its one frame, so a loader
    /// that reads the answer without running the routine to its end gets "".
    /// </summary>
    private sealed class FakeSource(string answer) : ThirdPartyConfigLoader
    {
        public readonly List<(string text, float timeout)> Calls = new();
        private string result = "";

        public string getConfig() => result;

        public IEnumerator loadConfig(string defaultConfig, float timeout)
        {
            Calls.Add((defaultConfig, timeout));
            yield return null; // takes a frame, as a real source would
            result = answer;
        }
    }

    /// <summary>
    /// The document's candidate carries mark 1 and the usable source text mark 2, so startExtraBall
    /// alone tells which text was loaded.
    /// </summary>
    private const string Enabled = "{\"enableConfigLoader\":true,\"configLoaderTimeout\":2.5,\"configs\":[{\"startExtraBall\":1}]}";

    /// <summary>
    /// Broken JSON and an empty candidate list both cost one call and leave the document's mark 1.
    /// The last document lacks enableConfigLoader, so its usable source text is not even asked for.
    /// </summary>
    [Theory]
    [InlineData(Enabled, "{\"configs\":[{\"startExtraBall\":2}]}", 2, 1)]
    [InlineData(Enabled, "{not json", 1, 1)]
    [InlineData(Enabled, "{\"configs\":[]}", 1, 1)]
    [InlineData("{\"configs\":[{\"startExtraBall\":1}]}", "{\"configs\":[{\"startExtraBall\":2}]}", 1, 0)]
    public void The_source_text_is_used_only_when_enabled_and_usable(string document, string sourceText, int expectedMark, int expectedCalls)
    {
        WriteLocalConfig(document);
        var source = new FakeSource(sourceText);
        BrickConfig? loaded = null;

        ConfigManager<BrickConfig>.Instance.Init(RoutineHost, "", c => loaded = c, null, source);
        Assert.True(Pump(() => loaded != null));

        Assert.Equal(expectedMark, loaded!.startExtraBall);
        Assert.Equal(expectedCalls, source.Calls.Count);
        // The source gets the document text unchanged as its default, and the timeout written
        // there.
        if (expectedCalls > 0) Assert.Equal((document, 2.5f), source.Calls[0]);
        // Only unparsable text is logged as an error; an empty list falls back without one.
        Assert.Equal(sourceText == "{not json", Logs.Any(e => e.Level == LogLevel.Error));
    }
}

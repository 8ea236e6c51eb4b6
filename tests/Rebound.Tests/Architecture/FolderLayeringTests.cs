// The game's folders form layers: a folder uses the ones below it, never one above, except through the few
// named, reasoned exceptions listed here. A new wrong-way reference fails with the file, line and symbol.
using Xunit.Abstractions;

namespace Rebound.Tests.Architecture;

/// <summary>One compilation of the game's sources, shared by the cases.</summary>
public sealed class FolderGraphFixture
{
    /// <summary>
    /// The constructor compiles the whole game, so xunit's class fixture runs it once and hands the
    /// same graph to each test; if SourceRoot finds no Rebound.slnx above the test binaries, its
    /// exception fails them all.
    /// </summary>
    public FolderGraph Graph { get; } = FolderGraph.Build(FolderGraph.SourceRoot());
}

/// <summary>
/// A folder's rank is its index in Layers. Upward lists the uses whose target ranks higher than
/// their source; one test demands that Exceptions covers each of them, another that each type named
/// in Exceptions is still needed, so the list can neither lack an entry nor keep a dead one.
/// </summary>
public sealed class FolderLayeringTests(FolderGraphFixture fixture, ITestOutputHelper output) : IClassFixture<FolderGraphFixture>
{
    /// <summary>The game's folders, lowest first: each may use those before it.</summary>
    internal static readonly string[] Layers =
    [
        "Native", "Utils", "Framework", "I18n", "Config", "Reports", "Tracking", "Audio", "Templates",
        "Meta", "Game", "Ads", "RedPacket", "UI", "Launch",
    ];

    /// <summary>An allowed upward use: from a folder (optionally only its files under <paramref name="Sources"/>)
    /// to the named types of a folder above it.</summary>
    internal sealed record Allowed(string From, string To, string[] Types, string Reason, string[]? Sources = null)
    {
        /// <summary>
        /// Types is compared with the outermost declaring type, so an entry for a class also covers
        /// its members and nested types. Sources are case-sensitive prefixes of paths relative to
        /// the source root with forward slashes; the closing slash of "Meta/Shop/" keeps a folder
        /// whose name merely begins with Shop from matching.
        /// </summary>
        public bool Covers(string from, string to, FolderUse use) =>
            from == From && to == To && Types.Contains(use.Type) &&
            (Sources == null || Sources.Any(s => use.File.StartsWith(s, StringComparison.Ordinal)));

        public override string ToString() => $"{From} -> {To} ({string.Join(", ", Types)}): {Reason}";
    }

    private const string Settings =
        "GameSetting is the design's one settings class: the player record, the art catalogue and the sound player read " +
        "its constants, switches and shared events, while its field bounds read the board, so it stays in Game.";
    private const string MetaScreens =
        "The shop and the wheel are windows kept beside the player data they sell and pay out: as screens they pause " +
        "play and show the toast, and the wheel's own link for its rewarded video is the game's ad gate.";
    private const string Bots =
        "The bots, the soak and the replayer play through the screens as a player does.";

    /// <summary>
    /// One matching entry is enough to allow a use, and each entry carries its own limits:
    /// GameSetting may be used from anywhere in Meta, while BrickManager is allowed only from the
    /// shop and wheel folders.
    /// </summary>
    internal static readonly Allowed[] Exceptions =
    [
        new("Audio", "Game", ["GameSetting"], Settings),
        new("Meta", "Game", ["GameSetting"], Settings),
        new("Meta", "Game", ["BrickManager", "BallManager", "TipsManager"], MetaScreens, ["Meta/Shop/", "Meta/Wheel/"]),
        new("Meta", "Ads", ["BrickADManager"], MetaScreens, ["Meta/Wheel/"]),
        new("Game", "UI", ["MapPreviewWindow", "MainGameWindow", "MainGameCtrl", "ChoseLevelWindow", "LoseChanceWindow", "ScreenTemplates", "AppExit"],
            Bots, ["Game/Balls/Autoplay/", "Game/Replay/", "Game/Soak/"]),
        new("Game", "Launch", ["GameScene", "SceneRefs"], "The headless bots and the soak build the whole game scene, as a start of the game does.",
            ["Game/Balls/Autoplay/", "Game/Soak/"]),
        new("RedPacket", "UI", ["ChoseLevelWindowLayout"], "The chip's home spot is the middle of level select's footer.",
            ["RedPacket/Panels/RedEnvelopeLayout.cs"]),
    ];

    private FolderGraph Graph => fixture.Graph;

    /// <summary>
    /// A folder missing from Layers gets -1, which would make its references to listed folders look
    /// upward and hide references into it; the first test rejects such folders.
    /// </summary>
    private static int Rank(string folder) => Array.IndexOf(Layers, folder);

    /// <summary>
    /// Yields one item per use, not per pair of folders, because exceptions are judged by type and
    /// file. Audio (7) to Game (10) is kept, Game to Audio is dropped.
    /// </summary>
    private IEnumerable<(string From, string To, FolderUse Use)> Upward() =>
        from e in Graph.Edges
        where !FolderGraph.Excluded.Contains(e.Key.From) && !FolderGraph.Excluded.Contains(e.Key.To)
        where Rank(e.Key.To) > Rank(e.Key.From)
        from use in e.Value
        select (e.Key.From, e.Key.To, use);

    /// <summary>
    /// Guards the other two tests: with unbound names, unranked folders or a nearly empty graph
    /// they could pass without having checked anything.
    /// </summary>
    [Fact]
    public void The_sources_compile_and_every_folder_has_a_layer()
    {
        Assert.Empty(Graph.Errors); // a name that does not bind is a reference the graph cannot see
        var unplaced = Graph.Folders.Where(f => !FolderGraph.Excluded.Contains(f) && Rank(f) < 0).ToList();
        Assert.True(unplaced.Count == 0, "folders without a layer: " + string.Join(", ", unplaced));
        // With 15 layers this asks for at least 16 distinct folder pairs.
        Assert.True(Graph.Edges.Count > Layers.Length, "the graph found almost no references: " + Graph.Edges.Count);
    }

    [Fact]
    public void Every_reference_runs_down_the_layers_unless_it_is_a_named_exception()
    {
        // The report is written before the assertion, so the cycles and exceptions are in the test
        // output on failure too.
        output.WriteLine("Folder cycles over every reference:");
        foreach (var c in Graph.Cycles()) output.WriteLine("  " + string.Join(" ", c));
        foreach (var x in Exceptions) output.WriteLine("Exception " + x);
        foreach (var e in Graph.Edges.Where(e => FolderGraph.Excluded.Contains(e.Key.To)))
            output.WriteLine($"Into the head: {e.Key.From} -> {e.Key.To} at {string.Join(", ", e.Value.Select(u => u.File).Distinct())}");

        // Groups by folder pair and type, so a type used a hundred times gives one line: the count
        // includes repeated uses on the same line, while the places shown are distinct and at most
        // four.
        var wrong = Upward().Where(u => !Exceptions.Any(x => x.Covers(u.From, u.To, u.Use)))
            .GroupBy(u => $"{u.From} -> {u.To} {u.Use.Type}")
            .Select(g => $"{g.Key}: {g.Count()} uses, at {string.Join(", ", g.Select(u => $"{u.Use.File}:{u.Use.Line}").Distinct().Take(4))}")
            .ToList();
        foreach (var line in wrong) output.WriteLine(line);
        Assert.True(wrong.Count == 0, "references up the layers:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_named_exception_is_still_in_use()
    {
        var used = Upward().ToList();
        // Checks each type of an entry separately, so one live type does not keep its neighbours.
        // Covers applies the Sources limit as well: a use from outside those paths does not count
        // as a need for the entry.
        var stale = (from x in Exceptions
                     from type in x.Types
                     where !used.Any(u => u.Use.Type == type && x.Covers(u.From, u.To, u.Use))
                     select $"{x.From} -> {x.To} {type}").ToList();
        Assert.True(stale.Count == 0, "exceptions nothing needs any more:\n" + string.Join("\n", stale));
    }
}

/// <summary>The graph on a small source tree: each way one file can depend on another folder is seen.</summary>
public sealed class FolderGraphTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test, so each one gets an empty tree of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("folder-graph-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void Types_members_extensions_inherited_members_and_target_typed_news_are_references()
    {
        Write("Low/Base.cs", "public class Base { public int Inherited; }");
        Write("High/Parts.cs", """
            public class Widget { public Widget() { } public static int Count; }
            public static class Extensions { public static int Twice(this int x) => 2 * x; }
            public class Derived : Base { }
            public class HighBase { public int Inherited; }
            public static class Events { public static event System.Action? Changed; public static void Raise() => Changed?.Invoke(); }
            """);
        Write("Low/Uses.cs", """
            public class Uses
            {
                Widget w = new();                                   // target-typed new: the constructor
                int a = 3.Twice();                                  // extension method
                int b(Derived d) => d.Inherited;                    // a High type (its member is Low's own)
            }
            public class Mine : HighBase
            {
                int e() => Inherited;                               // High's member through a Low type
                void c() => Events.Changed += () => { };            // event
            }
            """);
        // Has no references across folders, so it must show up in Folders yet in no edge and no
        // cycle.
        Write("Solo/Alone.cs", "public class Alone { int x = 1; }");
        // Build output is filtered out before parsing; otherwise "obj" would appear as a folder
        // with an edge to High.
        Write("obj/Generated.cs", "public class Generated { Widget w = new(); }");
        // A file directly under the root is compiled, but FolderOf gives null for it, so its use
        // of Widget adds neither a folder nor an edge.
        Write("Top.cs", "public class AtTheRoot { Widget w = new(); }");

        var g = FolderGraph.Build(root);

        Assert.Empty(g.Errors);
        Assert.Equal(["High", "Low", "Solo"], g.Folders);
        var up = g.Edges[("Low", "High")].Select(u => u.Symbol).ToHashSet();
        // The five names must be among those found; others, such as the plain type name Widget,
        // may be there too.
        Assert.Superset(new HashSet<string> { "Widget.Widget()", "Extensions.Twice(int)", "Derived", "Events.Changed", "HighBase.Inherited" }, up);
        // High points at Low only through Derived's base class. Reading d.Inherited in Low adds
        // nothing, because that field is declared in Low itself.
        Assert.Equal(["Base"], g.Edges[("High", "Low")].Select(u => u.Type).Distinct());
        // Sorted because the order of dictionary keys is not something to rely on.
        Assert.Equal([("High", "Low"), ("Low", "High")], g.Edges.Keys.OrderBy(k => k.From));
        // High and Low reach each other and form one component, listed in the ordinal order of
        // Folders; Solo alone is too small to count.
        Assert.Equal([["High", "Low"]], g.Cycles());
    }
}

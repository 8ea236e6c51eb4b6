// The game's folder-level dependency graph, computed from the source: src/Rebound/**/*.cs is compiled once with
// Roslyn against the assemblies the game references, every name in it is bound to its symbol, and the symbol's
// declaring file decides the folder it points at. Folders are not namespaces here (most types live in the global
// namespace), so the files are the only reliable map.
using System.Reflection;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Rebound.Tests.Architecture;

/// <summary>One use of a symbol declared in another folder: where it is and what it names.</summary>
public sealed record FolderUse(string File, int Line, string Type, string Symbol)
{
    public override string ToString() => $"{File}:{Line} {Symbol}";
}

public sealed class FolderGraph
{
    /// <summary>
    /// Folders left out of the graph: none now that the desktop head is a project of its own; the game's
    /// composition root (`Launch`) is its top layer instead.
    /// </summary>
    public static readonly IReadOnlySet<string> Excluded = new HashSet<string>();

    /// <summary>Top-level folders of src/Rebound holding code (the excluded ones included).</summary>
    public IReadOnlyList<string> Folders { get; }

    /// <summary>Every use from one folder into another, by (from, to).</summary>
    public IReadOnlyDictionary<(string From, string To), IReadOnlyList<FolderUse>> Edges { get; }

    /// <summary>Compile errors: a name that does not bind is a dependency the graph cannot see.</summary>
    public IReadOnlyList<string> Errors { get; }

    private FolderGraph(IReadOnlyList<string> folders, IReadOnlyDictionary<(string, string), IReadOnlyList<FolderUse>> edges, IReadOnlyList<string> errors)
    {
        Folders = folders;
        Edges = edges;
        Errors = errors;
    }

    public IEnumerable<string> Targets(string from) =>
        Edges.Keys.Where(e => e.From == from).Select(e => e.To);

    public static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rebound.slnx"))) return Path.Combine(dir.FullName, "src", "Rebound");
        throw new InvalidOperationException("Rebound.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Builds the graph of the game's sources under <paramref name="root"/>.</summary>
    public static FolderGraph Build(string root)
    {
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(root, f))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = files.AsParallel().AsOrdered()
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, path: f, encoding: Encoding.UTF8))
            .ToList();
        // The SDK's implicit usings for a console project.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq;" +
            "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", options));

        var compilation = CSharpCompilation.Create("ReboundFolderGraph", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error)
            .Select(d => d.ToString())
            .ToList();

        var folders = files.Select(f => FolderOf(root, f)).Where(f => f != null).Cast<string>().Distinct().OrderBy(f => f, StringComparer.Ordinal).ToList();
        var uses = trees.Where(t => t.FilePath.Length > 0).AsParallel()
            .SelectMany(t => UsesIn(root, compilation.GetSemanticModel(t), t))
            .ToList();
        var edges = uses
            .GroupBy(u => (u.From, u.To))
            .ToDictionary(g => g.Key, g => (IReadOnlyList<FolderUse>)g.Select(u => u.Use).OrderBy(u => u.File, StringComparer.Ordinal).ThenBy(u => u.Line).ToList());
        return new FolderGraph(folders, edges, errors);
    }

    private static IEnumerable<(string From, string To, FolderUse Use)> UsesIn(string root, SemanticModel model, SyntaxTree tree)
    {
        string? from = FolderOf(root, tree.FilePath);
        if (from == null) yield break;
        string file = Path.GetRelativePath(root, tree.FilePath).Replace('\\', '/');
        foreach (var node in tree.GetRoot().DescendantNodes())
        {
            if (node is not (SimpleNameSyntax or ImplicitObjectCreationExpressionSyntax)) continue;
            var info = model.GetSymbolInfo(node);
            var symbol = info.Symbol ?? (info.CandidateSymbols.Length > 0 ? info.CandidateSymbols[0] : null);
            if (symbol == null) continue;
            if (symbol is IMethodSymbol { ReducedFrom: { } extension }) symbol = extension;
            symbol = symbol.OriginalDefinition;
            if (symbol.Kind is not (SymbolKind.NamedType or SymbolKind.Method or SymbolKind.Property or SymbolKind.Field or SymbolKind.Event)) continue;
            foreach (var location in symbol.Locations)
            {
                if (!location.IsInSource) continue;
                string? to = FolderOf(root, location.SourceTree!.FilePath);
                if (to == null || to == from) continue;
                int line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                yield return (from, to, new FolderUse(file, line, OutermostType(symbol), symbol.ToDisplayString(SymbolDisplayFormat.CSharpShortErrorMessageFormat)));
                break;
            }
        }
    }

    /// <summary>The name of the outermost type declaring the symbol (the symbol itself for a top-level type).</summary>
    private static string OutermostType(ISymbol symbol)
    {
        var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
        while (type?.ContainingType != null) type = type.ContainingType;
        return type?.Name ?? symbol.Name;
    }

    /// <summary>The top-level folder of a file under the root, or null for a file at the root itself.</summary>
    private static string? FolderOf(string root, string path)
    {
        if (path.Length == 0) return null;
        var parts = Path.GetRelativePath(root, path).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return parts.Length > 1 ? parts[0] : null;
    }

    private static bool IsBuildOutput(string root, string path)
    {
        string first = Path.GetRelativePath(root, path).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];
        return first is "bin" or "obj";
    }

    /// <summary>The framework and every assembly the game references, taken from the game assembly's own
    /// references (followed transitively), so the compilation sees what the real build sees.</summary>
    private static List<MetadataReference> References()
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        string tpa = (string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "";
        string runtimeDir = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        foreach (var p in tpa.Split(Path.PathSeparator))
            if (p.Length > 0 && Path.GetDirectoryName(p) == runtimeDir) paths.Add(p);

        var game = typeof(PlayerDataManager).Assembly;
        var seen = new HashSet<string>(StringComparer.Ordinal) { game.GetName().Name! };
        var queue = new Queue<Assembly>([game]);
        while (queue.Count > 0)
        {
            foreach (var name in queue.Dequeue().GetReferencedAssemblies())
            {
                if (!seen.Add(name.Name!)) continue;
                Assembly loaded;
                try { loaded = Assembly.Load(name); }
                catch (FileNotFoundException) { continue; }
                if (loaded.Location.Length == 0) continue;
                paths.Add(loaded.Location);
                queue.Enqueue(loaded);
            }
        }
        return paths.Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
    }

    /// <summary>Strongly connected components of the graph over the included folders, each of two or more
    /// folders, largest first.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var nodes = Folders.Where(f => !Excluded.Contains(f)).ToList();
        var reach = nodes.ToDictionary(n => n, n => Reachable(n, nodes));
        var done = new HashSet<string>();
        var result = new List<IReadOnlyList<string>>();
        foreach (var n in nodes)
        {
            if (done.Contains(n)) continue;
            var component = nodes.Where(m => m == n || (reach[n].Contains(m) && reach[m].Contains(n))).ToList();
            done.UnionWith(component);
            if (component.Count > 1) result.Add(component);
        }
        return result.OrderByDescending(c => c.Count).ThenBy(c => c[0], StringComparer.Ordinal).ToList();
    }

    private HashSet<string> Reachable(string start, List<string> nodes)
    {
        var seen = new HashSet<string>();
        var stack = new Stack<string>([start]);
        while (stack.Count > 0)
            foreach (var next in Targets(stack.Pop()))
                if (nodes.Contains(next) && seen.Add(next)) stack.Push(next);
        return seen;
    }
}

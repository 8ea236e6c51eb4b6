/*
 * Checks the split between the game and its desktop head on the built assemblies, each found
 * through a type it declares, by reading their references and entry points through reflection.
 */
using System.Reflection;
using Xunit;

/// <summary>The game assembly stays free of the window backend: only the desktop head may reference it.</summary>
public class ProjectGraphTests
{
    [Fact]
    public void GameAssemblyReferencesNeitherMonoGameNorTheBackend()
    {
        var game = typeof(GameScene).Assembly;
        // The C# compiler records only assemblies the code really uses, so a project reference
        // without any use does not appear here.
        var names = game.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Rebound.Engine", names);
        Assert.DoesNotContain(names, n => n != null && (n.StartsWith("MonoGame", StringComparison.Ordinal)
            || n == "Rebound.Engine.MonoGame" || n.StartsWith("FontStashSharp", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheDesktopHeadOwnsTheEntryPointAndTheLauncher()
    {
        var head = typeof(DesktopLauncher).Assembly;
        Assert.Equal("Rebound", head.GetName().Name);
        Assert.NotNull(head.EntryPoint);
        Assert.Null(typeof(GameScene).Assembly.EntryPoint);
        Assert.Contains(head.GetReferencedAssemblies(), a => a.Name == "Rebound.Engine.MonoGame");
    }
}

/*
 * Checks the dependency direction between the assemblies in three independent ways. The theory
 * compares the direct references of each listed assembly with an allowed set. The second test
 * follows references from assembly to assembly, so it also catches a layer that arrives through
 * another one. The last reads the server's project file from the source tree, so it has to run
 * from an output folder somewhere below the solution file.
 */
using System.Reflection;

namespace Tarmaris.Game.Tests;

/// <summary>
/// The assemblies reference only the layers below them: the game sees the backend's client and not its
/// service or store; the realtime core and the backend carry no engine, so the dedicated server (which composes
/// those two) ships none.
/// </summary>
public class LayerTests
{
    /// <summary>
    /// Each row holds an assembly and the Tarmaris references it may have. Only extra references
    /// fail, so an allowed layer that goes unused still passes.
    /// </summary>
    public static TheoryData<string, string[]> Layers() => new()
    {
        { "Tarmaris.Engine", [] },
        { "Tarmaris.Backend.Client", [] },
        { "Tarmaris.Backend", ["Tarmaris.Backend.Client"] },
        { "Tarmaris.Realtime", [] },
        { "Tarmaris.Realtime.Engine", ["Tarmaris.Engine", "Tarmaris.Realtime"] },
        { "Tarmaris.Packages", ["Tarmaris.Engine"] },
        { "Tarmaris.Game", ["Tarmaris.Engine", "Tarmaris.Packages", "Tarmaris.Backend.Client", "Tarmaris.Realtime", "Tarmaris.Realtime.Engine"] },
    };

    /// <summary>
    /// These are prefixes matched with StartsWith, so "Microsoft.AspNetCore" also covers names such
    /// as Microsoft.AspNetCore.Http.
    /// </summary>
    private static readonly string[] ServiceOnly = ["Microsoft.AspNetCore", "Microsoft.Data.Sqlite", "MailKit", "MimeKit"];

    [Theory]
    [MemberData(nameof(Layers))]
    public void An_assembly_references_only_the_layers_below_it(string name, string[] allowed)
    {
        var references = Assembly.Load(name).GetReferencedAssemblies().Select(a => a.Name!).ToList();
        var layers = references.Where(r => r.StartsWith("Tarmaris", StringComparison.Ordinal)).ToList();
        Assert.Empty(layers.Except(allowed));
        if (name != "Tarmaris.Backend")
            Assert.DoesNotContain(references, r => ServiceOnly.Any(s => r.StartsWith(s, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_game_loads_no_backend_service_and_the_servers_layers_load_no_engine()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Walk(string name)
        {
            // Add returns false for a name already visited, which ends the recursion on shared
            // references. Names outside Tarmaris are not loaded at all.
            if (!name.StartsWith("Tarmaris", StringComparison.Ordinal) || !seen.Add(name)) return;
            foreach (var r in Assembly.Load(name).GetReferencedAssemblies()) Walk(r.Name!);
        }
        Walk("Tarmaris.Game");
        Assert.DoesNotContain("Tarmaris.Backend", seen);

        // The game's walk has already collected the engine, so the set must be emptied before the
        // server's layers are walked.
        seen.Clear();
        Walk("Tarmaris.Realtime");
        Walk("Tarmaris.Backend");
        Assert.DoesNotContain("Tarmaris.Engine", seen);
    }

    [Fact]
    public void The_dedicated_server_is_composed_of_the_backend_and_the_realtime_core_only()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Tarmaris.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var project = System.Xml.Linq.XDocument.Load(Path.Combine(root.FullName, "src", "Tarmaris.Server", "Tarmaris.Server.csproj"));
        var references = project.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value)).Order(StringComparer.Ordinal);
        // Sorting makes the order inside the project file irrelevant, and Equal fails on a missing
        // reference as well as on an extra one.
        Assert.Equal(["Tarmaris.Backend", "Tarmaris.Realtime"], references);
    }
}

namespace Architecture.Tests;

/// <summary>
/// The architecture's picture, checked against the built assemblies: which project may use which, where the
/// outside libraries that shape a project (the window library, the Lua runtime, the web server, the database)
/// may be named, and which engine subsystem may use which. A use is any type named in a signature, an
/// attribute or a method body, so a wrong-way edge fails here whatever a file's using lines say.
/// </summary>
public class ArchitectureTests
{
    /// <summary>The projects and the projects they may use.</summary>
    static readonly Dictionary<string, string[]> Projects = new()
    {
        ["Formats"] = [],
        ["Engine"] = [],
        ["Engine.Desktop"] = ["Engine"],
        ["Client"] = ["Formats", "Engine"],
        ["DevServer"] = ["Formats"],
        ["ContentBuilder"] = ["Formats", "Engine", "Engine.Desktop", "Client"],
        // the development build's; a player build's uses neither DevServer nor ContentBuilder (Desktop.Tests publishes one and checks it)
        ["Client.Desktop"] = ["Formats", "Engine", "Engine.Desktop", "Client", "DevServer", "ContentBuilder"],
    };

    /// <summary>Outside libraries and the only projects that may name them.</summary>
    static readonly Dictionary<string, string[]> Libraries = new()
    {
        ["Raylib-cs"] = ["Engine.Desktop"],
        ["NLua"] = ["Client"],
        // the bare Lua runtime: the client's script host, the server's table reader, the builder's compile check
        ["KeraLua"] = ["Client", "DevServer", "ContentBuilder"],
        ["Microsoft.AspNetCore"] = ["DevServer"],
        ["Microsoft.Data.Sqlite"] = ["DevServer"],
    };

    /// <summary>
    /// The engine's subsystems and those each may use, bottom up: a subsystem uses only those listed before it.
    /// The root namespace (the frame loop that composes them, and the value types they share) is left out: every
    /// subsystem may use it, and it may use every subsystem.
    /// </summary>
    static readonly (string Name, string[] Uses)[] Subsystems =
    [
        ("Logging", []),
        ("Timing", ["Logging"]),
        ("Tasks", ["Logging", "Timing"]),
        ("SceneGraph", ["Logging", "Tasks", "Timing"]),
        ("Platform", ["Logging", "SceneGraph"]),
        ("Rendering", ["Logging", "Platform", "SceneGraph"]),
        ("Audio", ["Logging", "SceneGraph", "Timing"]),
        ("Templating", ["Logging", "Rendering", "SceneGraph"]),
        ("Net", ["Logging", "Platform", "Tasks"]),
        ("UI", ["Logging", "Platform", "Rendering", "SceneGraph", "Templating", "Timing"]),
        ("Skeletal", ["Logging", "Rendering", "SceneGraph", "Timing", "UI"]),
        ("Animation", ["Logging", "Rendering", "SceneGraph", "Skeletal", "Timing", "UI"]),
        ("Particles", ["Logging", "Rendering", "SceneGraph", "Timing", "UI"]),
        ("Tweening", ["Logging", "SceneGraph", "Timing", "UI"]),
        ("ImmediateGui", ["Logging", "Platform", "Rendering", "UI"]),
        ("Movies", ["Audio", "Logging", "Rendering", "SceneGraph", "Timing", "UI"]),
        ("Bundles", ["Audio", "Logging", "Rendering", "Skeletal", "Tasks", "Templating"]),
    ];

    static string Built(string assembly) => Path.Combine(AppContext.BaseDirectory, assembly + ".dll");

    [Fact]
    public void Each_project_uses_only_the_projects_and_libraries_it_may()
    {
        var wrong = new List<string>();
        foreach (var (project, allowed) in Projects)
        {
            using var module = Mono.Cecil.ModuleDefinition.ReadModule(Built(project));
            foreach (var reference in module.AssemblyReferences.Select(r => r.Name))
            {
                if (Projects.ContainsKey(reference) && !allowed.Contains(reference)) wrong.Add($"{project} uses {reference}");
                var library = Libraries.Keys.FirstOrDefault(l => reference == l || reference.StartsWith(l + ".", StringComparison.Ordinal));
                if (library != null && !Libraries[library].Contains(project)) wrong.Add($"{project} uses {reference}, which only {string.Join(", ", Libraries[library])} may");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Each_engine_subsystem_uses_only_those_below_it()
    {
        var order = Subsystems.Select((s, i) => (s.Name, i)).ToDictionary(p => p.Name, p => p.i);
        foreach (var (name, uses) in Subsystems)
            Assert.All(uses, u => Assert.True(order[u] < order[name], $"the picture lets {name} use {u}, which is not below it"));

        var allowed = Subsystems.ToDictionary(s => s.Name, s => s.Uses);
        var wrong = TypeUses.Of(Built("Engine"))
            .Select(u => (From: Subsystem(TypeUses.Namespace(u.User)), To: Subsystem(TypeUses.Namespace(u.Used)), u.User, u.Used))
            .Where(u => u.From != null && u.To != null && u.From != u.To && !allowed[u.From].Contains(u.To))
            .Select(u => $"Engine.{u.From} uses Engine.{u.To}: {u.User.FullName} names {u.Used.FullName}")
            .Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>The engine subsystem of a namespace ("Engine.UI.Controls" is UI's); null for the root and outside the engine.</summary>
    static string? Subsystem(string ns)
    {
        var parts = ns.Split('.');
        if (parts.Length < 2 || parts[0] != "Engine") return null;
        Assert.True(Subsystems.Any(s => s.Name == parts[1]), $"namespace {ns} is in no subsystem of the picture");
        return parts[1];
    }
}

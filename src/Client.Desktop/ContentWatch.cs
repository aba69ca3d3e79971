using System.Diagnostics;
using System.Reflection;
using Engine;
using Engine.Logging;
using Formats;

namespace Client.Desktop;

/// <summary>
/// The edit loop of a game developer (--watch, development builds): the content folder is watched,
/// and once edits have been quiet for a moment the content builder rebuilds the packaged data
/// directory in-process, with the options of the build, and the game restarts in place through
/// its normal restart path. While art and templates are read loose (bundles off), edits only
/// under the bundle folders need no build: the game restarts and reads them again. A content
/// folder that does not build keeps the running game and shows the builder's reason (file and
/// line for a script) on the script error panel. After every rebuild the local game server reads
/// its tables again, so an edited or added row reaches the server's players. An edit of scripts
/// only is swapped into the running scripts when it just redefines functions
/// (<see cref="GameLua.HotSwap"/>), keeping the game's state and the screen that is up; anything
/// else restarts the game, with the reason in the log ("watch: restart: ...").
/// </summary>
public sealed class ContentWatch : IFrameSystem, IDisposable
{
    /// <summary>Edits closer together than this make one rebuild.</summary>
    const double QuietSeconds = 0.25;

    readonly string content, packaged;
    /// <summary>The game's server, whose tables follow the rebuilds; none: only the game scene restarts on a change.</summary>
    readonly GameServerLink? game;
    readonly FileSystemWatcher watcher;
    readonly Stopwatch sinceEdit = new();
    readonly object gate = new();
    readonly HashSet<string> edits = new(StringComparer.Ordinal);

    ContentWatch(string content, string packaged, GameServerLink? game)
    {
        this.game = game;
        this.content = content;
        this.packaged = packaged;
        watcher = new FileSystemWatcher(content) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size };
        watcher.Changed += Edited;
        watcher.Created += Edited;
        watcher.Deleted += Edited;
        watcher.Renamed += Edited;
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>The content folder the build made the packaged data from.</summary>
    public static string? BuiltFrom => Metadata("ContentFolder");

    /// <summary>
    /// Builds the packaged data from the folder once (so the run starts on it), then watches it on the
    /// loop; null, with the reason written, when it does not build. Only the game (with its server) restarts on a change.
    /// </summary>
    public static ContentWatch? Start(EngineLoop loop, string content, string packaged, GameServerLink? game)
    {
        var watch = new ContentWatch(Path.GetFullPath(content), packaged, game);
        if (watch.Rebuild() is { } error)
        {
            Console.Error.WriteLine("watch: " + error);
            watch.Dispose();
            return null;
        }
        Log.Info($"watch: {watch.content} → {packaged}, rebuilt and restarted on every change");
        loop.AddSystem(watch, FramePhase.Update);
        return watch;
    }

    void Edited(object sender, FileSystemEventArgs e)
    {
        lock (gate)
        {
            edits.Add(Path.GetRelativePath(content, e.FullPath).Replace('\\', '/'));
            if (e is RenamedEventArgs r) edits.Add(Path.GetRelativePath(content, r.OldFullPath).Replace('\\', '/'));
            sinceEdit.Restart();
        }
    }

    /// <summary>Whether an edited path lies in a bundle folder, which a run with bundles off reads loose.</summary>
    static bool IsLoose(string relative) =>
        relative.StartsWith(EditorPathUtil.BUNDLE_FOLDER + "/", StringComparison.Ordinal) || relative.StartsWith(EditorPathUtil.REVIEW_FOLDER + "/", StringComparison.Ordinal);

    public void Tick(EngineLoop loop)
    {
        string[] edited;
        lock (gate)
        {
            if (edits.Count == 0 || sinceEdit.Elapsed.TotalSeconds < QuietSeconds) return;
            edited = edits.ToArray();
            edits.Clear();
        }
        if (!LoadUtil.IsUseBundle && edited.All(IsLoose))
        {
            Log.Info($"watch: {edited.Length} edits to art and templates, read loose: no build");
            if (game != null) GameLogic.Instance.ReGameStart(true);
            return;
        }
        if (Rebuild() is { } error)
        {
            Log.Error("watch: the content does not build: " + error);
            if (BuildSettings.DevelopmentBuild) ScriptErrorPanel.Show(error);
            return;
        }
        ScriptErrorPanel.Hide();
        if (game == null) return;
        game.ReloadTables();
        if (HotSwap(edited) is not { } reason) return;
        Log.Info("watch: restart: " + reason);
        GameLogic.Instance.ReGameStart(true);
    }

    /// <summary>Swaps edited scripts into the running game; null when done, else why the game restarts instead.</summary>
    string? HotSwap(string[] edited)
    {
        const string Scripts = "lua/", Ending = ".lua";
        // a folder's own change comes with those of the files in it
        var files = edited.Where(e => !Directory.Exists(Path.Combine(content, e))).ToArray();
        if (files.FirstOrDefault(e => !e.StartsWith(Scripts, StringComparison.Ordinal) || !e.EndsWith(Ending, StringComparison.Ordinal)) is { } other)
            return other + " is no script";
        var modules = new List<(string, byte[])>();
        foreach (var file in files)
        {
            var full = Path.Combine(content, file);
            if (!File.Exists(full)) return file + " was removed";
            modules.Add((file[Scripts.Length..^Ending.Length], File.ReadAllBytes(full)));
        }
        return GameLua.Instance.HotSwap(modules);
    }

    /// <summary>Runs the content builder over the folder; the reason it failed, or null.</summary>
    string? Rebuild()
    {
        var clock = Stopwatch.StartNew();
        var args = new List<string> { "build", "--content", content, "--out", packaged };
        args.AddRange((Metadata("ContentBuilderOptions") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var output = new StringWriter();
        var errors = new StringWriter();
        if (ContentBuilder.Cli.Run(args.ToArray(), output, errors) != 0)
            return errors.ToString().Split('\n')[0].Replace("error: ", "", StringComparison.Ordinal).Trim();
        var summary = output.ToString().TrimEnd().Split('\n')[^1];
        Log.Info(FormattableString.Invariant($"watch: rebuilt in {clock.Elapsed.TotalSeconds:0.00} s: {summary}"));
        foreach (var warning in errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Log.Warning("watch: " + warning);
        return null;
    }

    static string? Metadata(string key) =>
        typeof(ContentWatch).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;

    public void Dispose() => watcher.Dispose();
}

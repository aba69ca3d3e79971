namespace Client;

/// <summary>
/// The Lua texts every environment's bindings are made from (the type imports; the member, callback
/// and black-list tables) with the black list's per-type masks. Working them out takes reflection
/// over every registered type, and they depend on <see cref="CustomGenConfig"/> alone, so they are
/// made once, on the thread pool ahead of the first environment when the launch asks
/// (<see cref="Prepare"/>), and kept while the configuration stays as it was when they were made.
/// </summary>
sealed class BindingTables
{
    // the tables made last, or being made; a cache checked against the configuration at each use
    [KeptOnReset] static Task<BindingTables>? made;

    readonly ScriptType[] types;
    readonly CallbackShape[] shapes;
    readonly string[][] blackList;

    BindingTables()
    {
        types = CustomGenConfig.ScriptTypes.ToArray();
        shapes = CustomGenConfig.CallbackShapes.ToArray();
        blackList = CustomGenConfig.BlackList.Select(e => e.ToArray()).ToArray();
        Imports = LuaBindings.ImportText();
        var (black, masks) = LuaBlackList.Tables();
        Members = LuaBindings.MemberTables() + black;
        BlackListMasks = masks;
    }

    public string Imports { get; }
    public string Members { get; }
    public Dictionary<string, List<(Type type, long refused)>> BlackListMasks { get; }

    /// <summary>Starts making the tables on the thread pool, unless those of the configuration as it is are made or being made.</summary>
    public static void Prepare()
    {
        var task = made;
#pragma warning disable RS0030 // a task that completed successfully: its result, no wait
        if (task != null && (!task.IsCompleted || task.IsCompletedSuccessfully && task.GetAwaiter().GetResult().IsOfConfiguration())) return;
#pragma warning restore RS0030
        made = Task.Run(() => new BindingTables());
    }

    /// <summary>The tables of the configuration as it is; a configuration the bindings refuse throws here.</summary>
    public static BindingTables Current()
    {
        if (made is { } task)
        {
            // whatever went wrong on the thread pool (a refused entry, a list changed meanwhile) is
            // found again below, on the caller's thread, where its error belongs
            try
            {
#pragma warning disable RS0030 // the Lua state cannot start without its tables: a start that comes before they are made waits for them
                var tables = task.GetAwaiter().GetResult();
#pragma warning restore RS0030
                if (tables.IsOfConfiguration()) return tables;
            }
            catch (Exception) { }
        }
        var fresh = new BindingTables();
        made = Task.FromResult(fresh);
        return fresh;
    }

    bool IsOfConfiguration() =>
        types.SequenceEqual(CustomGenConfig.ScriptTypes) && shapes.SequenceEqual(CustomGenConfig.CallbackShapes) &&
        blackList.Length == CustomGenConfig.BlackList.Count &&
        blackList.Zip(CustomGenConfig.BlackList).All(p => p.First.SequenceEqual(p.Second));
}

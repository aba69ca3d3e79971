using System.Runtime.CompilerServices;
using System.Text;

namespace Client.Tests.lua;

/// <summary>
/// A headless loop over a temporary packaged directory, a fresh GameLua and a log recorder; on
/// dispose the environment is closed and the startup flags are put back.
/// </summary>
sealed class LuaFixture : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lua-tests-" + Guid.NewGuid().ToString("N"));

    public LuaFixture(bool useLuaBundle = true)
    {
        Directory.CreateDirectory(dir);
        ClientState.Reset();
        Host = new HeadlessHost(Path.Combine(dir, "packaged"), Path.Combine(dir, "writable"));
        ClientSetup.Install(Host.Loop);
        Directory.CreateDirectory(PackagedDir);
        GameConst.UseLog = true;
        GameConst.IsUseLuaBundle = useLuaBundle;
        Log.MessageReceived += Record;
    }

    public HeadlessHost Host { get; }
    public GameLua Lua => GameLua.Instance;
    public string PackagedDir => Path.Combine(dir, "packaged");
    public List<(LogLevel level, string message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.level >= LogLevel.Error).Select(l => l.message);

    void Record(string message, string stack, LogLevel level) => Lines.Add((level, message));

    /// <summary>The minimal entry modules plus the given ones, loaded as one plain pack and started.</summary>
    public void StartWith(params (string name, string source)[] modules)
    {
        Lua.InputBytes(Pack.Plain(EntryModules.Concat(modules).ToArray()), true);
        Lua.Start();
    }

    /// <summary>Runs a Lua text in the open environment and returns its results.</summary>
    public object[] Eval(string text) => Lua.luaenv!.DoString(text);

    public static readonly (string, string)[] EntryModules =
    {
        ("FixCSharp/FixCSharp", "fixed = true"),
        ("Main/main", """
            main = { events = {} }
            function main.AccptCSharp(id, num, str, transform)
                main.events[#main.events + 1] = { id = id, num = num, str = str, transform = transform }
                if main.on_event then main.on_event(id, num, str, transform) end
            end
            function main.Dispose() GameDebugData.Log('main.Dispose', 'called') end
            function main.traceback() return 'script traceback' end
            """),
    };

    /// <summary>The sample content's folder, found from this source file.</summary>
    public static string SampleContent([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../content/sample"));

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        try { GameLua.Instance.Dispose(); } catch (Exception) { /* the test under way has reported it */ }
        Single<GameLua>.clear();
        Host.Dispose();
        ClientState.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>Writes script packs, including damaged ones.</summary>
static class Pack
{
    public static byte[] Plain(params (string name, string source)[] entries) =>
        Write("N", entries.Select(e => (e.name, Encoding.UTF8.GetBytes(e.source))).ToArray());

    public static byte[] Write(string flag, (string name, byte[] data)[] entries, int? count = null, int? cutAt = null)
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, true))
        {
            w.Write(flag);
            w.Write(count ?? entries.Length);
            foreach (var (name, data) in entries)
            {
                w.Write(name);
                w.Write(data.Length);
                w.Write(data);
            }
        }
        var bytes = stream.ToArray();
        return cutAt is int n ? bytes[..n] : bytes;
    }
}

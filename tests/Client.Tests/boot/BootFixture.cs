using System.Text;

namespace Client.Tests.boot;

/// <summary>
/// A headless loop over temporary packaged and writable directories holding a server list as the
/// development files "Config/server.txt", "key.txt" and "server2.txt"; the client's process state is
/// reset before and after.
/// </summary>
sealed class BootFixture : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "boot-tests-" + Guid.NewGuid().ToString("N"));

    public BootFixture()
    {
        ClientState.Reset();
        Host = new HeadlessHost(PackagedDir, WritableDir);
        ClientSetup.Install(Host.Loop);
        Directory.CreateDirectory(PackagedDir);
        GameConst.IsUseBundle = false;
        GameConst.UseLog = true;
        Log.MessageReceived += Record;
    }

    public HeadlessHost Host { get; }
    public string PackagedDir => Path.Combine(dir, "packaged");
    public string WritableDir => Path.Combine(dir, "writable");
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    void Record(string message, string stack, LogLevel level) => Lines.Add((level, message));

    public bool Logged(string text, LogLevel level = LogLevel.Error) => Lines.Exists(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Writes the server list files under root (the packaged or the writable directory): plain, or in key-store form.</summary>
    public void WriteServerList(string root, string plainJson, bool keyStore = false, bool protect = true)
    {
        var config = Path.Combine(root, "Config");
        Directory.CreateDirectory(config);
        string Wrap(string t) => protect ? XXTEA.EncrpytWithHeadBob(t) : t;
        File.WriteAllText(Path.Combine(config, "server.txt"), Wrap(plainJson), new UTF8Encoding(false));
        if (!keyStore) return;
        var key = GameConfigLoader.NewKeyStore();
        File.WriteAllText(Path.Combine(config, "key.txt"), Wrap(key));
        File.WriteAllText(Path.Combine(config, "server2.txt"), Wrap(GameConfigLoader.EncipherList(plainJson, key)));
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        Host.Dispose();
        ClientState.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

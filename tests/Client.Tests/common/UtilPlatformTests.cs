
/*
 * Covers the parts of Util that touch the platform: opening addresses, writing files, delayed
 * callbacks and device facts. Each test starts a HeadlessHost, which supplies the loop, timers and
 * data directory. The browser is replaced by a list, so nothing is really launched.
 */
namespace Client.Tests.common;

public class UtilPlatformTests
{
    /// <summary>
    /// A null second value means the address is refused. An accepted one is launched in normalised
    /// form: scheme and host in lower case, a space as %20. An address without a scheme is refused
    /// too.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/pay?x=1&y=2", "https://example.com/pay?x=1&y=2")]
    [InlineData("HTTP://Example.com/a b", "http://example.com/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.com/", null)]
    [InlineData("example.com", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_http_and_https_addresses_reach_the_browser(string? url, string? launched)
    {
        using var state = ClientState.Fresh();
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var seen = new List<string>();
        Util.UrlLauncher = seen.Add;
        Util.OpenURL(url);
        Assert.Equal(launched == null ? [] : [launched], seen);
        // Both sides must agree, so a refusal has to be logged and an accepted address must not
        // log one.
        Assert.Equal(launched == null, log.Lines.Exists(l => l.Level == LogLevel.Error && l.Message.StartsWith("OpenURL refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void WriteText_replaces_the_file_and_leaves_no_temporary_behind()
    {
        using var host = new HeadlessHost();
        var dir = Util.PersistentDataPath;
        var file = dir + "/note.txt";
        Util.WriteText(file, "old text that is longer");
        // The second text is shorter on purpose: writing over the old one without truncating would
        // leave its tail behind.
        Util.WriteText(file, "new");
        Assert.Equal("new", File.ReadAllText(file));
        // The pattern also catches a temporary file whose name starts with that of the target.
        // Separators are made equal because Windows returns backslashes.
        Assert.Equal([file], Directory.GetFiles(dir, "note*").Select(f => f.Replace('\\', '/')));
    }

    [Fact]
    public void Delayed_callbacks_run_their_iterations_and_destroy_all_stops_them()
    {
        using var host = new HeadlessHost();
        int once = 0, thrice = 0, stopped = 0;
        Util.DelayCallback(0.5f, () => once++, 0);
        Util.DelayCallback(0.5f, () => thrice++, 3);
        host.Run(5f, 0.25f);
        // Five seconds leave room for ten periods, so the counts come from the iteration argument:
        // 0 runs once, 3 runs three times.
        Assert.Equal((1, 3), (once, thrice));

        var handle = Util.DelayCallback(0.5f, () => stopped++, 0);
        Util.VPTimerDestroyAll();
        host.Run(1f, 0.25f);
        Assert.Equal(0, stopped);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void Device_facts_come_from_the_running_loop()
    {
        using var host = new HeadlessHost();
        host.Loop.Device.Language = Engine.Platform.SystemLanguage.Korean;
        Assert.Equal(("Korean", 5), (Util.SystemLanguage, Util.IntSystemLanguage));
        Assert.Equal(host.Loop.Device.WritableDataDir, Util.PersistentDataPath);
        Assert.Equal(Util.GetDeviceUniqueIdentifier(), Util.GetDeviceUniqueIdentifier());
        Assert.False(Util.isEditor || Util.isAndroid || Util.isIOS || Util.AndroidH264RgbIsSupported());
    }
}

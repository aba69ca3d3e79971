
/*
 * Covers the logging helpers: the Util methods that obey the log switch, the LogTools file writer,
 * and the GameDebugData board. Log lines are collected through LogCapture, and files are checked
 * on disk under the headless host's writable directory. The board is reached through a static
 * accessor and is tied to the running loop, so a new host starts with a new board.
 */
namespace Client.Tests.common;

public class LoggingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ordinary_lines_follow_the_log_switch_and_errors_always_pass(bool useLog)
    {
        using var state = ClientState.Fresh();
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        GameConst.UseLog = useLog;
        Util.Log("x");
        // The number must come out as "1.5", with a point as its decimal separator.
        Util.LogFormat("{0}-{1}", 1.5, "y");
        Util.LogWarning("w");
        Util.LuaLog("lua");
        Util.LuaWarning("lua w");
        Util.LogError("e");
        Util.LuaError("lua e");
        var expected = new List<(string, LogLevel)>();
        // The errors are logged last, so the expected list is the switchable lines, if there are
        // any, followed by the two errors.
        if (useLog) expected.AddRange([("x", LogLevel.Info), ("1.5-y", LogLevel.Info), ("w", LogLevel.Warning), ("lua", LogLevel.Info), ("lua w", LogLevel.Warning)]);
        expected.AddRange([("e", LogLevel.Error), ("lua e", LogLevel.Error)]);
        Assert.Equal(expected, log.Lines.Select(l => (l.Message, l.Level)));
    }

    [Fact]
    public void WriteLog_appends_each_content_with_two_line_breaks()
    {
        using var host = new HeadlessHost();
        LogTools.WriteLog("battle/day1", "first");
        LogTools.WriteLog("battle/day1", "second");
        var file = host.Loop.Device.WritableDataDir + "/Log/battle/day1.txt";
        // The folder in the name is created on the first write, and the second write adds to the
        // same file.
        Assert.Equal("first\r\n\r\nsecond\r\n\r\n", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("..\\x")]
    [InlineData("/tmp/x")]
    public void WriteLog_refuses_names_that_leave_the_Log_folder(string name)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var data = host.Loop.Device.WritableDataDir;
        // This is where the file would land if the name were followed: "a/../../x" under Log
        // climbs out to x.txt in the data directory.
        var outside = name.StartsWith('/') ? name + ".txt" : data + "/x.txt";
        // A file left by an earlier run would make the check below fail for the wrong reason.
        File.Delete(outside);
        LogTools.WriteLog(name, "content");
        Assert.False(File.Exists(outside));
        // A refused name must not leave a file or a folder inside Log either.
        Assert.False(Directory.Exists(data + "/Log") && Directory.EnumerateFileSystemEntries(data + "/Log", "*", SearchOption.AllDirectories).Any());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("WriteLog refused"));
    }

    [Fact]
    public void Debug_board_keeps_the_first_callback_of_a_key_and_the_last_value_for_the_loop()
    {
        var hits = new List<string>();
        // The board is shared, so a unique key keeps entries of other tests out of the way.
        var key = "button-" + Guid.NewGuid().ToString("N");
        GameDebugData.AddButton(key, () => hits.Add("first"));
        GameDebugData.AddButton(key, () => hits.Add("second"));
        // The second AddButton with the same key is ignored, so only "first" is recorded.
        GameDebugData.GetSD().onbutton[key]();
        Assert.Equal(["first"], hits);
        GameDebugData.GetSD().RemoveButton(key);
        Assert.False(GameDebugData.GetSD().onbutton.ContainsKey(key));

        GameDebugData.Log(key, 3);
        Assert.Equal("3", GameDebugData.GetSD().logs[key]);
        // Logging a key again overwrites its value, and values of different types are stored as
        // text.
        GameDebugData.Log(key, 1.5f);
        Assert.Equal("1.5", GameDebugData.GetSD().logs[key]);
        GameDebugData.Log(key, "text");
        Assert.Equal("text", GameDebugData.GetSD().logs[key]);

        using var host = new HeadlessHost();
        // The entry logged before the host existed is gone, because the new loop has its own
        // board.
        Assert.False(GameDebugData.GetSD().logs.ContainsKey(key));
        Assert.Same(GameDebugData.GetSD(), GameDebugData.GetSD());
    }
}

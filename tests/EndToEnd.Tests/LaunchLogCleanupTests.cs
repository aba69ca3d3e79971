/*
 * Checks which files Main.CleanLogs deletes, using a temporary folder tree with file ages set by
 * hand. LogFile writes below root/Log and dates the file back from the fixed time in now, which
 * the tests also pass to CleanLogs, so ages are exact to the second. Dispose removes the tree
 * after each test.
 */
using Client;

namespace EndToEnd.Tests;

public sealed class LaunchLogCleanupTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "logs-" + Guid.NewGuid().ToString("N"));
    readonly DateTime now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    string LogFile(string relative, double secondsOld)
    {
        var path = Path.Combine(root, "Log", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "log");
        // Has to follow the write, which sets the time itself.
        File.SetLastWriteTime(path, now.AddSeconds(-secondsOld));
        return path;
    }

    [Fact]
    public void With_a_battle_log_folder_exactly_three_days_are_kept_and_older_files_deleted_in_every_folder()
    {
        // An age equal to the limit stays and one second more goes. The Battle folder made here is
        // also what switches the cleaning on.
        var exactly = LogFile("Battle/exactly.txt", Main.LOG_KEEP_SECONDS);
        var older = LogFile("Battle/older.txt", Main.LOG_KEEP_SECONDS + 1);
        var olderElsewhere = LogFile("Game/2026/older.txt", Main.LOG_KEEP_SECONDS + 1);
        var fresh = LogFile("fresh.txt", 60);
        var outside = Path.Combine(root, "outside.txt");
        File.WriteAllText(outside, "x");
        File.SetLastWriteTime(outside, now.AddDays(-30));

        Main.CleanLogs(root, now);

        Assert.True(File.Exists(exactly));
        Assert.False(File.Exists(older));
        Assert.False(File.Exists(olderElsewhere));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void Without_a_battle_log_folder_nothing_under_the_log_folder_is_touched()
    {
        var old = LogFile("Game/old.txt", Main.LOG_KEEP_SECONDS * 10);

        Main.CleanLogs(root, now);

        Assert.True(File.Exists(old));
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

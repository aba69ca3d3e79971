/*
 * Installs the log on a temporary folder, logs a repeated error and then a different one, and
 * compares the error lines left in the file.
 */
namespace Desktop.Tests;

/// <summary>What a desktop run writes to its log file.</summary>
public class ConsoleLogTests
{
    [Fact]
    public void An_error_that_comes_again_is_written_once_and_then_as_its_count()
    {
        var dir = Path.Combine(Path.GetTempPath(), "console-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (Client.Desktop.ConsoleLog.Install(false, dir, dir))
            {
                // the same message, chunk and line each time, whatever its traceback
                for (int i = 0; i < 12; i++) Log.Error($"UI/first_screen:12: attempt to index a nil value\nstack traceback:\n\tcall {i}");
                // Only the line number differs, 13 instead of 12, which is enough to be written in
                // full. The twelve before it leave two lines: the first in full and one count at
                // 10.
                Log.Error("UI/first_screen:13: attempt to index a nil value");
            }
            // Read after the log is disposed. Traceback lines carry no tag and drop out.
            var errors = File.ReadAllLines(Path.Combine(dir, Client.Desktop.ConsoleLog.FileName))
                .Where(l => l.Contains("[Error]", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("[Error]", StringComparison.Ordinal) + 7)..].Trim());
            Assert.Equal([
                "UI/first_screen:12: attempt to index a nil value",
                "the same error 10 times: UI/first_screen:12: attempt to index a nil value",
                "UI/first_screen:13: attempt to index a nil value",
            ], errors);
        }
        finally { Directory.Delete(dir, true); }
    }
}

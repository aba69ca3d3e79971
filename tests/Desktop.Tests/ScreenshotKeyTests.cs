namespace Desktop.Tests;

/// <summary>F12 in the real window: the frame is saved under the data directory, and the window library saves none of its own.</summary>
public class ScreenshotKeyTests
{
    /// <summary>The pictures the window library names after itself in a folder, with when each was written.</summary>
    static List<(string, DateTime)> LibraryShots(string dir) =>
        Directory.GetFiles(dir, "screenshot*.png").Order().Select(f => (f, File.GetLastWriteTimeUtc(f))).ToList();

    [DisplayFact]
    public void F12_saves_one_picture_under_the_data_directory_and_none_in_the_working_directory()
    {
        // the client runs in this process's working directory
        var workingDir = Environment.CurrentDirectory;
        var before = LibraryShots(workingDir);
        using var client = new ClientProcess();
        var (code, output) = client.Run(null, pid =>
        {
            DrivenWindow.Ready(client, pid).Keys("F12");
            client.WaitForOutput("screenshot saved");
        }, DrivenWindow.Option, "--count-from", "key F12", "--frames", "30");
        Assert.True(code == 0, output);
        Assert.Single(Directory.GetFiles(Path.Combine(client.DataDir, "Screenshots"), "*.png"));
        Assert.Equal(before, LibraryShots(workingDir));
    }
}

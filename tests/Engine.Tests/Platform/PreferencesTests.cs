/*
 * Runs the preferences inside a headless host, where a restart is a second host opened on the same
 * data directory. One test follows values through restarts and then through a damaged file. The
 * other blocks the target path, steps the host, frees the path and steps again.
 */
namespace Engine.Tests.Platform;

public class PreferencesTests
{
    [Fact]
    public void Preferences_survive_a_restart_and_a_damaged_file_is_kept_aside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(writableDataDir: dir))
            {
                host.Loop.Preferences.SetString("cur_language", "cn");
                host.Loop.Preferences.SetFloat("volume_shot_key", 0.5f);
                host.Step();
                Assert.NotEmpty(host.Loop.Device.UniqueId);
            }
            string id;
            using (var host = new HeadlessHost(writableDataDir: dir))
            {
                Assert.Equal("cn", host.Loop.Preferences.GetString("cur_language"));
                Assert.Equal(0.5f, host.Loop.Preferences.GetFloat("volume_shot_key"));
                id = host.Loop.Device.UniqueId;
            }
            // The file is damaged only after the host before it was disposed and the next one has
            // yet to start, so no running host can overwrite the damage before it is read.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ torn");
            using (var host = new HeadlessHost(writableDataDir: dir))
            {
                Assert.False(host.Loop.Preferences.HasKey("cur_language"));
                Assert.NotEqual(id, host.Loop.Device.UniqueId);
            }
            Assert.Equal("{ torn", File.ReadAllText(Path.Combine(dir, "prefs.json.bad")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Preferences_that_cannot_be_written_stay_pending_until_they_can()
    {
        using var host = new HeadlessHost();
        var prefs = host.Loop.Preferences;
        Directory.CreateDirectory(prefs.File); // the written file cannot be moved into place
        prefs.SetString("cur_language", "en");
        host.Step();
        Assert.False(File.Exists(prefs.File));
        // The failed attempt must also clear away its own temporary file.
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(prefs.File)!, "*.tmp"));

        // This non-recursive delete succeeds only on an empty directory. No value is set
        // afterwards, so the write in the next step comes from the change still pending.
        Directory.Delete(prefs.File);
        host.Step();
        Assert.Contains("\"en\"", File.ReadAllText(prefs.File));
    }
}

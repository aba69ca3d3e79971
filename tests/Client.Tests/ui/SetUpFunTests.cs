
/*
 * Calls the settings helpers from Lua and checks what reaches the device, the preferences and the
 * disk. A folder outside the data directory is linked into it, which shows that Clear removes the
 * link and leaves the linked file alone.
 */
namespace Client.Tests.ui;

/// <summary>The settings helpers over a real writable data directory.</summary>
public class SetUpFunTests
{
    [Fact]
    public void Clearing_deletes_the_applications_own_files_and_preferences_but_follows_no_link_out()
    {
        using var f = new UIToolkitFixture();
        var data = f.Host.Loop.Device.WritableDataDir;
        // The folder lies outside the fixture's data directory, so the test deletes it itself,
        // even after a failed assertion.
        var outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "keep.txt"), "not ours");
            Directory.CreateDirectory(Path.Combine(data, "Log"));
            File.WriteAllText(Path.Combine(data, "Log", "client.log"), "log");
            Directory.CreateSymbolicLink(Path.Combine(data, "elsewhere"), outside);
            f.Host.Loop.Preferences.SetFloat("volume_loop_key", 0.3f);

            f.Eval("UISetUpFun.Instance:SetPowerSvaingMode(false, 30) UISetUpFun.Instance:Clear()");

            Assert.Equal(DeviceInfo.NeverSleep, f.Host.Loop.Device.SleepTimeout);
            Assert.False(Directory.Exists(Path.Combine(data, "Log")));
            // Directory.Exists follows a link, and the target still stands, so false here means
            // that the link itself is gone.
            Assert.False(Directory.Exists(Path.Combine(data, "elsewhere")));
            Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
            Assert.False(f.Host.Loop.Preferences.HasKey("volume_loop_key"));
            f.Eval("UISetUpFun.Instance:SetPowerSvaingMode(true, 30)");
            Assert.Equal(30, f.Host.Loop.Device.SleepTimeout);
        }
        finally { Directory.Delete(outside, true); }
    }
}


/*
 * Checks that the device switches store each new value and log one line per real change. Logged
 * hands a test's callback the device of a fresh host, collects the messages raised meanwhile and
 * returns both, so starting values are checked inside the callback and the outcome after it.
 */
namespace Engine.Tests.Platform;

public class DeviceInfoTests
{
    /// <summary>The lines logged while the switches are set on a fresh device, and the device after.</summary>
    static (List<string> Lines, DeviceInfo Device) Logged(Action<DeviceInfo> set)
    {
        var host = new HeadlessHost();
        var device = host.Loop.Device;
        var lines = new List<string>();
        void Record(string message, string stack, LogLevel level) => lines.Add(message);
        Log.MessageReceived += Record;
        try { set(device); }
        finally
        {
            // The handler comes off even when an assert in the callback throws, and before the
            // host is disposed, so messages from disposal stay out of the lines.
            Log.MessageReceived -= Record;
            host.Dispose();
        }
        return (lines, device);
    }

    [Fact]
    public void The_screen_sleep_switch_keeps_each_change_and_logs_it_and_refuses_values_below_the_device_setting()
    {
        var (lines, device) = Logged(device =>
        {
            Assert.Equal(DeviceInfo.SystemSleep, device.SleepTimeout);
            device.SleepTimeout = DeviceInfo.NeverSleep;
            device.SleepTimeout = DeviceInfo.NeverSleep;
            device.SleepTimeout = 90;
            device.SleepTimeout = DeviceInfo.SystemSleep;
            Assert.Throws<ArgumentOutOfRangeException>(() => device.SleepTimeout = -3);
        });

        Assert.Equal(DeviceInfo.SystemSleep, device.SleepTimeout);
        // Four accepted assignments give three lines: the repeated one adds none, and the refused
        // -3 neither logs nor changes the value.
        Assert.Equal(new[] { "screen sleep: never", "screen sleep: after 90 s", "screen sleep: device setting" }, lines);
    }

    [Fact]
    public void The_background_and_multi_touch_switches_keep_each_change_and_log_it()
    {
        var (lines, device) = Logged(device =>
        {
            Assert.Equal((false, true), (device.RunInBackground, device.MultiTouchEnabled));
            device.RunInBackground = true;
            device.RunInBackground = true;
            device.MultiTouchEnabled = false;
            device.MultiTouchEnabled = false;
            device.RunInBackground = false;
        });

        Assert.Equal((false, false), (device.RunInBackground, device.MultiTouchEnabled));
        Assert.Equal(new[] { "run in background: on", "multi-touch: off", "run in background: off" }, lines);
    }
}

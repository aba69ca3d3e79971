
/*
 * Drives the screen sleep setting through a headless host and compares both the value it ends with
 * and the log lines it produced.
 */
namespace Engine.Tests.Platform;

public class DeviceInfoTests
{
    [Fact]
    public void The_screen_sleep_switch_keeps_each_change_and_logs_it_and_refuses_values_below_the_device_setting()
    {
        using var host = new HeadlessHost();
        var device = host.Loop.Device;
        var lines = new List<string>();
        void Record(string message, string stack, LogLevel level) => lines.Add(message);
        // The log event is static and outlives this test, so the handler is detached in the
        // finally block even when an assertion fails.
        Log.MessageReceived += Record;
        try
        {
            Assert.Equal(DeviceInfo.SystemSleep, device.SleepTimeout);
            device.SleepTimeout = DeviceInfo.NeverSleep;
            // Setting the same value again adds no line: four accepted assignments give three
            // messages.
            device.SleepTimeout = DeviceInfo.NeverSleep;
            device.SleepTimeout = 90;
            device.SleepTimeout = DeviceInfo.SystemSleep;
            Assert.Throws<ArgumentOutOfRangeException>(() => device.SleepTimeout = -3);
        }
        finally { Log.MessageReceived -= Record; }

        Assert.Equal(DeviceInfo.SystemSleep, device.SleepTimeout);
        Assert.Equal(new[] { "screen sleep: never", "screen sleep: after 90 s", "screen sleep: device setting" }, lines);
    }
}

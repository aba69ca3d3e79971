
/*
 * Checks that an exception in one log listener reaches neither the caller of Log nor the listeners
 * after it.
 */
namespace Engine.Tests;

public class LogTests
{
    [Fact]
    public void A_listener_that_throws_neither_fails_the_caller_nor_keeps_the_line_from_the_others()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        void Throwing(string m, string s, LogLevel l) => throw new InvalidOperationException("listener");
        void Recording(string m, string s, LogLevel l) => seen.Add(m);
        // The throwing listener is added first, so the recording one gets a line only if the log
        // goes on past the exception.
        Log.MessageReceived += Throwing;
        Log.MessageReceived += Recording;
        try
        {
            Log.Warning("first");
            Log.Error("second");
        }
        finally
        {
            Log.MessageReceived -= Throwing;
            Log.MessageReceived -= Recording;
        }
        Assert.Equal(new[] { "first", "second" }, seen);
    }
}

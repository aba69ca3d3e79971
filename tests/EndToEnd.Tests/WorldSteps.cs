using System.Diagnostics;
using System.Text.Json.Nodes;
using Client;

namespace EndToEnd.Tests;

/// <summary>What both test worlds do the same way: run frames until a condition holds, read the analytics record.</summary>
static class WorldSteps
{
    /// <summary>Runs frames until the condition holds; transfers take real time, so a real-time limit guards it.</summary>
    public static void Pump(HeadlessHost host, Func<bool> done, double seconds, Func<string> log)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the condition did not come true" + log());
            host.Step();
            Thread.Yield();
        }
    }

    /// <summary>Event names of the local analytics record, in order.</summary>
    public static List<string> AnalyticsEvents()
    {
        return LineFile.ReadLines(AnalyticsTools.RecordPath).Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!["event"]!.GetValue<string>()).ToList();
    }
}

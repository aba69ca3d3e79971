/*
 * Checks how the SDK record files behave when they cannot be written and when they hold damaged
 * lines. Both tests take a fresh client state and a host over a temporary folder, since the record
 * paths follow the host's writable directory.
 */
using System.Text.Json.Nodes;
using Client.Tests.update;

namespace Client.Tests.sdk;

public class SdkRecordTests
{
    [Fact]
    public void A_record_that_cannot_be_written_is_a_warning_and_the_error_being_reported_still_returns()
    {
        using var state = ClientState.Fresh();
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path + "/packaged", dir.Path + "/writable");
        Directory.CreateDirectory(dir.Path + "/writable");
        // A plain file under the folder's name keeps the folder from being created, so both the
        // crash report and the platform record fail to be written.
        File.WriteAllText(dir.Path + "/writable/" + SdkRecord.DIR, "a file where the record folder belongs");
        var warnings = new List<string>();
        void Record(string message, string stack, LogLevel level) { if (level == LogLevel.Warning) warnings.Add(message); }
        // The event is static and would keep the handler beyond this test, hence the removal in
        // the finally block.
        Log.MessageReceived += Record;
        try
        {
            GameConst.IsAudit = false;
            GameConst.UseLog = true;
            BuglyUtils.isInited = false;
            BuglyUtils.initWithAppId(); // starts the crash reporter, which records every error
            // The reporter's own failure must come out as a warning: logged as an error, it would
            // be handed to the reporter again.
            Log.Error("an error the crash reporter records");
            SdkRecord.Append(SdkRecord.PLATFORM, "login", new JsonObject { ["args"] = new JsonArray() });
        }
        finally { Log.MessageReceived -= Record; }
        Assert.Contains(warnings, w => w.StartsWith("crash report not written", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith(SdkRecord.PLATFORM + ": login not recorded", StringComparison.Ordinal));
        Assert.Empty(SdkRecord.Read(SdkRecord.PLATFORM));
    }

    [Fact]
    public void Lines_that_are_not_json_objects_are_skipped_and_counted_and_the_others_read_in_order()
    {
        using var state = ClientState.Fresh();
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path + "/packaged", dir.Path + "/writable");
        Directory.CreateDirectory(dir.Path + "/writable/" + SdkRecord.DIR);
        // The empty last string gives a closing line break and is not counted. Six of the eight
        // lines are skipped: five that are no objects, and the one that repeats the key "call".
        File.WriteAllText(SdkRecord.PathOf(SdkRecord.PLATFORM), string.Join("\n",
            """{"call":"first"}""", "5", "null", "[]", "\"text\"", "not json", """{"call":"twice","call":"again"}""", """{"call":"last"}""", ""));

        var read = SdkRecord.ReadFile(SdkRecord.PathOf(SdkRecord.PLATFORM), out int skipped);
        Assert.Equal(["first", "last"], read.Select(l => l["call"]!.GetValue<string>()));
        Assert.Equal(6, skipped);
        Assert.Equal(read.Select(l => l.ToJsonString()), SdkRecord.Read(SdkRecord.PLATFORM).Select(l => l.ToJsonString()));
    }
}

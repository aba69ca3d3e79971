/*
 * Launches the sample game once for each DataCase, on a data directory that Prepare has filled for
 * that case. Prepare's return value picks the log check: null demands no errors, while a text must
 * occur in a warning or an error. Every case must also run the packaged scripts and leave no
 * temporary file. A new enum value joins the theory through Cases by itself, but needs its own
 * branch in Prepare, which otherwise throws.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Client;

namespace EndToEnd.Tests;

/// <summary>
/// The launch against a writable data directory that holds anything at all: each case reaches the
/// scripts' first screen without an unhandled exception or a hang, says what it found in one clear
/// line, and falls back (empty preferences, the packaged copy).
/// </summary>
public sealed class LaunchDataDirectoryTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public LaunchDataDirectoryTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    public enum DataCase
    {
        Empty, GoodPreferences, PreferencesKeyTwice, PreferencesOverTheCap, PreferencesPipe, PreferencesFolder,
        VersionPipe, VersionFolder, VersionNotUtf8, SignedPackThatIsNotAPack, OrphanTemporaryFiles, TornRecordLine,
    }

    /// <summary>What each case leaves in the writable data directory, and the line the launch must say (null: no error at all).</summary>
    static string? Prepare(DataCase @case, string dir)
    {
        var prefs = Path.Combine(dir, "prefs.json");
        // Made for every case, so even Empty starts with a "res" folder that has nothing in it.
        var res = Directory.CreateDirectory(Path.Combine(dir, "res")).FullName;
        var version = Path.Combine(res, "version.res");
        switch (@case)
        {
            case DataCase.Empty: return null;
            case DataCase.GoodPreferences: File.WriteAllText(prefs, "{\"cur_language\":\"cn\",\"volume\":0.5}"); return null;
            case DataCase.PreferencesKeyTwice: File.WriteAllText(prefs, "{\"volume\":0.5,\"volume\":1}"); return "kept as .bad";
            // 9 * 1024 * 1024 is 9,437,184 characters; the count has to stay above the
            // preferences' size cap for this case to mean anything.
            case DataCase.PreferencesOverTheCap: File.WriteAllText(prefs, "{\"name\":\"" + new string('x', 9 * 1024 * 1024) + "\"}"); return "over the limit";
            case DataCase.PreferencesPipe: MakeFifo(prefs); return "not a regular file";
            case DataCase.PreferencesFolder: Directory.CreateDirectory(prefs); return "is a folder";
            case DataCase.VersionPipe: MakeFifo(version); return "downloaded version file";
            case DataCase.VersionFolder: Directory.CreateDirectory(version); return "downloaded version file";
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. The JSON around
            // them is well formed, so only the encoding is wrong.
            case DataCase.VersionNotUtf8: File.WriteAllBytes(version, [.. "{\"version\":{\"md5\":\""u8, 0xC3, 0x28, .. "\"}}"u8]); return "downloaded version file";
            case DataCase.SignedPackThatIsNotAPack:
                var garbage = new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F };
                File.WriteAllBytes(Path.Combine(res, "lua.res"), garbage);
                // The list gives the garbage its true digest and size and is then signed with this
                // build's key, so those checks pass and only reading it as a pack can fail.
                var list = new JsonObject { ["version"] = new JsonObject { ["md5"] = "200" }, ["res/lua"] = new JsonObject { ["md5"] = MD5Tool.GetByteMD5(garbage), ["bin"] = false, ["size"] = garbage.Length } };
                File.WriteAllText(version, list.ToJsonString());
                LaunchDownloadedPackTests.SignWithTheBuilder(version, LaunchDownloadedPackTests.BuildSigningKey());
                return "signed and listed but is not a pack";
            case DataCase.OrphanTemporaryFiles:
                File.WriteAllText(prefs + ".0badc0de.tmp", "{\"half");
                File.WriteAllText(Path.Combine(res, "lua.res.12345678.tmp"), "half");
                return null;
            case DataCase.TornRecordLine:
                // The second record breaks off without a line end; the test later checks that
                // events of this launch can still be read from the log.
                File.WriteAllText(Path.Combine(dir, AnalyticsTools.RECORD_FILE), "{\"event\":\"init_start\",\"time\":1}\n{\"event\":\"ini");
                return null;
        }
        throw new ArgumentOutOfRangeException(nameof(@case));
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until a writer appears, so a launch that simply
    /// opened the path would hang. This needs the Unix mkfifo command, and waits so that the pipe
    /// exists before the launch.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_launch_reaches_the_first_screen_whatever_the_data_directory_holds(DataCase @case)
    {
        string? line = null;
        // The callback stores the expected text in the captured local, so it must have run before
        // the checks below read it.
        using var world = new LaunchWorld(fixture.Server.BaseUrl, prepareWritable: dir => line = Prepare(@case, dir));

        world.Start();
        world.Pump(() => world.FirstScreen != null);
        world.Host.Loop.Preferences.SetInt("launches", 1);
        world.Run(0.1f); // a frame end saves the preferences

        if (line == null) Assert.Empty(world.Errors);
        else Assert.Contains(world.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains(line, StringComparison.Ordinal));
        // The log line for packaged scripts; a launch that runs downloaded ones logs a different
        // line.
        Assert.Contains(world.Lines, l => l.Message == "加载内部 lua");
        // Covers the planted orphans as well as any temporary file this launch made itself.
        Assert.Empty(Directory.EnumerateFiles(world.WritableDir, "*.tmp", SearchOption.AllDirectories));
        if (@case == DataCase.TornRecordLine) Assert.Contains("init_start_checkversion", world.AnalyticsEvents());
        // A new Preferences object reads the file back, which proves that the refused one gave way
        // to a usable file holding the value set above.
        if (@case is DataCase.PreferencesKeyTwice or DataCase.PreferencesOverTheCap or DataCase.PreferencesPipe)
            Assert.Equal(1, new Preferences(Path.Combine(world.WritableDir, "prefs.json")).GetInt("launches"));
    }

    public static TheoryData<DataCase> Cases => new(Enum.GetValues<DataCase>());
}

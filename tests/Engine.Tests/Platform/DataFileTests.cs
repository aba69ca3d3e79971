/*
 * Exercises the append-only line file, the atomic file writer, the bounded file reader and the
 * preferences store against real files. xUnit builds a new instance for each test case, so the
 * constructor gives each one its own directory, named with a GUID, and Dispose removes it with
 * whatever the case left there. The tests plant damage by hand, then check what the reader returns
 * and what remains on disk. The pipe cases start mkfifo, so they need a system that has that
 * command.
 */
using System.Diagnostics;

namespace Engine.Tests.Platform;

/// <summary>Files under the writable data directory: whole record lines, no orphaned temporary files, refusal of what is not a regular file.</summary>
public sealed class DataFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "datafiles-" + Guid.NewGuid().ToString("N"));

    public DataFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_torn_last_line_is_skipped_by_readers_and_cut_off_by_the_next_append()
    {
        var file = Path.Combine(dir, "records.jsonl");
        LineFile.Append(file, "{\"n\":1}");
        File.AppendAllText(file, "{\"n\":2,\"to"); // what a kill in the middle of a write leaves
        Assert.Equal(["{\"n\":1}"], LineFile.ReadLines(file));

        LineFile.Append(file, "{\"n\":3}");

        Assert.Equal(["{\"n\":1}", "{\"n\":3}"], LineFile.ReadLines(file));
        // The raw text shows that the fragment left the disk. Had the append only added to it, the
        // new record would have been glued to the torn one.
        Assert.Equal("{\"n\":1}\n{\"n\":3}\n", File.ReadAllText(file));
    }

    [Fact]
    public void Temporary_files_left_by_an_interrupted_write_are_deleted_and_nothing_else()
    {
        var prefs = Path.Combine(dir, "prefs.json");
        AtomicFile.WriteAllBytes(prefs, [1, 2]);
        File.WriteAllBytes(prefs + ".0badc0de.tmp", [9]);
        Directory.CreateDirectory(Path.Combine(dir, "res"));
        File.WriteAllBytes(Path.Combine(dir, "res", "lua.res.12345678.tmp"), [9]);
        File.WriteAllBytes(Path.Combine(dir, "notes.tmp"), [7]);

        // The two are prefs.json.0badc0de.tmp and the one under res, so subfolders are searched
        // too. The name notes.tmp has no eight-digit hexadecimal part before its ending, and it
        // must survive.
        Assert.Equal(2, AtomicFile.DeleteOrphans(dir));

        Assert.Equal([Path.Combine(dir, "notes.tmp"), prefs], Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order());
        Assert.Equal([1, 2], File.ReadAllBytes(prefs));
    }

    [Fact]
    public void A_named_pipe_or_a_folder_in_place_of_a_file_is_refused_at_once()
    {
        var pipe = Path.Combine(dir, "version.res");
        using (var mkfifo = Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json"));

        // Opening a pipe for reading normally waits for a writer, and none comes here, so a reader
        // without the refusal would hang.
        Assert.Throws<IOException>(() => LocalFile.ReadAllBytes(pipe, 1024));
        Assert.Throws<IOException>(() => LocalFile.ReadAllBytes(Path.Combine(dir, "prefs.json"), 1024));
        File.WriteAllBytes(Path.Combine(dir, "big"), new byte[2048]);
        Assert.Throws<IOException>(() => LocalFile.ReadAllBytes(Path.Combine(dir, "big"), 1024));
    }

    [Theory]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"name\":\"\xFF\"}")]
    [InlineData("pipe")]
    public void Preferences_that_cannot_be_read_start_empty_and_are_kept_as_bad(string contents)
    {
        var file = Path.Combine(dir, "prefs.json");
        // Encoding the character U+00FF would give two valid UTF-8 bytes, so the lone byte 0xFF is
        // spliced in to make the text truly malformed.
        if (contents == "pipe") { using var mkfifo = Process.Start("mkfifo", file); mkfifo.WaitForExit(); }
        else File.WriteAllBytes(file, contents == "{\"name\":\"\xFF\"}" ? [.. "{\"name\":\""u8, 0xFF, .. "\"}"u8] : System.Text.Encoding.UTF8.GetBytes(contents));

        var prefs = new Preferences(file);
        Assert.False(prefs.HasKey("a"));
        Assert.Equal("", prefs.GetString("name"));
        Assert.True(File.Exists(file + ".bad") || new FileInfo(file + ".bad").Exists);

        prefs.SetInt("level", 3);
        prefs.Save();
        Assert.Equal(3, new Preferences(file).GetInt("level"));
    }
}

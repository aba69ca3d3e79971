/*
 * Checks the file, path and directory helpers against real files in a temporary folder that is
 * disposed with each test. The file tests cover moving, copying, reading and writing, including
 * the result and log entry for a missing source. The path tests are pure string tables. The last
 * test drives the directory sync, which depends on static switches and so has to restore them.
 */
using System.Text;
using Client.Tests.common;

namespace Client.Tests.update;

public class FileToolTests
{
    [Fact]
    public void Move_onto_identical_bytes_leaves_both_and_onto_other_bytes_replaces_the_target_in_one_move()
    {
        using var dir = new TempFolder();
        var a = dir.Write("a.res", [1, 2, 3]);
        var same = dir.Write("same/a.res", [1, 2, 3]);
        // Identical bytes at the target count as success without a move, so a caller cannot take
        // true to mean that the source is gone.
        Assert.True(FileTool.Move(a, same));
        Assert.True(File.Exists(a));

        var other = dir.Write("other/a.res", [9]);
        Assert.True(FileTool.Move(a, other));
        Assert.False(File.Exists(a));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(other));

        // Neither new nor deep exists yet; the move has to create both.
        Assert.True(FileTool.Move(other, dir.Path + "/new/deep/a.res"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(dir.Path + "/new/deep/a.res"));
    }

    [Fact]
    public void Copy_overwrites_a_different_target_and_leaves_no_temporary_file()
    {
        using var dir = new TempFolder();
        var a = dir.Write("a.res", [1, 2, 3]);
        var b = dir.Write("x/b.res", [7, 7]);
        Assert.True(FileTool.Copy(a, b));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(b));
        // Listing the whole folder shows that b.res is the only file left, so a temporary copy
        // under any name would fail the test.
        Assert.Equal(["b.res"], Directory.EnumerateFiles(dir.Path + "/x").Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_source_is_logged_and_refused()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var missing = dir.Path + "/none.res";
        Assert.False(FileTool.Move(missing, dir.Path + "/t.res"));
        Assert.False(FileTool.Copy(missing, dir.Path + "/t.res"));
        Assert.Equal(0, FileTool.GetLength(missing));
        Assert.Equal("", FileTool.ReadAllText(missing));
        // Four calls were made, yet this wording is counted three times; the other message differs
        // in text and has an ASCII colon, so the two are checked separately.
        Assert.Equal(3, log.Lines.Count(l => l.Message == "源文件不存在：" + missing && l.Level == LogLevel.Error));
        Assert.True(log.Has("文件不存在:" + missing, LogLevel.Error));
    }

    [Fact]
    public void Texts_are_written_with_a_byte_order_mark_that_every_reader_accepts()
    {
        using var dir = new TempFolder();
        var path = dir.Path + "/deep/v.res";
        FileTool.WriteAllText(path, """{"version":{"md5":"7"}}""");
        // The first three bytes are the UTF-8 mark, and the read below must return the text
        // without it.
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), File.ReadAllBytes(path)[..3]);
        Assert.Equal("""{"version":{"md5":"7"}}""", FileTool.ReadAllText(path));

        FileTool.WriteAllLines(path, ["a", "b"]);
        // Lines end in a bare "\n" on every platform, the last one included.
        Assert.Equal("a\nb\n", FileTool.ReadAllText(path));
    }

    /// <summary>
    /// Levels beyond the depth stop at the first segment, so 5 gives the same as 2 for "a/b/c".
    /// Backslashes come back as slashes, and a path without any is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", 2u, "a")]
    [InlineData("a/b/c", 5u, "a")]
    [InlineData("a\\b\\c", 1u, "a/b")]
    [InlineData("abc", 1u, "abc")]
    [InlineData("", 1u, "")]
    public void GetParentPath_cuts_a_level_per_slash(string path, uint level, string parent) =>
        Assert.Equal(parent, PathTool.GetParentPath(path, level));

    /// <summary>
    /// One trailing "_" or "#" goes per segment, so "ui__" keeps one underscore. A segment made up
    /// of Chinese characters and a mark becomes empty but keeps its slash: "res/角色_/a.png" gives
    /// "res//a.png".
    /// </summary>
    [Theory]
    [InlineData("res/角色_/a.png", "res//a.png")]
    [InlineData("icons#/x", "icons/x")]
    [InlineData("ui__/b_", "ui_/b")]
    public void PathDeleteChinese_drops_the_characters_and_one_trailing_mark_per_segment(string path, string expected) =>
        Assert.Equal(expected, DirectoryTool.PathDeleteChinese(path));

    [Fact]
    public void Create_makes_the_parent_of_a_path_and_the_directory_itself_with_a_trailing_slash()
    {
        using var dir = new TempFolder();
        // Without a trailing slash the last segment is taken as a file name, so p is made and q is
        // not.
        DirectoryTool.Create(dir.Path + "/p/q", false);
        Assert.True(Directory.Exists(dir.Path + "/p"));
        Assert.False(Directory.Exists(dir.Path + "/p/q"));
        DirectoryTool.Create(dir.Path + "/p/q/", false);
        Assert.True(Directory.Exists(dir.Path + "/p/q"));
    }

    [Fact]
    public void The_sync_tools_run_in_development_builds_only()
    {
        using var dir = new TempFolder();
        dir.Write("ext/角色/a.png", [1]);
        dir.Write("proj/old/b.png", [2]);
        using var log = new LogCapture();
        try
        {
            DirectoryTool.SyncEnabled = false;
            // Switched off, the sync returns false and leaves the target folder as it was.
            Assert.False(DirectoryTool.Sync2(dir.Path + "/ext", dir.Path + "/proj", ".png", null, true));
            Assert.False(File.Exists(dir.Path + "/proj/a.png"));

            DirectoryTool.SyncEnabled = GameConst.UseLog = true;
            Assert.True(DirectoryTool.Sync2(dir.Path + "/ext", dir.Path + "/proj", ".png", null, true));
            // The source lies in ext/角色, but that folder name is dropped on the way, so the file
            // lands directly in proj. The folder old has no counterpart in ext and is deleted.
            Assert.Equal([1], File.ReadAllBytes(dir.Path + "/proj/a.png"));
            Assert.False(Directory.Exists(dir.Path + "/proj/old"));
            Assert.True(log.Has("删除已无效目录：" + dir.Path + "/proj/old", LogLevel.Info));
        }
        finally { ClientState.Reset(); }
    }
}

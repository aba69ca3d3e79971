/*
 * Checks MD5Tool's digests, its listing of a folder by file ending, and the text file that stores
 * one digest per name. Listed builds the small tree that the listing and change tests share. The
 * change test saves a list, edits the tree and compares again, so its steps depend on their order.
 */
using System.Text;
using Client.Tests.common;

namespace Client.Tests.update;

public class MD5ToolTests
{
    [Fact]
    public void Digests_are_lower_case_hexadecimal()
    {
        // The published MD5 test value for "abc"; the file digest below must match it.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Tool.GetByteMD5(Encoding.ASCII.GetBytes("abc")));
        using var dir = new TempFolder();
        var file = dir.Write("a.res", Encoding.ASCII.GetBytes("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Tool.GetFileMD5(file));
    }

    [Fact]
    public void Missing_or_empty_file_paths_give_empty_digests_with_a_log_line()
    {
        using var log = new LogCapture();
        Assert.Equal("", MD5Tool.GetFileMD5(""));
        Assert.Equal("", MD5Tool.GetFileMD5("/no/such/file.res"));
        Assert.True(log.Has("文件为空", LogLevel.Error));
        Assert.True(log.Has("文件不存在:/no/such/file.res", LogLevel.Error));
    }

    /// <summary>
    /// Three files end in .res. The .bak file must be left out, and res/res.res must lose only its
    /// ending and become "res/res". The caller disposes the folder.
    /// </summary>
    static TempFolder Listed()
    {
        var dir = new TempFolder();
        dir.Write("res/lua.res", [1]);
        dir.Write("res/table/cn.res", [2]);
        dir.Write("res/table/cn.res.bak", [3]);
        dir.Write("res/res.res", [4]);
        return dir;
    }

    [Fact]
    public void Listed_names_are_relative_with_slashes_and_without_the_ending()
    {
        using var dir = Listed();
        var files = MD5Tool.NameAndFile(dir.Path, ".res");
        Assert.Equal(new[] { "res/lua", "res/res", "res/table/cn" }, files.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(dir.Path + "/res/table/cn.res", files["res/table/cn"]);
        // A trailing slash on the root must not change the relative names.
        Assert.Equal(MD5Tool.GetByteMD5([2]), MD5Tool.Direct2Dict(dir.Path + "/", ".res")["res/table/cn"]);
    }

    [Fact]
    public void A_saved_list_reads_back_and_finds_exactly_the_changed_files()
    {
        using var dir = Listed();
        var list = dir.Path + "/lists/md5.txt";
        // No list has been saved yet, so all three files count as new.
        Assert.Equal(3, MD5Tool.GetNewFiles(dir.Path + "/res", list, ".res").Count);

        MD5Tool.SaveDict2File(dir.Path + "/res", list, ".res");
        var bytes = File.ReadAllBytes(list);
        // The saved file starts with the UTF-8 byte order mark, which reading has to strip again.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal(MD5Tool.Direct2Dict(dir.Path + "/res", ".res"), MD5Tool.ReadFile2Dict(list));
        Assert.Empty(MD5Tool.GetNewFiles(dir.Path + "/res", list, ".res"));

        dir.Write("res/table/cn.res", [9]);
        dir.Write("res/new.res", [8]);
        var changed = MD5Tool.GetNewFiles(dir.Path + "/res", list, ".res");
        // Names are relative to the res folder given here. The edited and the added file appear,
        // the two untouched ones do not.
        Assert.Equal(new[] { "new", "table/cn" }, changed.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Reading_skips_empty_lines_and_strips_the_mark_and_carriage_returns()
    {
        using var dir = new TempFolder();
        // Each line is digest=name, split at the first equals sign, so "odd=name" survives as a
        // name. The line without a separator is logged as an error and skipped.
        var text = "\uFEFFd41d8cd98f00b204e9800998ecf8427e=res/a\r\n\r\n\n0cc175b9c0f1b6a831c399e269772661=odd=name\r\nno separator\n";
        var file = dir.Write("md5.txt", Encoding.UTF8.GetBytes(text));
        using var log = new LogCapture();
        var map = MD5Tool.ReadFile2Dict(file);
        Assert.Equal(new Dictionary<string, string>
        {
            ["res/a"] = "d41d8cd98f00b204e9800998ecf8427e",
            ["odd=name"] = "0cc175b9c0f1b6a831c399e269772661",
        }, map);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no separator"));

        // The "again" folder does not exist beforehand, so saving has to create it.
        MD5Tool.SaveDict2File(dir.Path + "/again/md5.txt", map);
        Assert.Equal(map, MD5Tool.ReadFile2Dict(dir.Path + "/again/md5.txt"));
        Assert.Empty(MD5Tool.ReadFile2Dict(dir.Path + "/missing.txt"));
    }
}

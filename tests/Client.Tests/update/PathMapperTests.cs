/*
 * Checks how FileUtils redirects requested paths through two mapping files, one of the game and
 * one of the publisher. Each test opens a Packaged fixture, writes mapping files into its packaged
 * folder, calls FileUtils.Init to load them, and then asks Mapper or ReadText for paths. Init must
 * follow the writes, since the map is built there and held in the static _fileMap. The last test
 * needs no fixture and checks only the text format.
 */
using System.Text;
using Client.Tests.common;

namespace Client.Tests.update;

public class PathMapperTests
{
    /// <summary>
    /// Owns a temporary folder with a headless host over it, plus a log capture. Dispose releases
    /// the folder last, after the host that works inside it, and resets the client's statics for
    /// the next test.
    /// </summary>
    sealed class Packaged : IDisposable
    {
        readonly TempFolder folder = new();
        public readonly HeadlessHost Host;
        public readonly LogCapture Log = new();

        public Packaged()
        {
            ClientState.Reset();
            // Set after Reset, which would otherwise be free to undo it; the tests look for Info
            // lines in the log.
            GameConst.UseLog = true;
            Host = new HeadlessHost(folder.Path + "/packaged", folder.Path + "/data");
        }

        public string InPath => Host.Loop.Device.PackagedDataDir + "/";

        public void Write(string relative, string text, FileEnvelope envelope = FileEnvelope.Xxtea) =>
            folder.Write("packaged/" + relative, FileUtils.WrapFileBytes(Encoding.UTF8.GetBytes(text), envelope));

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
            ClientState.Reset();
            folder.Dispose();
        }
    }

    [Fact]
    public void Trimmed_lines_map_requested_paths_and_others_pass_through()
    {
        using var p = new Packaged();
        // A line is request;target, both trimmed, with further parts ignored. The line without a
        // semicolon and the blank one are skipped, and the later of the two res/lua.res lines
        // wins, which leaves two entries.
        p.Write(FileUtils.MAPPER_FILE, "  res/version.res ;  a1/b2.res  ;extra\nno separator here\n\nres/lua.res;x/old.res\nres/lua.res;x/new.res\n");
        FileUtils.Init();

        Assert.Equal(2, FileUtils._fileMap.Count);
        Assert.Equal(p.InPath + "a1/b2.res", FileUtils.Mapper(p.InPath + "res/version.res"));
        // Backslashes in a request count as slashes.
        Assert.Equal(p.InPath + "a1/b2.res", FileUtils.Mapper(p.InPath + "res\\version.res"));
        Assert.Equal(p.InPath + "x/new.res", FileUtils.Mapper(p.InPath + "res/lua.res"));
        Assert.Equal(p.InPath + "res/other.res", FileUtils.Mapper(p.InPath + "res/other.res"));
        // A path outside the packaged folder comes back unchanged.
        Assert.Equal("/elsewhere/res/version.res2", FileUtils.Mapper("/elsewhere/res/version.res2"));
        Assert.True(p.Log.Has($"FileUtils Mapper:{p.InPath}res/version.res => {p.InPath}a1/b2.res", LogLevel.Info));
        Assert.True(p.Log.Has("未加载发行自定义资源映射文件:" + FileUtils.MAPPER_FILE_EXTERNAL, LogLevel.Info));
    }

    [Fact]
    public void The_publisher_file_wins_and_a_second_init_rebuilds_the_map()
    {
        using var p = new Packaged();
        p.Write(FileUtils.MAPPER_FILE, "res/version.res;game/v.res\nres/lua.res;game/l.res");
        p.Write(FileUtils.MAPPER_FILE_EXTERNAL, "res/version.res;publisher/v.res\n", FileEnvelope.Base64);
        FileUtils.Init();
        Assert.Equal(p.InPath + "publisher/v.res", FileUtils.Mapper(p.InPath + "res/version.res"));
        Assert.Equal(p.InPath + "game/l.res", FileUtils.Mapper(p.InPath + "res/lua.res"));

        // An empty game file counts as not loaded. Only the publisher's key remains after the
        // second Init, so the map is rebuilt and not added to.
        p.Write(FileUtils.MAPPER_FILE, "", FileEnvelope.Plain);
        FileUtils.Init();
        Assert.Equal(new[] { "res/version.res" }, FileUtils._fileMap.Keys);
        Assert.True(p.Log.Has("未加载游戏内资源映射文件:" + FileUtils.MAPPER_FILE, LogLevel.Info));
    }

    [Fact]
    public void Missing_mapping_files_map_every_path_to_itself()
    {
        using var p = new Packaged();
        FileUtils.Init();
        Assert.Empty(FileUtils._fileMap);
        Assert.Equal(p.InPath + "res/version.res", FileUtils.Mapper(p.InPath + "res/version.res"));
    }

    [Fact]
    public void Read_text_maps_and_unwraps_and_gives_empty_for_a_missing_file()
    {
        using var p = new Packaged();
        // The mapping file and its target are both wrapped, so ReadText must follow the mapping
        // first and then unwrap what it finds.
        p.Write(FileUtils.MAPPER_FILE, "config2.json;f/0a.res\n");
        p.Write("f/0a.res", "{\"KEY2\":\"A\"}");
        FileUtils.Init();
        Assert.Equal("{\"KEY2\":\"A\"}", FileUtils.ReadText(p.InPath + "config2.json"));
        Assert.Equal("", FileUtils.ReadText(p.InPath + "missing.json"));
    }

    [Fact]
    public void Mapping_text_written_for_the_builder_reads_back()
    {
        var map = new Dictionary<string, string> { ["res/version.res"] = "a1/b2.res", ["config2.json"] = "c/d.res" };
        var text = FileUtils.FormatMapperText(map);
        // Lines are sorted by key, not by insertion, and each ends with a newline.
        Assert.Equal("config2.json;c/d.res\nres/version.res;a1/b2.res\n", text);
        Assert.Equal(map, FileUtils.ParseMapperText(text));
        // A semicolon inside a path could not be told from the separator, so formatting refuses
        // it.
        Assert.Throws<ArgumentException>(() => FileUtils.FormatMapperText(new Dictionary<string, string> { ["a;b"] = "c" }));
    }
}

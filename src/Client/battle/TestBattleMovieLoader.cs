namespace Client;

/// <summary>The rig's raw movie files (".usm" beside the packaged data, no resource envelope), read once and kept by name.</summary>
public sealed class TestBattleMovieLoader : Single<TestBattleMovieLoader>
{
    /// <summary>A raw movie file is read whole; larger ones are refused.</summary>
    const long MaxMovieBytes = 256L << 20;

    public Dictionary<string, byte[]> byte_dict = new();

    /// <summary>Reads name + ".usm" from the packaged data directory unless it is kept already; a name that leaves the directory or a failed read is logged.</summary>
    public void AddGc(string name)
    {
        if (byte_dict.ContainsKey(name)) return;
        if (!BundleKey.IsSafe(name))
        {
            Util.LogError("测试视频路径错误: " + name);
            return;
        }
        var path = Path.Combine(EngineLoop.Current.Device.PackagedDataDir, name + ".usm");
        try { byte_dict[name] = LocalFile.ReadAllBytes(path, MaxMovieBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.LogError("测试视频读取失败: " + name + " " + e.Message); }
    }

    /// <summary>The bytes kept under path; none when it was never read.</summary>
    public byte[]? GetBytes(string path) => byte_dict.GetValueOrDefault(path);
}

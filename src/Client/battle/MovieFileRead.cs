using System.Collections;

namespace Client;

/// <summary>
/// Reads a packaged or downloaded movie file whole, under the waiting indicator, and hands over its
/// bytes out of the resource file envelope; a read that fails is logged and hands over none. The
/// indicator is hidden in every case.
/// </summary>
static class MovieFileRead
{
    public static IEnumerator Read(string path, Action<byte[]?> done)
    {
        UIUtil.Wait(true);
        byte[]? bytes = null;
        var request = WebRequest.Get(UIUtil.AbsoluteUri(path));
        try
        {
            yield return request.Send();
            if (request.Result == WebRequestResult.Success) bytes = Decode(request.Bytes, path);
            else Util.LogError("视频读取失败: " + path + " " + request.Error);
        }
        finally
        {
            request.Dispose();
            UIUtil.Wait(false);
        }
        done(bytes);
    }

    static byte[]? Decode(byte[] file, string path)
    {
        try { return FileUtils.DecrpytFileBytes(file); }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            Util.LogError("视频读取失败: " + path + " " + e.Message);
            return null;
        }
    }
}


namespace Client;

// The waiting indicator, the input gate, floating tips, quick sounds and the synchronous packaged-file read.
public static partial class UIUtil
{
    /// <summary>Seconds after which a synchronous read of a small local file gives up.</summary>
    public const int REQ_TIMEOUT_SECONDS = 5;

    /// <summary>The waiting indicator: the in-game variant while <see cref="GameConst.UseWaitIn"/> is on, else the plain one.</summary>
    public static void Wait(bool bactive, string? str = null)
    {
        if (GameConst.UseWaitIn) UIComUtil.WaitIn(bactive, str);
        else UIComUtil.Wait(bactive, str);
    }

    /// <summary>The input event root on or off.</summary>
    public static void SetEven(bool bactive) => UIComUtil.SetEven(bactive);

    public static void Tips(string? content) => TipsCom.Tips(content);

    public static void TipsK(string? key) => TipsCom.Tips(LanguageUtil.Get(key));

    public static void TipsReward(string? picOrheroName, int type, int num, string? path) => TipsComReward.Tips(picOrheroName, type, num, path);

    public static void PlayShot(string path) => Util.PlayShot(path);
    public static void PlayShotScale(string path, float volume_scale) => SoundManager.Instance.PlayShot(path, volume_scale);
    public static void PlayColShot(string path, string name) => SoundManager.Instance.PlayColShot(path, name, 1f);
    public static float PlayCV(string path, float volume_scale) => SoundManager.Instance.PlayCV(path, volume_scale);
    public static void CVPause() => SoundManager.Instance.PlayCVPause();

    /// <summary>
    /// Reads a packaged file synchronously, blocking the main thread: the finished request, or null
    /// on an error or after <see cref="REQ_TIMEOUT_SECONDS"/> of real time ("超时" + path in the error
    /// log). The caller takes the bytes and disposes the request. Only for small local files.
    /// </summary>
    public static WebRequest? ReqUnityWeb(string path)
    {
        var request = WebRequest.Get(AbsoluteUri(path));
        request.Timeout = REQ_TIMEOUT_SECONDS;
        request.SendBlocking();
        if (request.Result == WebRequestResult.Success) return request;
        if (request.Error.Contains("timeout", StringComparison.OrdinalIgnoreCase)) Util.LogError("超时" + path);
        else Util.LogError("ReqUnityWeb failed: " + path + " " + request.Error);
        request.Dispose();
        return null;
    }

    /// <summary>An address with a scheme as it is; a plain file path as a file URI.</summary>
    public static string AbsoluteUri(string path) =>
        Uri.TryCreate(path, UriKind.Absolute, out var uri) && !uri.IsFile ? path : new Uri(Path.GetFullPath(path)).AbsoluteUri;
}

/*
 * Reads the splash settings once on the first frame, lays out the page from them and hands over to
 * GameLogic.GameStart through Hide. Pictures load in their own routines while the display time
 * runs, so the splash does not wait for them. Missing settings, invalid JSON or a time of 0 lead
 * to Hide at once, so a bad configuration shortens the splash but does not block the launch.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The first page: a splash laid out by the publisher's "PkgCustomCfg.json" (logo, up to two texts,
/// a replacement default background, how long it stays). When its time is up it removes itself and
/// starts the launch.
/// </summary>
public sealed class StartConfigCom : Component
{
    public const string CONFIG_FILE = "PkgCustomCfg.json";

    public UIImage? logo;
    public List<UIText> textList = new();

    bool hidden;

    protected override void OnFirstFrame()
    {
        OpsBushManager.Get().OnBeforeSpashLogoEvent();
        Single<AnalyticsTools>.Instance.Track("init_start_firstpage");
        string text = ReadConfig();
        if (text.Length == 0)
        {
            Hide();
            return;
        }
        JsonObject? cfg;
        // Valid JSON that is not an object, such as an array, becomes null here and ends the
        // splash without the log message.
        try { cfg = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e)
        {
            Util.LogError(CONFIG_FILE + " is not valid JSON (" + e.Message + "); the first page is left out");
            cfg = null;
        }
        if (cfg == null)
        {
            Hide();
            return;
        }
        string bg = Text(cfg, "BG"), logoPath = Text(cfg, "LOGO");
        // The type selects the parts: 0, also the result when it is missing, gives logo and both
        // texts; 1 gives neither; 2 gives both texts without the logo; other values give the first
        // text only. The background does not depend on it.
        int splashType = (int)Number(cfg, "splashType");
        if (bg.Length > 0) StartRoutine(ReadPicture(bg, ShowDefaultBg));
        if (splashType == 0 && logoPath.Length > 0) StartRoutine(ReadPicture(logoPath, ShowLogo));
        if (splashType != 1) ShowText(0, Text(cfg, "content1"));
        if (splashType is 0 or 2) ShowText(1, Text(cfg, "content2"));
        float time = Number(cfg, "time");
        if (time != 0) Util.DelayCallback(time, Hide, 0);
        else Hide();
    }

    /// <summary>Ends the splash and starts the launch (once).</summary>
    public void Hide()
    {
        // Hide is public and also runs from the timer; without this flag a second call would start
        // the launch twice.
        if (hidden) return;
        hidden = true;
        OpsBushManager.Get().OnAfterSpashLogoEvent();
        Single<AnalyticsTools>.Instance.Track("init_hide_firstpage");
        SceneObject.Destroy();
        GameLogic.Instance.GameStart();
    }

    static string ReadConfig()
    {
        var request = UIUtil.ReqUnityWeb(FileUtils.Mapper(EngineLoop.Current.Device.PackagedDataDir.Replace('\\', '/') + "/" + CONFIG_FILE));
        if (request == null) return "";
        using (request) return FileUtils.DecrpytFileBytes2String(request.Bytes);
    }

    /// <summary>
    /// Empty content still activates the text node; an index beyond the list is ignored.
    /// </summary>
    void ShowText(int index, string content)
    {
        if (index >= textList.Count) return;
        textList[index].Text = content;
        textList[index].SceneObject.SetActive(true);
    }

    // a picture that cannot be read or decoded is left out without a message
    static IEnumerator ReadPicture(string path, Action<byte[]> show)
    {
        var request = WebRequest.Get(UIUtil.AbsoluteUri(FileUtils.Mapper(Single<BundleMananger>.Instance.InPath + path)));
        yield return request.Send();
        using (request)
        {
            if (request.Result != WebRequestResult.Success) yield break;
            show(request.Bytes);
        }
    }

    /// <summary>
    /// Null when the bytes cannot be decoded or no image decoder is set; other exception types pass
    /// through.
    /// </summary>
    static Texture? Decode(byte[] bytes, string what)
    {
        Util.Log(what + bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try { return FileUtils.ReadFileContents(bytes, contents => Graphics.Images?.Decode(contents)); }
        catch (Exception e) when (e is InvalidDataException or FormatException) { return null; }
    }

    /// <summary>
    /// Only swaps the texture: GameLogic makes the node visible later. Being static, it needs
    /// nothing from the splash.
    /// </summary>
    static void ShowDefaultBg(byte[] bytes)
    {
        var texture = Decode(bytes, "DownloadDefaultBgImage Done:");
        var raw = UIManager.Instance?.GetOthersByName(UIManager.DEFAULT_BG)?.Owner.GetComponent<UIRawImage>();
        if (texture == null || raw == null) return;
        raw.Texture = texture;
        raw.SetNativeSize();
    }

    void ShowLogo(byte[] bytes)
    {
        var texture = Decode(bytes, "DownloadImage Done:");
        // Checked after the read, as the logo may be gone by then.
        if (texture == null || logo == null || !Component.IsAlive(logo)) return;
        logo.Sprite = new Sprite(texture, pivot: Vector2.Zero);
        logo.SetNativeSize();
        logo.SceneObject.SetActive(true);
    }

    static string Text(JsonObject cfg, string name) => cfg[name] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    /// <summary>
    /// A number written as a string, such as "3", counts as 0.
    /// </summary>
    static float Number(JsonObject cfg, string name) => cfg[name] is JsonValue v && v.TryGetValue(out double d) ? (float)d : 0;
}

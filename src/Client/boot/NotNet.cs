
namespace Client;

/// <summary>
/// The no-network dialog of the boot scene: title, message and two buttons, in Chinese or English
/// (English for every other language). Retry hides it and runs the network gate again; quit ends the app.
/// </summary>
public sealed class NotNet : Component
{
    public const string FALLBACK_LANGUAGE = "en";

    public static NotNet? Instance;

    public SceneObject? root;
    /// <summary>Retry.</summary>
    public UIButton? button1;
    /// <summary>Quit.</summary>
    public UIButton? button2;
    /// <summary>Title, message, quit label, retry label.</summary>
    public List<UIText> list_text = new();
    public List<Dictionary<string, string>> list = new()
    {
        new() { ["cn"] = "提示", ["en"] = "Tips" },
        new() { ["cn"] = "当前无联网状态，请连接网络再重试!", ["en"] = "There is currently no network connection, please connect to the network and try again!" },
        new() { ["cn"] = "退出", ["en"] = "Quit" },
        new() { ["cn"] = "重试", ["en"] = "Try Again" },
    };

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    bool bound;

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame() => BindButtons();

    // the dialog starts hidden, so its first frame may come after it was shown: showing binds too
    void BindButtons()
    {
        if (bound) return;
        bound = true;
        button1?.OnClick.AddListener(() =>
        {
            Hide();
            GameLogic.Instance.SendCheckVerion();
        });
        button2?.OnClick.AddListener(() => EngineLoop.Current.App.Quit());
    }

    public static void Show()
    {
        var dialog = Instance ?? throw new InvalidOperationException("the boot scene has no no-network dialog");
        dialog.BindButtons();
        dialog.UpdateLanguage(LanguageUtil.GetCurLanguageStr());
        if (SceneObject.IsAlive(dialog.root) && !dialog.root!.ActiveSelf) dialog.root.SetActive(true);
    }

    public static void Hide()
    {
        var dialog = Instance;
        if (dialog != null && SceneObject.IsAlive(dialog.root) && dialog.root!.ActiveSelf) dialog.root.SetActive(false);
    }

    /// <summary>Whether the dialog is up.</summary>
    public static bool IsShown => Instance != null && SceneObject.IsAlive(Instance.root) && Instance.root!.ActiveSelf;

    public void UpdateLanguage(string l)
    {
        for (int i = 0; i < list_text.Count && i < list.Count; i++)
            list_text[i].Text = list[i].TryGetValue(l, out var text) ? text : list[i][FALLBACK_LANGUAGE];
    }
}

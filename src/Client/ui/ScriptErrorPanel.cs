namespace Client;

/// <summary>
/// A script error, shown over everything in development builds wherever it happened (the start, a
/// web answer, a timer, a UI event, a broadcast...; see <see cref="LuaEnv"/>): the message with its
/// chunk and line, the Lua traceback, and a Restart button that restarts the game the normal way.
/// The first error stays up until Restart (or a rebuild under --watch); later ones go to the log only. Release builds show
/// nothing here; the error goes on to the log as before.
/// Rectangles are screen pixels of the 1280 x 720 design screen, top-left origin.
/// </summary>
public static class ScriptErrorPanel
{
    public const string Title = "Script error";
    public const int SortingOrder = 30000;
    public static readonly Color PanelColor = Color.FromBytes(52, 16, 20);
    public static readonly Color RestartColor = Color.FromBytes(60, 150, 80);
    public static readonly Rect PanelRect = new(80, 60, 1120, 600);
    public static readonly Rect MessageRect = new(110, 130, 1060, 110);
    public static readonly Rect TracebackRect = new(110, 250, 1060, 300);
    public static readonly Rect RestartRect = new(520, 570, 240, 64);

    static SceneObject? shown;

    /// <summary>Whether the panel is up.</summary>
    public static bool IsShown => SceneObject.IsAlive(shown);

    /// <summary>Whether script errors are shown: development builds only.</summary>
    internal static bool Enabled = BuildSettings.DevelopmentBuild;

    /// <summary>Shows a script error (development builds), unless the panel is up already or there is no loop to show it in.</summary>
    public static void ShowError(string error)
    {
        if (Enabled && !IsShown && EngineLoop.CurrentOrNull != null) Show(error);
    }

    /// <summary>Shows the panel for an error text: its first line is the message, the rest the traceback.</summary>
    public static void Show(string error)
    {
        Hide();
        int cut = error.IndexOf('\n', StringComparison.Ordinal);
        var message = cut < 0 ? error : error[..cut];
        var traceback = cut < 0 ? "" : error[(cut + 1)..].Trim('\n');

        var canvasObject = new SceneObject("ScriptError", new UINode());
        canvasObject.KeepOnSceneChange();
        var canvas = canvasObject.AddComponent<UICanvas>();
        canvas.SortingOrder = SortingOrder;
        canvasObject.AddComponent<ScreenScaler>().Mode = ScaleMode.Shrink;
        var root = canvasObject.Node;
        UIBuild.Image(UIBuild.Stretch("Shade", root), new Color(0, 0, 0, 0.6f), raycast: true);
        var panel = UIBuild.Place("Panel", root, PanelRect);
        UIBuild.Image(panel, PanelColor);
        UIBuild.Text(UIBuild.Place("Title", panel, new Rect(PanelRect.X + 30, PanelRect.Y + 16, PanelRect.Width - 60, 50), PanelRect),
            Title, 34, Color.FromBytes(255, 200, 190), UIAlignment.MiddleLeft);
        Wrapped(UIBuild.Text(UIBuild.Place("Message", panel, MessageRect, PanelRect), message, 24, Color.White, UIAlignment.UpperLeft));
        Wrapped(UIBuild.Text(UIBuild.Place("Traceback", panel, TracebackRect, PanelRect), traceback, 18, Color.FromBytes(220, 200, 200), UIAlignment.UpperLeft));
        var restart = UIBuild.Button(UIBuild.Place("Restart", panel, RestartRect, PanelRect), RestartColor, "Restart", 26, Color.White);
        restart.OnClick.AddListener(() =>
        {
            Util.Log("restart asked from the script error panel");
            Hide();
            GameLogic.Instance.ReGameStart(true);
        });
        shown = canvasObject;
        // the start stopped before it opened the UI to input: the panel must take its click
        UIUtil.SetEven(true);
    }

    public static void Hide()
    {
        if (SceneObject.IsAlive(shown)) shown!.Destroy();
        shown = null;
    }

    static void Wrapped(UIText text)
    {
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        text.VerticalOverflow = VerticalOverflow.Truncate;
        text.RichText = false;
    }
}

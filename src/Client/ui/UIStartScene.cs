
namespace Client;

/// <summary>
/// The boot scene of the game: the permanent UI root (window manager, indicators, tips), the
/// default background, the no-network dialog, the first page and the entry component — in that
/// order, so the entry step finds the UI it reports through and runs before the first page.
/// Coordinates are screen pixels of the 1280 x 720 design screen, top-left origin.
/// </summary>
public static class UIStartScene
{
    public const int LayerCount = 4;
    public static readonly Color Background = Color.FromBytes(18, 22, 34);
    public static readonly Color DefaultBgColor = Color.FromBytes(40, 62, 110);
    public static readonly Color DialogColor = Color.FromBytes(236, 228, 210);
    public static readonly Color RetryColor = Color.FromBytes(60, 150, 80);
    public static readonly Color QuitColor = Color.FromBytes(170, 70, 60);
    /// <summary>
    /// Centred on the design screen: 340 + 600 + 340 = 1280 across and 200 + 320 + 200 = 720 down.
    /// The dialog's children are placed against this same rectangle.
    /// </summary>
    public static readonly Rect DialogRect = new(340, 200, 600, 320);
    public static readonly Rect LogoRect = new(540, 160, 200, 200);

    /// <summary>Where tips rise: a band along the bottom of the screen, below every window's title and buttons.</summary>
    public static readonly Rect TipBand = new(0, 640, 1280, 80);

    /// <summary>How far a tip rises in its band while it fades.</summary>
    const float TipRise = 24;

    /// <summary>The sorting order of the tips, over the windows' own canvases (the sample's sort at 200).</summary>
    const int TipsOrder = 500;

    public static void Build(Scene scene)
    {
        var canvasObject = new SceneObject("UIRoot", new UINode());
        canvasObject.KeepOnSceneChange();
        canvasObject.AddComponent<UICanvas>();
        canvasObject.AddComponent<ScreenScaler>().Mode = ScaleMode.Shrink;
        var root = canvasObject.Node;
        UIBuild.Image(UIBuild.Stretch("Background", root), Background);

        var manager = canvasObject.AddComponent<UIManager>();
        var bg = UIBuild.Stretch(UIManager.DEFAULT_BG, root);
        var raw = bg.Owner.AddComponent<UIRawImage>();
        raw.Texture = Texture.Solid(4, 4, DefaultBgColor, "default_bg");
        raw.RaycastTarget = false;
        bg.Owner.SetActive(false);
        manager.otherslist.Add(bg);

        var even = UIBuild.Stretch("EvenRoot", root);
        for (int i = 0; i < LayerCount; i++) manager.uirootlist.Add(UIBuild.Stretch("Layer" + i, even));
        UIInputSystem.Of(EngineLoop.Current).Gate = even.Owner;

        var indicators = canvasObject.AddComponent<UIComUtil>();
        indicators.wait_go = Spinner("Wait", root, "...");
        indicators.wait_go_in = Spinner("WaitIn", root, "Loading...");
        indicators.even_root = even.Owner;
        canvasObject.AddComponent<UIComUtilNetIndicator>().wait_go = Spinner("NetWait", root, "Connecting...");

        // both kinds of tips rise in the same band, one at a time
        canvasObject.AddComponent<TipTurns>();
        BuildTips(root);
        BuildRewardTips(root);
        BuildSound(canvasObject);
        BuildDialog(root);
        BuildGm(even);
        new SceneObject("Main").AddComponent<Main>();
        BuildFirstPage(root);
    }

    /// <summary>
    /// The box sits in the lower right corner with a 20 pixel margin: 1080 + 180 = 1260 of 1280 and
    /// 650 + 50 = 700 of 720. All spinners share this spot, and each is returned inactive for its
    /// owner to switch on.
    /// </summary>
    static SceneObject Spinner(string name, Node root, string label)
    {
        var node = UIBuild.Place(name, root, new Rect(1080, 650, 180, 50));
        UIBuild.Image(node, new Color(0, 0, 0, 0.6f));
        UIBuild.Text(UIBuild.Stretch("Text", node), label, 22, Color.White);
        node.Owner.SetActive(false);
        return node.Owner;
    }

    static void BuildTips(Node root)
    {
        var tmp = TipTemplate<TipsCom>(root, "Tips", "Tip", new(600, 60));
        UIBuild.Text(UIBuild.Stretch("content", tmp), "", 26, Color.White);
    }

    /// <summary>Reward tips: an item or rune icon ("daoju", "fuwen"), a hero name with a gradient ("heroname"), a count ("des2").</summary>
    static void BuildRewardTips(Node root)
    {
        // The inner rectangle starts at 0,0, so the positions below are local to the tip: icon 12
        // to 68, name 80 to 300, count 300 to 410 of 420. Both icons occupy the same square, so
        // only one is meant to be visible at a time.
        var tmp = TipTemplate<TipsComReward>(root, "RewardTips", "RewardTip", new(420, 70));
        var within = new Rect(0, 0, 420, 70);
        foreach (var icon in new[] { "daoju", "fuwen" }) UIBuild.Place(icon, tmp, new Rect(12, 7, 56, 56), within).Owner.AddComponent<UIImage>();
        var name = UIBuild.Text(UIBuild.Place("heroname", tmp, new Rect(80, 0, 220, 70), within), "", 32, Color.White);
        name.AddComponent<Gradient>();
        UIBuild.Text(UIBuild.Place("des2", tmp, new Rect(300, 0, 110, 70), within), "", 30, Color.White);
    }

    /// <summary>A tips root over the tip band with its component and the (inactive) template of one tip: a dark box that fades as a group.</summary>
    static UINode TipTemplate<T>(Node root, string rootName, string tipName, System.Numerics.Vector2 size) where T : TipsBase, new()
    {
        var tipsRoot = UIBuild.Place(rootName, root, TipBand);
        var canvas = tipsRoot.Owner.AddComponent<UICanvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = TipsOrder;
        var tmp = UIBuild.Node(tipName, tipsRoot);
        tmp.SizeDelta = size;
        tmp.Owner.AddComponent<UICanvasGroup>();
        UIBuild.Image(tmp, new Color(0, 0, 0, 0.88f));
        tmp.Owner.SetActive(false);
        var tips = tipsRoot.Owner.AddComponent<T>();
        tips.tmp = tmp.Owner;
        tips.end = new System.Numerics.Vector3(0, TipRise, 0);
        return tmp;
    }

    /// <summary>The sound manager with its effects, music (looping) and voice channels.</summary>
    static void BuildSound(SceneObject uiRoot)
    {
        var holder = new SceneObject("Sound", null, uiRoot.Node);
        AudioSource Channel(string name) => new SceneObject(name, null, holder.Node).AddComponent<AudioSource>();
        var sound = holder.AddComponent<SoundManager>();
        sound.shot_source = Channel("shot");
        sound.loop_source = Channel("loop");
        sound.loop_source.Loop = true;
        sound.cv_source = Channel("cv");
    }

    static void BuildDialog(Node root)
    {
        var dialogRoot = UIBuild.Stretch("NotNet", root);
        // The full-screen shade takes raycasts, so while the dialog is open clicks beside the box
        // do not reach what lies behind it.
        UIBuild.Image(dialogRoot, new Color(0, 0, 0, 0.55f), raycast: true);
        var box = UIBuild.Place("Box", dialogRoot, DialogRect);
        UIBuild.Image(box, DialogColor);
        var dark = Color.FromBytes(40, 30, 20);
        // Positions stay in screen pixels and DialogRect tells Place where the box starts: the
        // title at y 220 lies 20 below the box top at 200.
        var title = UIBuild.Text(UIBuild.Place("Title", box, new Rect(340, 220, 600, 50), DialogRect), "", 32, dark);
        var message = UIBuild.Text(UIBuild.Place("Message", box, new Rect(380, 290, 520, 110), DialogRect), "", 24, dark);
        message.HorizontalOverflow = HorizontalOverflow.Wrap;
        var quit = UIBuild.Button(UIBuild.Place("Quit", box, new Rect(400, 430, 200, 60), DialogRect), QuitColor, "", 26, Color.White);
        var retry = UIBuild.Button(UIBuild.Place("Retry", box, new Rect(680, 430, 200, 60), DialogRect), RetryColor, "", 26, Color.White);
        var dialog = dialogRoot.Owner.AddComponent<NotNet>();
        dialog.root = dialogRoot.Owner;
        dialog.button1 = retry;
        dialog.button2 = quit;
        // The order is title, message, quit, retry, while button1 is retry and button2 is quit, so
        // text indexes do not follow button numbers. The lookups rely on Button creating a child
        // called "Text"; without it this line throws. The list must be set before UpdateLanguage,
        // since the labels were created empty.
        dialog.list_text = [title, message, quit.Node.Find("Text")!.Owner.GetComponent<UIText>()!, retry.Node.Find("Text")!.Owner.GetComponent<UIText>()!];
        dialog.UpdateLanguage(NotNet.FALLBACK_LANGUAGE);
        dialogRoot.Owner.SetActive(false);
    }

    static void BuildGm(Node parent)
    {
        var node = UIBuild.Place("GM", parent, new Rect(1200, 20, 60, 60));
        node.Owner.AddComponent<UICanvasGroup>();
        UIBuild.Button(node, Color.FromBytes(90, 90, 110), "GM", 20, Color.White);
        node.Owner.AddComponent<GM>();
        // The button is always built, and merely hidden when GM is not enabled.
        if (!GM.IsEnabled) node.Owner.SetActive(false);
    }

    static void BuildFirstPage(Node root)
    {
        // The page covers the screen and takes raycasts, while its logo and two text lines start
        // hidden for StartConfigCom to fill. The lines sit at y 420 and 480, in sizes 34 and 24,
        // and their order in textList is their index.
        var page = UIBuild.Stretch("FirstPage", root);
        UIBuild.Image(page, Background, raycast: true);
        var first = page.Owner.AddComponent<StartConfigCom>();
        var logo = UIBuild.Place("Logo", page, LogoRect).Owner.AddComponent<UIImage>();
        logo.RaycastTarget = false;
        logo.SceneObject.SetActive(false);
        first.logo = logo;
        for (int i = 0; i < 2; i++)
        {
            var text = UIBuild.Text(UIBuild.Place("Text" + (i + 1), page, new Rect(140, 420 + i * 60, 1000, 50)), "", i == 0 ? 34 : 24, Color.FromBytes(240, 232, 210));
            text.SceneObject.SetActive(false);
            first.textList.Add(text);
        }
    }
}

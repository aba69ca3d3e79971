/*
 * Measures two costs of the client's UI layer: building a window through script calls, and
 * refilling texts after a language change. Each class makes its own headless host in setup,
 * installs the client on that host's loop, and resets the client's static state in cleanup. In the
 * first, setup compiles a Lua function once and both benchmarks build under one shared canvas,
 * then destroy what they built. In the second, the widgets are made once and both benchmarks
 * rewrite their texts in place.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Client;
using NLua;

namespace Bench;

/// <summary>
/// A 200-widget window (100 labels, 100 images: a node, a widget, a text or colour, a position
/// each) built through the UI helpers from a script, beside the same calls made natively: the cost
/// of the Lua bridge per helper call.
/// </summary>
[MemoryDiagnoser]
public class UIHelperBuildBench
{
    HeadlessHost host = null!;
    Node canvas = null!;
    LuaFunction build = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ClientSetup.Install(host.Loop);
        GameConst.IsUseLuaBundle = true;
        // The pack supplies two modules, an empty one and a main that only defines its table, and
        // goes in before Start.
        GameLua.Instance.InputBytes(PlainPack.Of(new[] { ("FixCSharp/FixCSharp", ""), ("Main/main", "main = {}") }), true);
        GameLua.Instance.Start();
        canvas = new SceneObject("Canvas", new UINode()).Node;
        canvas.Owner.AddComponent<UICanvas>();
        GameLua.Instance.luaenv!.DoString("""
            function build_window(parent)
                local root = UIBuild.Node('Window', parent)
                local white = Color.FromBytes(255, 255, 255, 255)
                for i = 1, 100 do
                    local label = UIBuild.Node('Label' .. i, root)
                    UIBuild.Text(label, '', 20, white, UIAlignment.MiddleCenter)
                    UIUtil.SetText(root, 'row\\n' .. i, 'Label' .. i)
                    UIUtil.SetUIPosition(root, 0, -i * 30, 'Label' .. i)
                    local icon = UIBuild.Node('Icon' .. i, root)
                    UIBuild.Image(icon, white, false)
                    UIUtil.SetGraphicColorByStr(root, 'ff8040', 'Icon' .. i)
                    UIUtil.SetUIPosition(root, 200, -i * 30, 'Icon' .. i)
                end
                return root
            end
            """);
        // Fetched once here, so the measured run holds no global lookup or script compilation.
        build = GameLua.Instance.luaenv.Interpreter.GetFunction("build_window");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The function is a reference into the interpreter, so it is released before the Lua
        // instance that holds it.
        build.Dispose();
        GameLua.Instance.Dispose();
        host.Dispose();
        ClientState.Reset();
    }

    [Benchmark(Baseline = true)]
    public void Native()
    {
        var root = UIBuild.Node("Window", canvas);
        for (int i = 1; i <= 100; i++)
        {
            var label = UIBuild.Node("Label" + i, root);
            UIBuild.Text(label, "", 20, Color.White);
            // The text holds a backslash and an n, not a line break; the script's raw string gives
            // Lua the same escape, so both sides set equal text.
            UIUtil.SetText(root, "row\\n" + i, "Label" + i);
            UIUtil.SetUIPosition(root, 0, -i * 30, "Label" + i);
            var icon = UIBuild.Node("Icon" + i, root);
            UIBuild.Image(icon, Color.White);
            UIUtil.SetGraphicColorByStr(root, "ff8040", "Icon" + i);
            UIUtil.SetUIPosition(root, 200, -i * 30, "Icon" + i);
        }
        // Destroying the window inside the run keeps the canvas from gathering 200 more widgets
        // per call; both benchmarks pay for it.
        root.Owner.DestroyNow();
    }

    [Benchmark]
    public void ThroughLua()
    {
        var root = (Node)build.Call(canvas)[0];
        root.Owner.DestroyNow();
    }
}

/// <summary>A language switch refilling 500 language texts, beside setting the same 500 texts directly.</summary>
[MemoryDiagnoser]
public class LanguageSwitchBench
{
    const int Texts = 500;
    HeadlessHost host = null!;
    Node root = null!;
    string table = "";
    UIText[] widgets = null!;
    string[] english = null!;
    /// <summary>
    /// Starts false while setup loads "cn", so the first run switches to "en" and each later run
    /// flips again.
    /// </summary>
    bool en;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ClientSetup.Install(host.Loop);
        var json = new StringBuilder("{");
        for (int i = 0; i < Texts; i++) json.Append(i == 0 ? "" : ",").Append(System.Globalization.CultureInfo.InvariantCulture, $"\"k{i}\":{{\"cn\":\"文本 {i}\",\"en\":\"text {i}\"}}");
        table = json.Append('}').ToString();
        english = Enumerable.Range(0, Texts).Select(i => "text " + i).ToArray();
        LanguageUtil.cur_language = "cn";
        LanguageUtil.Init(table);
        root = UIBuild.Node("Window", new SceneObject("Canvas", new UINode()).Node);
        widgets = new UIText[Texts];
        for (int i = 0; i < Texts; i++)
        {
            var node = UIBuild.Node("T" + i, root);
            widgets[i] = UIBuild.Text(node, "", 20, Color.White);
            // Inactive while the component is added, so its key is already set when the object
            // becomes active.
            node.Owner.SetActive(false);
            node.Owner.AddComponent<LanguageCom>().key = "k" + i;
            node.Owner.SetActive(true);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        ClientState.Reset();
    }

    [Benchmark(Baseline = true)]
    public void SetTextsDirectly()
    {
        for (int i = 0; i < Texts; i++) widgets[i].Text = english[i];
        // Clearing makes the next run's assignments real changes again, so one run makes 1,000
        // assignments, not 500.
        for (int i = 0; i < Texts; i++) widgets[i].Text = "";
    }

    [Benchmark]
    public int SwitchLanguage()
    {
        en = !en;
        LanguageUtil.cur_language = en ? "en" : "cn";
        // Takes the whole JSON table again, so loading it is part of the measured switch.
        LanguageUtil.Init(table);
        return LanguageCom.RefreshAll(root);
    }
}

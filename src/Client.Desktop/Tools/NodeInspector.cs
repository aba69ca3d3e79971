using System.Globalization;
using System.Numerics;
using Engine;
using Engine.ImmediateGui;
using Engine.Logging;
using Engine.SceneGraph;
using Engine.UI;

namespace Client.Desktop;

/// <summary>
/// F2: the live scene tree (names, off objects marked, components) with a filter by name, the UI
/// node under the pointer outlined, and a click on the game selecting the node there: its name path
/// (<see cref="Node.FullPath"/>, as the demo and the scripts' lookups name nodes) is logged, shown
/// and copied with a button, and its properties are shown and edited while the game runs.
/// </summary>
public sealed partial class NodeInspector
{
    public const string LogPrefix = "inspector: ";
    public static readonly Color HoverColor = new(1f, 0.85f, 0.2f), SelectedColor = new(0.2f, 1f, 1f);
    const float Width = 440;
    static readonly GuiStyle RowStyle = new() { FontSize = 15 }, OffStyle = new() { FontSize = 15, TextColor = new Color(0.6f, 0.6f, 0.6f) };

    readonly HashSet<Node> expanded = new();
    readonly List<UIWidget> hits = new();
    readonly Action<int> drawWindow;
    EngineLoop loop = null!;
    Rect window;
    string filter = "";
    Vector2 treeScroll, fieldsScroll;
    Node? selected;

    public NodeInspector() => drawWindow = DrawWindow;

    public bool Open { get; set; }

    public void Draw(EngineLoop loop)
    {
        this.loop = loop;
        var device = loop.Device;
        if (window.Width == 0) window = new Rect(device.ScreenWidth - Width - 10, 10, Width, device.ScreenHeight - 20);
        var input = loop.Input;
        bool overWindow = window.Contains(input.PointerPosition);
        var hovered = overWindow ? null : NodeAt(input.PointerPosition);
        if (hovered != null) Gui.Outline(OnScreen(hovered), HoverColor);
        if (selected != null && selected.Owner.IsDestroyed) selected = null;
        if (selected is UINode ui && selected.Owner.ActiveInHierarchy) Gui.Outline(OnScreen(ui), SelectedColor, 3f);
        if (input.GetButtonDown(0) && !overWindow && hovered != null) Select(hovered);
        window = Gui.Window(2, window, drawWindow, "Inspector (F2)");
    }

    /// <summary>The UI node whose widget is drawn on top at a window point (pixels, origin top-left), or none.</summary>
    UINode? NodeAt(Vector2 point)
    {
        UISystem.Of(loop).Raycast(new Vector2(point.X, loop.Device.ScreenHeight - point.Y), hits, everyWidget: true);
        return hits.Count > 0 ? hits[0].UINode : null;
    }

    /// <summary>A UI node's rectangle in window pixels, origin top-left.</summary>
    Rect OnScreen(UINode node)
    {
        var b = node.ScreenBounds;
        return new Rect(b.X, loop.Device.ScreenHeight - b.YMax, b.Width, b.Height);
    }

    void Select(Node node)
    {
        if (node != selected) drafts.Clear();
        selected = node;
        for (var p = node.Parent; p != null; p = p.Parent) expanded.Add(p);
        var at = node is UINode ui ? OnScreen(ui) : default;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{LogPrefix}{node.FullPath} at ({at.X:0}, {at.Y:0}, {at.Width:0}, {at.Height:0})"));
    }

    void DrawWindow(int id)
    {
        Gui.BeginHorizontal();
        Gui.Label("filter");
        filter = Gui.TextField(filter, out _, GuiOption.Width(Width - 70));
        Gui.EndHorizontal();
        treeScroll = Gui.BeginScrollView(treeScroll, GuiOption.Height((window.Height - 70) * 0.45f));
        foreach (var root in loop.Scenes.AllRoots) Tree(root.Node, 0);
        Gui.EndScrollView();
        fieldsScroll = Gui.BeginScrollView(fieldsScroll);
        if (selected != null) Fields(selected);
        else Gui.Label("click a node in the game or in the tree", RowStyle);
        Gui.EndScrollView();
    }

    /// <summary>A node's row and, when it is open, its children's; with a filter, only the nodes whose names hold it, by path.</summary>
    void Tree(Node node, int depth)
    {
        var children = node.Children;
        if (filter.Length > 0)
        {
            if (node.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) TreeRow(node, node.FullPath);
            for (int i = 0; i < children.Count; i++) Tree(children[i], depth);
            return;
        }
        bool open = expanded.Contains(node);
        TreeRow(node, new string(' ', depth * 3) + (children.Count == 0 ? "  " : open ? "- " : "+ ") + node.Name);
        if (!open) return;
        for (int i = 0; i < children.Count; i++) Tree(children[i], depth + 1);
    }

    void TreeRow(Node node, string label)
    {
        var names = string.Join(", ", node.Owner.Components.Select(c => c.GetType().Name));
        if (!Gui.Row(names.Length == 0 ? label : label + "   " + names, node == selected, node.Owner.ActiveInHierarchy ? RowStyle : OffStyle)) return;
        if (node == selected && !expanded.Remove(node)) expanded.Add(node);
        else if (node != selected) Select(node);
    }
}

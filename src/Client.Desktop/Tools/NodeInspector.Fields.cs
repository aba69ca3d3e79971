/*
 * Draws the lower part of the inspector window, where the selected node's live state is shown and
 * edited. DrawWindow calls Fields on each draw with a node selected; Fields formats every property
 * as text and hands Field a callback that parses text back and writes it to the node. The
 * callbacks run only on Enter, and signal unreadable text by throwing FormatException, which Field
 * turns into a warning. Unentered text is kept in drafts between draws, and Select clears it when
 * another node is chosen, so a draft cannot reach the wrong node.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.ImmediateGui;
using Engine.Logging;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Widgets;

namespace Client.Desktop;

public sealed partial class NodeInspector
{
    const float LabelWidth = 120;
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    static readonly GuiStyle PathStyle = new() { FontSize = 15, WordWrap = true, TextColor = new Color(0.6f, 1f, 1f) };

    /// <summary>What is typed in a field and not yet entered, by the field's label.</summary>
    readonly Dictionary<string, string> drafts = new();

    /// <summary>The selected node's path, switch, transform, drawing and widgets, each editable field applied on Enter.</summary>
    void Fields(Node node)
    {
        var o = node.Owner;
        Gui.Label(node.FullPath, PathStyle);
        Gui.BeginHorizontal();
        if (Gui.Button("copy path", GuiOption.Width(110)))
        {
            Clipboard.Of(loop).SetText(node.FullPath);
            Log.Info($"{LogPrefix}copied {node.FullPath}");
        }
        if (Gui.Button(o.ActiveSelf ? "active: on" : "active: off", GuiOption.Width(110))) o.SetActive(!o.ActiveSelf);
        Gui.EndHorizontal();

        if (node is UINode ui)
        {
            Field("position", Pair(ui.AnchoredPosition), t => ui.AnchoredPosition = ParsePair(t));
            Field("size", Pair(ui.SizeDelta), t => ui.SizeDelta = ParsePair(t));
        }
        else Field("position", Pair(new Vector2(node.LocalPosition.X, node.LocalPosition.Y)), t =>
        {
            // Parsed before the assignment, so text that does not read leaves the position as it
            // was; Z is carried over because the field edits only X and Y.
            var p = ParsePair(t);
            node.LocalPosition = new Vector3(p, node.LocalPosition.Z);
        });
        Field("scale", Pair(new Vector2(node.LocalScale.X, node.LocalScale.Y)), t => node.LocalScale = new Vector3(ParsePair(t), node.LocalScale.Z));
        // The entered degrees replace the whole rotation with a turn about Z.
        Field("rotation", Number(Degrees(node.LocalRotation)), t => node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ParseNumber(t) * MathF.PI / 180f));

        if (o.GetComponent<IRenderer>() is { } renderer)
        {
            // The cast drops any fraction: "2.7" gives layer 2.
            Field("sorting layer", renderer.SortingLayer.ToString(Invariant), t => renderer.SortingLayer = (int)ParseNumber(t));
            Field("sorting order", renderer.SortingOrder.ToString(Invariant), t => renderer.SortingOrder = (int)ParseNumber(t));
        }
        Shown("clip", UIClipRect.TryGetClip(node, out var clip) ? string.Create(Invariant, $"({clip.X:0}, {clip.Y:0}, {clip.Width:0}, {clip.Height:0})") : "none");
        var group = o.GetComponent<UICanvasGroup>();
        if (group != null) Field("alpha", Number(group.Alpha), t => group.Alpha = ParseNumber(t));
        if (o.GetComponent<UIText>() is { } text) Field("text", text.Text, t => text.Text = t);
        if (o.GetComponent<UIWidget>() is { } widget)
        {
            Field("colour", Hex(widget.Color), t => widget.Color = ParseHex(t));
            // Shown only without a canvas group: both fields are labelled "alpha", and drafts are
            // keyed by label, so the two would share one draft.
            if (group == null) Field("alpha", Number(widget.Color.A), t => widget.Color = widget.Color with { A = ParseNumber(t) });
        }
        if (o.GetComponent<UISlider>() is { } slider) Field("value", Number(slider.Value), t => slider.Value = ParseNumber(t));
        if (o.GetComponent<UIToggle>() is { } toggle) Field("on", toggle.IsOn ? "true" : "false", t => toggle.IsOn = bool.Parse(t));
        Gui.Label("components: " + string.Join(", ", o.Components.Select(c => c.GetType().Name)), new GuiStyle { FontSize = 15, WordWrap = true });
    }

    /// <summary>A labelled field showing the live value, or what is typed in it; Enter applies it, a value that does not read is said in the log.</summary>
    void Field(string label, string value, Action<string> apply)
    {
        Gui.BeginHorizontal();
        Gui.Label(label, RowStyle, GuiOption.Width(LabelWidth));
        // A draft hides the live value until it is entered; without one the field follows the
        // running game.
        var shown = drafts.TryGetValue(label, out var draft) ? draft : value;
        var typed = Gui.TextField(shown, out bool submitted, GuiOption.Width(Width - LabelWidth - 30));
        Gui.EndHorizontal();
        if (typed != shown) drafts[label] = typed;
        if (!submitted) return;
        // Dropped before applying, so the field returns to the live value whether or not the text
        // reads.
        drafts.Remove(label);
        try { apply(typed); }
        catch (FormatException) { Log.Warning($"{LogPrefix}'{typed}' is not a {label}"); }
    }

    static void Shown(string label, string value)
    {
        Gui.BeginHorizontal();
        Gui.Label(label, RowStyle, GuiOption.Width(LabelWidth));
        Gui.Label(value, RowStyle);
        Gui.EndHorizontal();
    }

    static string Number(float v) => v.ToString("0.###", Invariant);
    static string Pair(Vector2 v) => Number(v.X) + ", " + Number(v.Y);

    /// <summary>
    /// Refuses NaN and infinities as well as malformed text. The decimal mark is a point in every
    /// locale, which leaves the comma free to separate pairs.
    /// </summary>
    static float ParseNumber(string t) =>
        float.TryParse(t.Trim(), NumberStyles.Float, Invariant, out var v) && float.IsFinite(v) ? v : throw new FormatException();

    static Vector2 ParsePair(string t)
    {
        var parts = t.Split(',');
        return parts.Length == 2 ? new Vector2(ParseNumber(parts[0]), ParseNumber(parts[1])) : throw new FormatException();
    }

    /// <summary>
    /// A turn by a about Z has Z = sin(a/2) and W = cos(a/2), hence the doubling: 90 degrees gives
    /// 0.707 and 0.707, Atan2 returns 45 degrees, and the result is 90.
    /// </summary>
    static float Degrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;

    static string Hex(Color c) => string.Create(Invariant, $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}");

    static Color ParseHex(string t)
    {
        t = t.Trim().TrimStart('#');
        if ((t.Length != 6 && t.Length != 8) || !uint.TryParse(t, NumberStyles.HexNumber, Invariant, out var v)) throw new FormatException();
        // Six digits carry no alpha, so an opaque one is appended: "#ff8000" becomes ff8000ff,
        // which reads as 1, 0.502, 0, 1.
        if (t.Length == 6) v = v << 8 | 0xff;
        return new Color((v >> 24) / 255f, (v >> 16 & 0xff) / 255f, (v >> 8 & 0xff) / 255f, (v & 0xff) / 255f);
    }
}

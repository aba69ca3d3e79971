using System.Numerics;

namespace Client.Tests.ui;

/// <summary>
/// A headless loop with a screen-space canvas and one recycling scroll view on a 400×600 viewport in
/// the middle of a 1280×720 screen, rows cloned from a real template, pointer input injected frame by
/// frame through the UI event system. Row heights come from <see cref="RowHeight"/>; every row
/// callback is recorded.
/// </summary>
sealed class ScrollScene<T> : IDisposable where T : FitScrollViewBase, new()
{
    public readonly HeadlessHost Host = new();
    public readonly UINode Viewport;
    public readonly T View;
    public readonly List<int> Filled = new();
    public Func<int, float> RowHeight = i => 40 + i % 3 * 10;
    public Func<int, float> RowWidth = _ => 400;
    public static readonly Vector2 ViewSize = new(400, 600);

    public ScrollScene(Vector2? viewSize = null, bool start = true)
    {
        ClientState.Reset();
        var canvas = new SceneObject("Canvas", new UINode());
        canvas.AddComponent<UICanvas>();
        Viewport = UIBuild.Node("View", canvas.Node);
        Viewport.SizeDelta = viewSize ?? ViewSize;
        UIBuild.Image(Viewport, Color.Black, raycast: true);
        var row = UIBuild.Node("Row", canvas.Node);
        row.SizeDelta = new Vector2(400, 40);
        UIBuild.Image(row, Color.White);
        View = Viewport.Owner.AddComponent<T>();
        View.SetTemplate(row.Owner);
        View.SetElement = t =>
        {
            Filled.Add(t.index);
            t.height = RowHeight(t.index);
            t.width = RowWidth(t.index);
        };
        if (start) Host.Step();
    }

    public EngineLoop Loop => Host.Loop;
    public float H => View.bound_show.Height;

    /// <summary>The data indexes of the linked rows, first to last, checking the chain as it goes.</summary>
    public List<int> Linked()
    {
        var list = new List<int>();
        for (var r = View.first; r != null; r = r.next)
        {
            Assert.True(r.valid, $"row {r.index} in the chain is free");
            Assert.True(r.ts.Owner.ActiveSelf);
            Assert.Equal(r.index.ToString(System.Globalization.CultureInfo.InvariantCulture), r.ts.Owner.Name);
            list.Add(r.index);
            if (r == View.last) break;
        }
        Assert.Equal(list.Count, View.LiveRows);
        for (int i = 1; i < list.Count; i++) Assert.Equal(list[i - 1] + 1, list[i]);
        return list;
    }

    /// <summary>Data indexes of the rows that overlap the viewport, as drawn (y layouts).</summary>
    public List<int> VisibleY()
    {
        float c = View.m_rtContent!.AnchoredPosition.Y;
        var list = new List<int>();
        for (var r = View.first; r != null; r = r.next)
        {
            if (c + r.y_bottom < 0 && c + r.y_top > -H) list.Add(r.index);
            if (r == View.last) break;
        }
        return list;
    }

    /// <summary>Asserts the drawn viewport is covered by linked rows, except beyond the data's ends.</summary>
    public void AssertViewportCoveredY()
    {
        float c = View.m_rtContent!.AnchoredPosition.Y;
        var first = View.first!;
        var last = View.last!;
        if (first.index > 0) Assert.True(c + first.y_top >= 0, $"row {first.index} starts below the viewport's top");
        if (last.index < View.Total - 1) Assert.True(c + last.y_bottom <= -H, $"row {last.index} ends above the viewport's bottom");
    }

    Vector2 Screen(Vector2 canvas) => new(canvas.X, Loop.Device.ScreenHeight - canvas.Y);
    public static readonly Vector2 Centre = new(640, 360);

    public void Pointer(Vector2 at, bool down)
    {
        Loop.Input.BeginFrame();
        Loop.Input.MovePointer(Screen(at));
        Loop.Input.SetButton(0, down);
        Host.Step();
    }

    /// <summary>A drag from the centre by steps of step (canvas units, y up), one per frame, then a release.</summary>
    public void Drag(Vector2 step, int frames)
    {
        var at = Centre - step * frames / 2;
        Pointer(at, true);
        for (int i = 0; i < frames; i++) { at += step; Pointer(at, true); }
        Pointer(at, false);
    }

    public void Wheel(float notches)
    {
        Loop.Input.BeginFrame();
        Loop.Input.MovePointer(Screen(Centre));
        Loop.Input.Scroll(new Vector2(0, notches));
        Host.Step();
    }

    /// <summary>Frames without input: the wheel and the pointer's movement of the last frame are not repeated.</summary>
    public void Frames(int n) { for (int i = 0; i < n; i++) Step(); }

    public void Step()
    {
        Loop.Input.BeginFrame();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        ClientState.Reset();
    }
}

using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>Where a canvas lives: over the screen in pixels, or in the world seen by the main camera.</summary>
public enum CanvasSpace { Screen, World }

/// <summary>
/// The root of a UI tree. A screen-space root canvas covers the screen (its node is sized and scaled
/// by the <see cref="ScreenScaler"/> on it, if any); a world-space canvas is placed by its node and
/// drawn through the main 2D camera. A root canvas, or a nested one that overrides sorting, is one
/// drawable: it adds the quads of every widget below it in hierarchy order, one sequence per widget,
/// under its sorting layer and order. Other nested canvases draw inline with their parent.
/// </summary>
public sealed class UICanvas : Component, IDrawable
{
    int sortingLayer;
    string? sortingLayerName;
    bool overrideSorting;
    CanvasWalk? walk;

    public CanvasSpace Space { get; set; } = CanvasSpace.Screen;

    /// <summary>The value of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public int SortingLayer { get => sortingLayer; set { sortingLayer = value; sortingLayerName = null; } }
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with its own layer and order instead of its parent's.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value) return;
            overrideSorting = value;
            // the canvas above stops or starts drawing this one's tree
            MarkTreeChanged();
        }
    }

    /// <summary>The tree this canvas draws, kept between frames.</summary>
    internal CanvasWalk Walk => walk ??= new CanvasWalk(this);

    /// <summary>Canvas units per screen pixel of a screen-space root (from its scaler).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The sorting layer by name; a layer set by value reads as its number ("Default" for 0).</summary>
    public string SortingLayerName
    {
        get => sortingLayerName ?? (sortingLayer == 0 ? SortingLayers.Default : sortingLayer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        set { sortingLayer = SortingLayers.ValueOf(value); sortingLayerName = value; }
    }

    /// <summary>The camera the canvas is seen through: the main camera for world space, none on the screen.</summary>
    public Camera2D? WorldCamera => RootCanvas.Space == CanvasSpace.World ? Camera2D.MainOf(SceneObject.Loop) : null;

    public UINode UINode => Node as UINode ?? throw new InvalidOperationException($"canvas '{Name}' needs a UI node");

    /// <summary>The nearest canvas above this one.</summary>
    public UICanvas? ParentCanvas
    {
        get
        {
            for (var n = Node.Parent; n != null; n = n.Parent)
                if (n.Owner.GetComponent<UICanvas>() is { } c && c.IsActive) return c;
            return null;
        }
    }

    public UICanvas RootCanvas { get { var c = this; while (c.ParentCanvas is { } p) c = p; return c; } }
    public bool IsRoot => ParentCanvas == null;

    /// <summary>Whether this canvas draws its own tree (a root, or nested with its own sorting).</summary>
    public bool DrawsItself => OverrideSorting || IsRoot;

    /// <summary>The canvas whose layer and order this one draws with.</summary>
    public UICanvas SortingCanvas { get { var c = this; while (!c.DrawsItself) c = c.ParentCanvas!; return c; } }

    Vector2 ScreenSize => new(SceneObject.Loop.Device.ScreenWidth, SceneObject.Loop.Device.ScreenHeight);

    /// <summary>The screen point (pixels from the bottom-left, y up) of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = WorldCamera;
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreen(world);
        return new Vector2(s.X, cam.ScreenSize.Y - s.Y);
    }

    /// <summary>The world point on the canvas plane under a screen point (y up).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var cam = WorldCamera;
        if (cam == null) return new Vector3(screen, 0);
        return cam.ScreenToWorld(new Vector2(screen.X, cam.ScreenSize.Y - screen.Y));
    }

    /// <summary>Fits a screen-space root to the screen: centred, scaled by the scaler, sized to cover it.</summary>
    internal void FitToScreen()
    {
        if (Space != CanvasSpace.Screen || !IsRoot || Node is not Engine.UI.UINode ui) return;
        var screen = ScreenSize;
        var scaler = SceneObject.GetComponent<ScreenScaler>();
        float s = scaler != null && scaler.IsActive ? scaler.ScaleFor(screen) : 1f;
        ScaleFactor = s;
        ui.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        ui.Pivot = new Vector2(0.5f, 0.5f);
        ui.SizeDelta = screen / s;
        var scale = new Vector3(s, s, 1);
        if (ui.LocalScale != scale) ui.LocalScale = scale;
        if (ui.LocalRotation != Quaternion.Identity) ui.LocalRotation = Quaternion.Identity;
        var centre = new Vector3(screen / 2, 0);
        if (ui.Position != centre) ui.Position = centre;
    }

    public void Draw(DrawList list)
    {
        if (!DrawsItself || Node is not Engine.UI.UINode) return;
        FitToScreen();
        var painter = new CanvasPainter(list, this);
        Walk.Run(ref painter);
    }

    protected override void OnActivate()
    {
        if (Node is not Engine.UI.UINode)
        {
            Log.Error($"canvas '{Node.FullPath}' is on a plain node, not a UI node: it draws nothing");
            return;
        }
        UISystem.Of(SceneObject.Loop).Add(this);
    }
    protected override void OnDeactivate() => UISystem.Of(SceneObject.Loop).Remove(this);
}

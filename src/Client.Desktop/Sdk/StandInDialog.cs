using Engine;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Controls;

namespace Client.Desktop;

/// <summary>
/// The frame of the desktop stand-ins' dialogs (login, purchase confirmation): a canvas above the
/// game with a shade that takes every click and a box in the middle with a title. Rectangles are
/// screen pixels of the 1280 x 720 design screen, top-left origin.
/// </summary>
static class StandInDialog
{
    public const int SortingOrder = 28000;
    public static readonly Rect BoxRect = new(400, 200, 480, 320);

    /// <summary>A canvas over the design screen at the sorting order, with a shade that takes every click.</summary>
    public static SceneObject Shaded(string name, int sortingOrder)
    {
        var canvasObject = new SceneObject(name, new UINode());
        canvasObject.AddComponent<UICanvas>().SortingOrder = sortingOrder;
        canvasObject.AddComponent<ScreenScaler>().Mode = ScaleMode.Shrink;
        UIBuild.Image(UIBuild.Stretch("Shade", canvasObject.Node), new Color(0, 0, 0, 0.55f), raycast: true);
        return canvasObject;
    }

    /// <summary>A new dialog object named name, and its box node.</summary>
    public static (SceneObject Dialog, UINode Box) Open(string name, string title)
    {
        var canvasObject = Shaded(name, SortingOrder);
        var box = UIBuild.Place("Box", canvasObject.Node, BoxRect);
        UIBuild.Image(box, UIStartScene.DialogColor);
        UIBuild.Text(Place("Title", box, 20, 20, 440, 50), title, 28, Color.FromBytes(40, 40, 50));
        return (canvasObject, box);
    }

    /// <summary>A node at (x, y) inside the box, in pixels from its top-left corner.</summary>
    public static UINode Place(string name, UINode box, float x, float y, float width, float height) =>
        UIBuild.Place(name, box, new Rect(BoxRect.X + x, BoxRect.Y + y, width, height), BoxRect);

    /// <summary>A button inside the box that runs click.</summary>
    public static UIButton Button(UINode box, string name, float x, string label, Color color, Action click)
    {
        var button = UIBuild.Button(Place(name, box, x, 230, 200, 60), color, label, 26, Color.White);
        button.OnClick.AddListener(click);
        return button;
    }
}

using Engine;
using Engine.SceneGraph;

namespace Client.Desktop;

/// <summary>
/// The desktop stand-in's exit confirmation, as the platform SDK shows one when the game asks it
/// to handle the back key: "Quit the game?" with Quit, which answers the SDK's exit event, and
/// Cancel. Rectangles are screen pixels of the 1280 x 720 design screen, top-left origin.
/// </summary>
public static class ExitConfirm
{
    public const string Question = "Quit the game?";
    public const int SortingOrder = 29000;
    public static readonly Rect BoxRect = new(440, 250, 400, 220);
    public static readonly Rect QuitRect = new(470, 380, 160, 60), CancelRect = new(650, 380, 160, 60);

    /// <summary>The dialog while it is up.</summary>
    public static SceneObject? Current { get; private set; }

    /// <summary>Shows the dialog (once: a second back key while it is up does nothing); quit runs on Quit.</summary>
    public static void Show(Action quit)
    {
        if (SceneObject.IsAlive(Current)) return;
        var canvasObject = StandInDialog.Shaded("ExitConfirm", SortingOrder);
        var root = canvasObject.Node;
        var box = UIBuild.Place("Box", root, BoxRect);
        UIBuild.Image(box, UIStartScene.DialogColor);
        UIBuild.Text(UIBuild.Place("Question", box, new Rect(BoxRect.X, BoxRect.Y + 30, BoxRect.Width, 60), BoxRect), Question, 30, Color.FromBytes(40, 40, 50));
        UIBuild.Button(UIBuild.Place("Quit", box, QuitRect, BoxRect), UIStartScene.QuitColor, "Quit", 26, Color.White).OnClick.AddListener(() =>
        {
            Close();
            quit();
        });
        UIBuild.Button(UIBuild.Place("Cancel", box, CancelRect, BoxRect), UIStartScene.RetryColor, "Cancel", 26, Color.White).OnClick.AddListener(Close);
        Current = canvasObject;
    }

    public static void Close()
    {
        if (SceneObject.IsAlive(Current)) Current!.Destroy();
        Current = null;
    }
}

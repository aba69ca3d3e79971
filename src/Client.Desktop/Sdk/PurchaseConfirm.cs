using Engine;
using Engine.SceneGraph;

namespace Client.Desktop;

/// <summary>
/// The desktop stand-in's payment page, as the platform SDK shows one when the game buys a product:
/// "Buy &lt;product&gt;?" with Buy and Cancel, each answered as the SDK's purchase result.
/// </summary>
public static class PurchaseConfirm
{
    /// <summary>The page while it is up.</summary>
    public static SceneObject? Current { get; private set; }

    /// <summary>Shows the page for a product (once: a second purchase while it is up is refused at once); answer gets whether the player bought.</summary>
    public static void Show(string product, Action<bool> answer)
    {
        if (SceneObject.IsAlive(Current))
        {
            answer(false);
            return;
        }
        var (dialog, box) = StandInDialog.Open("PurchaseConfirm", "Buy " + product + "?");
        UIBuild.Text(StandInDialog.Place("Note", box, 20, 110, 440, 60), "Desktop payment: nothing is charged", 22, Color.FromBytes(90, 90, 100));
        StandInDialog.Button(box, "Buy", 30, "Buy", UIStartScene.RetryColor, () => { Close(); answer(true); });
        StandInDialog.Button(box, "Cancel", 250, "Cancel", UIStartScene.QuitColor, () => { Close(); answer(false); });
        Current = dialog;
    }

    public static void Close()
    {
        if (SceneObject.IsAlive(Current)) Current!.Destroy();
        Current = null;
    }
}

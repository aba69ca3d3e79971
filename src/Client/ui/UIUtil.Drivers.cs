
namespace Client;

// Drivers of behaviour components: each resolves the node, finds the component and returns quietly
// (after the lookup's own log) when it is missing.
public static partial class UIUtil
{
    public static void MoveTo(Node? tf, float tx, float ty, float delayTime, DelegateIntTransform? fun, string? path = null)
    {
        if (GetComponent<MoveCom>(tf, path, false) is not { } move) return;
        move.callback = fun;
        move.RunTo(tx, ty, delayTime);
    }

    public static void MoveFromTo(Node? tf, float fx, float fy, float tx, float ty, float delayTime, DelegateIntTransform? fun, string? path = null)
    {
        if (GetComponent<MoveCom>(tf, path, false) is not { } move) return;
        move.callback = fun;
        move.FromTo(fx, fy, tx, ty, delayTime);
    }

    public static void SetExcludeActiveGO(Node? tf, string status, string? path = null) =>
        GetComponent<ExcludeActiveGO>(tf, path, false)?.SetStatus(status);
}

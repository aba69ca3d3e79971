namespace Client;

/// <summary>
/// Tips take turns on the node that holds this: the tips roots right under it (floating tips and
/// reward tips alike) show one tip at a time, and a tip asked for while another is on screen waits
/// until those before it have risen, in the order they were asked for. Tips roots without it let
/// their tips rise together.
/// </summary>
public sealed class TipTurns : Component
{
    readonly List<(TipsBase Tips, SceneObject Tip)> waiting = new();
    SceneObject? showing;

    /// <summary>Starts the tip of tips now when none is on screen; otherwise it waits its turn.</summary>
    internal void Show(TipsBase tips, SceneObject tip)
    {
        if (showing != null)
        {
            waiting.Add((tips, tip));
            return;
        }
        showing = tip;
        tips.Start(tip);
    }

    /// <summary>The tip on screen has gone (risen, or been taken back): the next one waiting starts.</summary>
    internal void Done(SceneObject tip)
    {
        if (showing != tip) return;
        showing = null;
        if (waiting.Count == 0) return;
        var (tips, next) = waiting[0];
        waiting.RemoveAt(0);
        Show(tips, next);
    }

    /// <summary>The waiting tips of tips, taken out of the line.</summary>
    internal List<SceneObject> TakeBack(TipsBase tips)
    {
        var mine = waiting.Where(w => w.Tips == tips).Select(w => w.Tip).ToList();
        waiting.RemoveAll(w => w.Tips == tips);
        return mine;
    }
}


namespace Client;

/// <summary>
/// The network waiting indicator, counted: every request that is not silent shows it, and it stays
/// shown until the last of them has ended. Placed once in the start scene.
/// </summary>
public sealed class UIComUtilNetIndicator : Component
{
    /// <summary>The component of the start scene, set when it is created.</summary>
    public static UIComUtilNetIndicator? Instance;

    /// <summary>Requests that asked for the indicator and have not ended; never below 0.</summary>
    public int RefCount;

    /// <summary>The indicator's scene object, shown and hidden with the count; none draws nothing.</summary>
    public SceneObject? wait_go;

    /// <summary>Whether the indicator is up.</summary>
    public bool IsShown { get; private set; }

    public static UIComUtilNetIndicator? GetInstance() => Instance;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>On: counts one more and shows the indicator. Off: counts one less and hides it once the count was 1 or less.</summary>
    public void Wait(bool bactive, string? str = null)
    {
        if (bactive)
        {
            RefCount++;
            Show(true);
            return;
        }
        int before = RefCount;
        RefCount = Math.Max(0, RefCount - 1);
        if (before <= 1) Show(false);
    }

    /// <summary>Count back to 0, indicator hidden.</summary>
    public void Clear()
    {
        RefCount = 0;
        Show(false);
    }

    void Show(bool shown)
    {
        IsShown = shown;
        if (SceneObject.IsAlive(wait_go) && wait_go!.ActiveSelf != shown) wait_go.SetActive(shown);
    }
}


namespace Client;

/// <summary>The story fade: its canvas group fades in or out over the given seconds.</summary>
public sealed class UIPlotFunFade : Component
{
    public UICanvasGroup? canvasGroup;

    protected override void OnCreate() => canvasGroup = GetComponent<UICanvasGroup>();

    public void EnterUIPlot(float f) => Fade(0, 1, f);

    public void ExitUIPlot(float f) => Fade(1, 0, f);

    void Fade(float from, float to, float seconds)
    {
        canvasGroup ??= GetComponent<UICanvasGroup>();
        if (canvasGroup == null) return;
        canvasGroup.Alpha = from;
        Tweens.FadeGroup(canvasGroup, to, seconds).BelongsTo(this);
    }
}

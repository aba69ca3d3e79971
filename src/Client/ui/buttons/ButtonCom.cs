
namespace Client;

/// <summary>Press feedback: the target shrinks while pressed and grows back when released.</summary>
public class ButtonCom : Component, IPointerDownHandler, IPointerUpHandler
{
    public float normal_size = 1, down_size = 0.9f;
    /// <summary>The node that scales; the own node when not set.</summary>
    public Node? target;
    public Tween tween;
    /// <summary>Seconds each scale change takes.</summary>
    public float time = 0.1f;

    public void OnPointerDown(PointerEvent e) => ScaleTo(down_size);
    public void OnPointerUp(PointerEvent e) => ScaleTo(normal_size);

    void ScaleTo(float size)
    {
        tween.Cancel();
        tween = Tweens.ScaleTo(target ??= Node, size, time);
    }
}

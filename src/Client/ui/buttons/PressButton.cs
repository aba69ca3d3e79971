
namespace Client;

/// <summary>
/// Repeats while held: after <see cref="pressThreshold"/> seconds calls <see cref="onPress"/>(true),
/// then every <see cref="interval"/> seconds <see cref="onPress"/>(false) until released.
/// </summary>
public class PressButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public float pressThreshold = 0.3f, interval = 0.1f;
    public DelegateBool? onPress;
    public float _nextTrigger;
    public bool _isPressing, _isFirstTime;
    public PointerEvent? _eventData;

    public void OnPointerDown(PointerEvent e)
    {
        _isPressing = _isFirstTime = true;
        _nextTrigger = pressThreshold;
        _eventData = e;
    }

    public void OnPointerUp(PointerEvent e) => _isPressing = false;

    protected override void OnDeactivate() => _isPressing = false;

    protected override void OnFrame()
    {
        if (!_isPressing || onPress == null) return;
        _nextTrigger -= SceneObject.Loop.Time.DeltaTime;
        if (_nextTrigger > 0) return;
        bool first = _isFirstTime;
        _isFirstTime = false;
        _nextTrigger = interval;
        onPress(first);
    }

    /// <summary>Ends the press so that releasing does not also click the button.</summary>
    public void StopTrigger()
    {
        _isPressing = false;
        if (_eventData == null) return;
        _eventData.EligibleForClick = false;
        GetComponent<UIButton>()?.OnPointerUp(_eventData);
    }
}

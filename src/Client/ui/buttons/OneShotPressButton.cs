using System.Collections;

namespace Client;

/// <summary>A long press: <see cref="onPress"/> once the pointer has been held down for <see cref="pressThreshold"/> seconds.</summary>
public class OneShotPressButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public float pressThreshold = 0.3f;
    public DelegateNull? onPress;
    Routine? wait;

    public void OnPointerDown(PointerEvent e)
    {
        StopRoutine(wait);
        wait = StartRoutine(Wait());
    }

    public void OnPointerUp(PointerEvent e)
    {
        StopRoutine(wait);
        wait = null;
    }

    IEnumerator Wait()
    {
        yield return new WaitSeconds(pressThreshold);
        wait = null;
        onPress?.Invoke();
    }
}


namespace Client;

/// <summary>A check box: a press flips it, showing one of two objects and telling the scripts.</summary>
public class TickCom : Component, IPointerDownHandler
{
    public SceneObject? GoTrue, GoFalse;
    public bool IsTrue;
    public int index;
    /// <summary>Kept for templates that set it.</summary>
    public string content = "";
    public DelegateBool? funB;
    public DelegateBoolInt? funBI;

    public void OnPointerDown(PointerEvent e) => SetValue(!IsTrue, true);

    public void SetValue(bool isTrue, bool needcall)
    {
        IsTrue = isTrue;
        GoTrue?.SetActive(IsTrue);
        GoFalse?.SetActive(!IsTrue);
        if (!needcall) return;
        funB?.Invoke(IsTrue);
        funBI?.Invoke(IsTrue, index);
    }

    public void SetTrue(bool isTrue) => SetValue(isTrue, false);

    public void SetTrueIndex(bool isTrue, int index)
    {
        this.index = index;
        SetValue(isTrue, false);
    }
}

/// <summary>Flips the activity of its own scene object.</summary>
public class ToggleActive : Component
{
    public void Toggle() => SceneObject.SetActive(!SceneObject.ActiveSelf);
}


/*
 * Connects script delegates to components and input widgets found by node and optional path. The
 * callbacks of BaseCom components are plain fields that are overwritten, while widget events are
 * listener lists that are emptied before the new handler goes in. Getters fall back to a neutral
 * value when the widget is missing, and setters then do nothing.
 */
namespace Client;

// Completion callbacks of the script-driven components, and the input widgets' values and listeners.
// A listener set here replaces the one set before, so a reused row never calls two handlers.
public static partial class UIUtil
{
    /// <summary>
    /// These three look for any BaseCom. When a node carries several, use the SetCom variants with
    /// the concrete type to choose which one receives the callback.
    /// </summary>
    public static void SetNullCallBack(Node? transform, DelegateNull? callback, string? path = null) => SetComNullCallBack<BaseCom>(transform, callback, path);
    public static void SetICallBack(Node? transform, int id, DelegateInt? callback, string? path = null) => SetComICallBack<BaseCom>(transform, id, callback, path);
    public static void SetITCallBack(Node? transform, int id, DelegateIntTransform? callback, string? path = null) => SetComITCallBack<BaseCom>(transform, id, callback, path);

    public static void SetComNullCallBack<T>(Node? transform, DelegateNull? callback, string? path = null) where T : BaseCom
    {
        // Passing null clears the stored callback.
        if (GetComponent<T>(transform, path, false) is { } com) com.NullBack = callback;
    }

    public static void SetComICallBack<T>(Node? transform, int id, DelegateInt? callback, string? path = null) where T : BaseCom
    {
        if (GetComponent<T>(transform, path, false) is not { } com) return;
        // The id belongs to the component, not to the callback: SetComITCallBack writes the same
        // field, so with both kinds in use the later call's id holds for both.
        com.id = id;
        com.IBack = callback;
    }

    public static void SetComITCallBack<T>(Node? transform, int id, DelegateIntTransform? callback, string? path = null) where T : BaseCom
    {
        if (GetComponent<T>(transform, path, false) is not { } com) return;
        com.id = id;
        com.ITBack = callback;
    }

    /// <summary>Replaces every click listener of the button with one that calls action with the button's node.</summary>
    public static void SetOnClickBTN(Node? tf, DelegateTransform? action, string? path = null)
    {
        var button = GetComponent<UIButton>(tf, path, false);
        if (button == null) return;
        // Removes handlers added by other code too, not just one set through this method. With a
        // null action the button ends up with a listener that does nothing.
        button.OnClick.RemoveAllListeners();
        // The handler receives the node that holds the button, which is the child when path is
        // given, not tf.
        var node = button.Node;
        button.OnClick.AddListener(() => action?.Invoke(node));
    }

    /// <summary>
    /// False means either switched off or no toggle found; the caller cannot tell them apart.
    /// </summary>
    public static bool GetToggleValue(Node? transform, string? path = null) => GetComponent<UIToggle>(transform, path, false)?.IsOn ?? false;

    public static void SetToggleValue(Node? transform, bool isOn, string? path = null)
    {
        if (GetComponent<UIToggle>(transform, path, false) is { } toggle) toggle.IsOn = isOn;
    }

    public static void SetToggleCallback(Node? transform, DelegateBool? action, string? path = null)
    {
        var toggle = GetComponent<UIToggle>(transform, path, false);
        if (toggle == null) return;
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.OnValueChanged.AddListener(on => action?.Invoke(on));
    }

    public static void SetSliderValue(Node? tf, float value, string? path = null)
    {
        if (GetComponent<UISlider>(tf, path, false) is { } slider) slider.Value = value;
    }

    /// <summary>
    /// A missing slider also reads as 0, the same as a slider standing at 0.
    /// </summary>
    public static float GetSliderValue(Node? tf, string? path = null) => GetComponent<UISlider>(tf, path, false)?.Value ?? 0f;

    /// <summary>Replaces the slider's value-changed listeners with action (a function of the new value).</summary>
    public static void SetSliderOnChanger(Node? tf, DelegateFloat? action, string? path = null)
    {
        var slider = GetComponent<UISlider>(tf, path, false);
        if (slider == null) return;
        slider.OnValueChanged.RemoveAllListeners();
        // Null leaves the slider with no listener at all, so this is also the way to detach one.
        if (action != null) slider.OnValueChanged.AddListener(v => action(v));
    }

    public static void SetInputText(Node? tf, string? content, string? path = null)
    {
        if (GetComponent<UIInputField>(tf, path, false) is { } input) input.Text = LineFeeds(content);
    }

    /// <summary>
    /// Gives an empty string, not null, when the field is missing.
    /// </summary>
    public static string GetInputText(Node? tf, string? path = null) => GetComponent<UIInputField>(tf, path, false)?.Text ?? "";
}

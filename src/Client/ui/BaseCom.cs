
namespace Client;

/// <summary>
/// The base of the script-driven timed components: an identifier handed back to the script, a running
/// flag that subclasses test each frame, and three completion callbacks that scripts set.
/// </summary>
public class BaseCom : Component
{
    /// <summary>Identifier handed back to the script in <see cref="IBack"/> and <see cref="ITBack"/>.</summary>
    public int id;
    /// <summary>The component is running.</summary>
    public bool valid;
    /// <summary>Subclasses that honour it set <see cref="valid"/> when the component is activated.</summary>
    public bool use_enable;
    /// <summary>Subclasses that honour it clear <see cref="valid"/> when the component is deactivated.</summary>
    public bool use_disable = true;
    public DelegateInt? IBack;
    public DelegateNull? NullBack;
    public DelegateIntTransform? ITBack;
    public UINode? _rectTransform;

    /// <summary>The component's own UI node, looked up on first use.</summary>
    public UINode? rectTransform => _rectTransform ??= Node as UINode;

    /// <summary>Calls each completion callback that is set: <see cref="NullBack"/>, then <see cref="IBack"/>, then <see cref="ITBack"/>.</summary>
    public void CallBack()
    {
        NullBack?.Invoke();
        IBack?.Invoke(id);
        ITBack?.Invoke(id, Node);
    }
}

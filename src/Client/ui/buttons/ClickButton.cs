
namespace Client;

/// <summary>A button whose click goes to one script callback with its own scene object, and to the log.</summary>
public class ClickButton : UISelectable, IPointerClickHandler
{
    public DelegateGameObject? CilckEvent;

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable) return;
        Util.Log("click:" + Name);
        CilckEvent?.Invoke(SceneObject);
    }
}

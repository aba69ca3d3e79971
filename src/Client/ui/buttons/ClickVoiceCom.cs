using System.Globalization;

namespace Client;

/// <summary>
/// The click sound of a button: a click plays the effect named by <see cref="evenid"/> through the
/// sound manager, or, with <see cref="bloop"/>, makes it the music that loops.
/// </summary>
public class ClickVoiceCom : Component, IPointerClickHandler
{
    public int evenid = 1;
    public bool bloop;

    public void OnPointerClick(PointerEvent e)
    {
        var name = evenid.ToString(CultureInfo.InvariantCulture);
        if (bloop) SoundManager.Instance.PlayLoop(name);
        else UIUtil.PlayShot(name);
    }
}

/// <summary>The look of a feature not open yet: a click plays "tap" and says so.</summary>
public class PlaceholderBtn : Component
{
    protected override void OnCreate() => GetComponent<UIButton>()?.OnClick.AddListener(() =>
    {
        UIUtil.PlayShot("tap");
        UIUtil.Tips("功能尚未开启");
    });
}

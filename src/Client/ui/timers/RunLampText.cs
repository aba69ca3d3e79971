using System.Collections;

namespace Client;

/// <summary>A typewriter text: reveals a string one character every <see cref="speed"/> seconds.</summary>
public class RunLampText : Component
{
    public UIText? text;
    /// <summary>The string being revealed, and what is shown of it so far.</summary>
    public string str = "", s = "";
    /// <summary>Seconds per character.</summary>
    public float speed;
    public DelegateNull? playEndCallback;
    Routine? reveal;

    protected override void OnCreate() => text ??= GetComponent<UIText>();

    public void PlayText(string str, float speed, DelegateNull? playEndCallback)
    {
        this.playEndCallback = playEndCallback;
        this.str = str ?? "";
        this.speed = speed;
        text ??= GetComponent<UIText>();
        if (text != null) text.Text = "";
        Stop();
        s = "";
        reveal = StartRoutine(Reveal());
    }

    /// <summary>Stops where the reveal is, without the end callback.</summary>
    public void Stop()
    {
        StopRoutine(reveal);
        reveal = null;
    }

    IEnumerator Reveal()
    {
        for (int i = 0; i < str.Length; i++)
        {
            yield return new WaitSeconds(speed);
            // a character outside the basic plane is shown whole, both halves in one step
            int n = char.IsHighSurrogate(str[i]) && i + 1 < str.Length ? 2 : 1;
            s += str.Substring(i, n);
            i += n - 1;
            if (text != null) text.Text = s;
        }
        reveal = null;
        playEndCallback?.Invoke();
    }
}

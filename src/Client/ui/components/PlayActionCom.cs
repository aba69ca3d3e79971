namespace Client;

/// <summary>
/// Plays what the node's animation components hold, by name: a state of its state machine
/// (<see cref="animator"/>) or a clip of its clip player (<see cref="animation"/>), each found on
/// the node at first use unless the template names it.
/// </summary>
public class PlayActionCom : Component
{
    public StateMachine? animator;
    public ClipPlayer? animation;

    public void PlayAnimator(string name)
    {
        animator ??= GetComponent<StateMachine>();
        if (animator == null) Util.LogError("Animator not exist！！！");
        else animator.Play(name);
    }

    /// <summary>Plays the clip of a name, or the default clip when the name is empty.</summary>
    public void PlayAnimation(string? name)
    {
        animation ??= GetComponent<ClipPlayer>();
        if (animation == null) Util.LogError("Animation not exist！！！");
        else if (string.IsNullOrEmpty(name)) animation.Play();
        else animation.Play(name);
    }
}

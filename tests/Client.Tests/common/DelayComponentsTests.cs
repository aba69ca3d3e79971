/*
 * Checks two components that change active states after a delay, one switching listed targets and
 * one revealing its children. A HeadlessHost advances time in steps of 0.25 seconds, which makes
 * the frame of each switch predictable. Both components start counting when their object is
 * activated, so the tests configure them on an inactive object and activate it afterwards.
 */
namespace Client.Tests.common;

public class DelayComponentsTests
{
    /// <summary>
    /// The holder stays inactive until its list is complete, so activation finds both entries. Each
    /// target starts in the state opposite to the one it will be switched to, which makes the
    /// switch visible.
    /// </summary>
    static (SceneObject holder, SceneObject a, SceneObject b) MakeSwitcher()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.SetActive(false);
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var com = holder.AddComponent<DelayTimers.DelaySetActiveCom>();
        com.list.Add(new DelayTimers.DelaySetActiveParam { time = 0.5f, target = a, active = false });
        com.list.Add(new DelayTimers.DelaySetActiveParam { time = 1f, target = b, active = true });
        holder.SetActive(true);
        return (holder, a, b);
    }

    [Fact]
    public void Targets_switch_in_the_first_frame_at_or_after_their_time()
    {
        using var host = new HeadlessHost();
        var (holder, a, b) = MakeSwitcher();
        var seen = new List<(bool, bool)>();
        for (int i = 0; i < 5; i++)
        {
            host.Step(0.25f);
            seen.Add((a.ActiveSelf, b.ActiveSelf));
        }
        // The frames end at 0.25, 0.5, 0.75, 1 and 1.25 seconds: a goes off in the second, exactly
        // at its 0.5, and b comes on in the fourth, exactly at its 1.
        Assert.Equal(new[] { (true, false), (false, false), (false, false), (false, true), (false, true) }, seen);
        Assert.True(holder.GetComponent<DelayTimers.DelaySetActiveCom>()!.all_finish);
    }

    [Fact]
    public void Early_deactivation_restores_the_states_at_creation_and_activation_starts_over()
    {
        using var host = new HeadlessHost();
        var (holder, a, b) = MakeSwitcher();
        // At 0.75 seconds a has been switched and b has not, so the deactivation below interrupts
        // a sequence that is half done.
        host.Run(0.75f, 0.25f);
        Assert.False(a.ActiveSelf);
        holder.SetActive(false);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // Two seconds would be enough for both switches, so b staying off shows that no time is
        // counted while the holder is inactive.
        host.Run(2f, 0.25f);
        Assert.False(b.ActiveSelf);

        holder.SetActive(true);
        // The count restarts from zero: after 0.25 seconds a is still on, and after 1 second in
        // total both targets have switched.
        host.Run(0.25f, 0.25f);
        Assert.True(a.ActiveSelf);
        host.Run(0.75f, 0.25f);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void Children_are_hidden_for_the_delay_each_time_it_is_activated()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var children = new[] { new SceneObject("c1", parent: parent.Node), new SceneObject("c2", parent: parent.Node) };
        parent.AddComponent<DelayChildrenActiveCom>().delayTime = 0.5f;
        // The second round shows that the delay is not used up by the first. The children are
        // hidden as soon as the parent is activated, before any frame, and return at 0.5 seconds.
        for (int round = 0; round < 2; round++)
        {
            parent.SetActive(true);
            Assert.All(children, c => Assert.False(c.ActiveSelf));
            host.Step(0.25f);
            Assert.All(children, c => Assert.False(c.ActiveSelf));
            host.Step(0.25f);
            Assert.All(children, c => Assert.True(c.ActiveSelf));
            parent.SetActive(false);
        }
    }
}

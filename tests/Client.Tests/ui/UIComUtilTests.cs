/*
 * Checks that the Lua calls for the wait indicator and the input gate raise no error without a
 * UIComUtil component, and switch its two objects once it exists.
 */
using Client.Tests.lua;

namespace Client.Tests.ui;

public class UIComUtilTests
{
    [Fact]
    public void Scripts_running_without_a_start_scene_can_ask_for_the_indicator_and_the_input_gate()
    {
        using var f = new LuaFixture();
        f.StartWith();
        Assert.Null(UIComUtil.Instance);
        f.Eval("UIUtil.Wait(true) UIUtil.SetEven(false) UIUtil.Wait(false) UIUtil.SetEven(true)");
        Assert.Empty(f.Errors);

        // with the start scene's component the last call wins
        var com = new SceneObject("ui").AddComponent<UIComUtil>();
        com.wait_go = new SceneObject("wait");
        com.even_root = new SceneObject("even");
        f.Eval("UIUtil.Wait(true) UIUtil.Wait(true) UIUtil.Wait(false) UIUtil.SetEven(false)");
        // Two Wait(true) calls are undone by one Wait(false), so calls are not counted.
        Assert.Equal((false, false), (com.wait_go.ActiveSelf, com.even_root.ActiveSelf));
        f.Eval("UIUtil.Wait(true)");
        Assert.True(com.wait_go.ActiveSelf);
    }
}

namespace Engine.Tests;

public class SceneRootsTests
{
    static string Names(Scene s) => string.Join(",", s.Roots.Select(r => r.Name));

    [Fact]
    public void Roots_keep_creation_order_and_hold_each_object_once()
    {
        using var host = new HeadlessHost();
        var scenes = host.Loop.Scenes;
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c", parent: a.Node);
        Assert.Equal("a,b", Names(scenes.Active));

        c.Node.SetParent(null); // back to the roots, last
        c.Node.SetParent(null); // already a root: nothing changes
        Assert.Equal("a,b,c", Names(scenes.Active));

        b.Node.SetSiblingIndex(0);
        Assert.Equal("b,a,c", Names(scenes.Active));
        Assert.Equal(2, c.Node.GetSiblingIndex());

        a.KeepOnSceneChange();
        a.KeepOnSceneChange(); // kept once
        Assert.Equal("b,c", Names(scenes.Active));
        Assert.Equal("a", Names(scenes.Persistent));

        b.Node.SetParent(a.Node); // a root taken under a kept object moves with it
        Assert.Equal("c", Names(scenes.Active));
        b.Node.SetParent(null);   // and comes back as a root of the kept scene
        Assert.Equal("a,b", Names(scenes.Persistent));

        c.DestroyNow();
        var d = new SceneObject("d");
        Assert.Equal("d", Names(scenes.Active));
        Assert.Equal(0, d.Node.GetSiblingIndex());
    }
}

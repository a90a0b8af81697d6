/*
 * Checks how the active flags of scene objects combine down the hierarchy and which callbacks
 * follow. Every object has its own flag, and it is live only if all its ancestors are active too.
 * Recorder components write their callbacks to the host's journal, which the tests clear after the
 * setup so that only the step under test is compared.
 */
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

public class ActiveFlagTests
{
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void ActiveInHierarchyNeedsEveryAncestorActive(bool root, bool middle, bool leaf, bool expectedLeaf)
    {
        using var host = new SceneHost();
        var r = host.Scene.CreateObject("root");
        var m = r.CreateChild("middle");
        var l = m.CreateChild("leaf");
        var recorder = l.AddComponent<Recorder>();

        r.SetActive(root);
        m.SetActive(middle);
        l.SetActive(leaf);

        Assert.Equal(expectedLeaf, l.ActiveInHierarchy);
        Assert.Equal(expectedLeaf, recorder.IsActiveAndEnabled);
        // The object's own flag is independent of its ancestors: in the third row it stays true
        // although the middle object switches the leaf off.
        Assert.Equal(leaf, l.ActiveSelf);
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildrenAndReactivatingRestoresOnlyActiveOnes()
    {
        using var host = new SceneHost();
        var parent = host.Record("parent");
        var on = parent.SceneObject.CreateChild("on").AddComponent<Recorder>();
        var off = parent.SceneObject.CreateChild("off").AddComponent<Recorder>();
        // Switched off by its own flag, so switching the parent on again must not wake it.
        off.SceneObject.SetActive(false);
        host.Frame();
        host.Journal.Clear();

        parent.SceneObject.SetActive(false);
        host.Frame();
        parent.SceneObject.SetActive(true);

        // The parent comes before its child in both directions, and "off" does not appear at all.
        Assert.Equal(["parent:OnDisable", "on:OnDisable", "parent:OnEnable", "on:OnEnable"], host.Journal);
        Assert.False(off.IsActiveAndEnabled);
        Assert.False(off.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDisables()
    {
        using var host = new SceneHost();
        var sleeper = host.Scene.CreateObject("sleeper");
        sleeper.SetActive(false);
        var a = host.Record("a");
        host.Journal.Clear();

        a.SceneObject.SetParent(sleeper);

        // The move alone disables the component; the flag of "a" itself is not touched.
        Assert.Equal(["a:OnDisable"], host.Journal);
        Assert.Equal("sleeper/a", a.SceneObject.Path);
    }

    [Fact]
    public void ParentingToOwnDescendantIsRefused()
    {
        using var host = new SceneHost();
        var a = host.Scene.CreateObject("a");
        var b = a.CreateChild("b");

        var e = Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Contains("'a'", e.Message);
        // The refusal must come before any link is changed, or the two objects would form a loop.
        Assert.Null(a.Parent);
    }
}

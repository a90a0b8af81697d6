/*
 * Checks what Instantiate does when it copies a live object with its children and components. An
 * original is filled with values, references into and out of its own hierarchy, and an event with
 * a listener; the copy is then compared with it. References inside the hierarchy must move to the
 * copy's counterparts, while outside ones stay as they are.
 */
using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

public class ObjectCopyTests
{
    [Fact]
    public void ACopyKeepsFieldsAndPosesPointsInsideReferencesAtItsOwnObjectsAndSharesNoEvents()
    {
        using var host = new SceneHost();
        var outside = host.Scene.CreateObject("Outside");
        var original = host.Scene.CreateObject("Card");
        original.Tag = "card";
        original.Layer = 5;
        original.LocalPosition = new Vector3(1, 2, 3);
        var probe = original.AddComponent<FileProbe>();
        var child = original.CreateChild("Icon");
        var childProbe = child.AddComponent<FileProbe>();
        var hidden = original.CreateChild("Hidden");
        hidden.SetActive(false);
        var events = child.AddComponent<EventProbe>();
        events.Plain = new SceneEvent();
        events.Plain.AddListener(() => { });
        childProbe.Enabled = false;
        probe.Count = 7;
        probe.Label = "gold";
        probe.Steps = [1f, 2f];
        probe.Target = child;
        probe.Partner = childProbe;
        // Mixes an inner and an outer reference in one collection, so that remapping is checked
        // per element: the copy must hold its own Icon next to the very same Outside.
        probe.Group = [child, outside];
        childProbe.Target = outside;
        var parent = host.Scene.CreateObject("Shots");

        var copy = host.Manager.Instantiate(original, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(("Card", "card", 5, new Vector3(1, 2, 3)), (copy.Name, copy.Tag, copy.Layer, copy.LocalPosition));
        var copyProbe = copy.GetComponent<FileProbe>()!;
        var copyChild = copy.FindChild("Icon")!;
        Assert.Equal((7, "gold"), (copyProbe.Count, copyProbe.Label));
        Assert.Equal([1f, 2f], copyProbe.Steps);
        // Equal contents in a different instance: changing the steps of one probe must not reach
        // the other.
        Assert.NotSame(probe.Steps, copyProbe.Steps);
        Assert.Same(copyChild, copyProbe.Target);
        Assert.Same(copyChild.GetComponent<FileProbe>(), copyProbe.Partner);
        Assert.Equal([copyChild, outside], copyProbe.Group);
        Assert.Same(outside, copyChild.GetComponent<FileProbe>()!.Target);
        Assert.False(copyChild.GetComponent<FileProbe>()!.Enabled);
        Assert.False(copy.FindChild("Hidden")!.ActiveSelf);
        Assert.True(copyProbe.IsActiveAndEnabled);
        // The event is left null in the copy instead of being shared, and the original keeps its
        // one listener.
        Assert.Null(copyChild.GetComponent<EventProbe>()!.Plain);
        Assert.Equal(1, events.Plain.Count);

        // The original is untouched.
        Assert.Same(child, probe.Target);
        Assert.Equal(2, original.Children.Count);
    }

    [Fact]
    public void AnObjectCannotBeCopiedUnderItself()
    {
        using var host = new SceneHost();
        var original = host.Scene.CreateObject("Card");
        var child = original.CreateChild("Icon");

        Assert.Throws<InvalidOperationException>(() => host.Manager.Instantiate(original, child));
        // Still a single child, so the refusal comes before anything is attached to the original.
        Assert.Single(original.Children);
    }
}

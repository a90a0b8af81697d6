/*
 * Covers the scene helpers in Utils, together with the Identifiable and SelfDestroy components, on
 * a real scene manager. Each test builds a small object tree in the scene made by the constructor,
 * and Dispose takes the manager down afterwards. Tests about destruction run one frame of the loop
 * before they look at the result.
 */
using Veltrand.Core;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;

namespace Veltrand.Game.Tests.Core;

public sealed class UtilsScenesTests : IDisposable
{
    private readonly FrameLoop _loop = new();
    private readonly SceneManager _manager;
    private readonly Scene _scene;

    public UtilsScenesTests()
    {
        _manager = new SceneManager(_loop);
        _scene = _manager.CreateScene("utils");
    }

    public void Dispose() => _manager.Dispose();

    [Fact]
    public void Full_path_starts_at_the_root_with_a_slash()
    {
        var root = _scene.CreateObject("A");
        var child = root.CreateChild("B");

        Assert.Equal("/A/B", Utils.GetObjectFullPath(child));
        Assert.Equal("/A", Utils.GetObjectFullPath(root));
        // A null object gives a null path, not an exception or an empty text.
        Assert.Null(Utils.GetObjectFullPath(null));
    }

    /// <summary>
    /// Two objects are named Wheel. The one under First/Inner is deeper but must win over the one
    /// directly under Second, because the whole branch of First is searched before Second. A
    /// breadth-first search would return the other.
    /// </summary>
    [Fact]
    public void Deep_search_looks_below_each_child_depth_first()
    {
        var root = _scene.CreateObject("Root");
        var first = root.CreateChild("First");
        var second = root.CreateChild("Second");
        var deep = first.CreateChild("Inner").CreateChild("Wheel");
        second.CreateChild("Wheel");
        var direct = root.CreateChild("Hub").CreateChild("Nut");

        Assert.Same(deep, Utils.DeepSearch(root, "Wheel"));
        // A name with a slash is matched as a path, here found directly below the root.
        Assert.Same(direct, Utils.DeepSearch(root, "Hub/Nut"));
        Assert.Null(Utils.DeepSearch(root, "Nothing"));
    }

    [Fact]
    public void Tags_are_found_on_the_object_or_an_ancestor()
    {
        var root = _scene.CreateObject("Root");
        root.Tag = "Car";
        // The tag sits two levels above the leaf, so the search must go past the immediate parent.
        var leaf = root.CreateChild("Body").CreateChild("Door");

        Assert.True(Utils.HasTagInParents(leaf, "Car"));
        Assert.False(Utils.HasTagInParents(leaf, "Road"));
    }

    [Fact]
    public void Component_field_is_found_on_the_object_in_the_parents_or_added()
    {
        var root = _scene.CreateObject("Root");
        var marker = root.AddComponent<Identifiable>();
        var child = root.CreateChild("Child");
        // The child holds only this probe, so an Identifiable can come only from the parent or
        // from being added.
        var self = child.AddComponent<Probe>();
        Identifiable? field = null;
        var made = 0;

        // With both options off, a missing component leaves the field null and throws nothing.
        Utils.InitializeComponentField(self, ref field, findInParent: false, add: false);
        Assert.Null(field);
        Utils.InitializeComponentField(self, ref field, findInParent: true, add: false);
        Assert.Same(marker, field);

        Identifiable? added = null;
        // The root's component is ignored because findInParent is false, so a new one goes on the
        // child and initNew runs on it.
        Utils.InitializeComponentField(self, ref added, findInParent: false, add: true, initNew: c => { c.Id = "new"; made++; });
        Assert.Same(child.GetComponent<Identifiable>(), added);
        Assert.Equal("new", added!.Id);
        // The field is filled already, so nothing is created and initNew must not run again. That
        // keeps made at 1.
        Utils.InitializeComponentField(self, ref added, findInParent: false, add: true, initNew: _ => made++);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Destroying_and_live_fallbacks()
    {
        var obj = _scene.CreateObject("Doomed");
        var other = _scene.CreateObject("Kept");
        var component = other.AddComponent<Identifiable>();

        Assert.Same(obj, Utils.OrDefault(obj, other));
        Utils.DestroySceneObject(obj);
        Utils.DestroyComponent(component);
        // The cast picks the Component overload, since a bare null would not say which is meant. A
        // null component is accepted and ignored.
        Utils.DestroySceneObject((Component?)null);
        _loop.RunFrame(1.0 / 60);

        Assert.True(obj.IsDestroyed);
        Assert.True(component.IsDestroyed);
        // Destroying a component leaves the object that carried it alive.
        Assert.False(other.IsDestroyed);
        // The reference to obj is not null, yet OrDefault must treat a destroyed object as absent
        // and return the fallback.
        Assert.Same(other, Utils.OrDefault(obj, other));
        Assert.Null(Utils.OrDefault<SceneObject>(null, null));
    }

    [Fact]
    public void Self_destroy_removes_its_object_when_it_wakes()
    {
        var obj = _scene.CreateObject("Helper");

        obj.AddComponent<SelfDestroy>();
        _loop.RunFrame(1.0 / 60);

        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Identifiable_reset_gives_a_blank_id_a_new_guid_and_keeps_a_set_one()
    {
        var blank = _scene.CreateObject("A").AddComponent<Identifiable>();
        var set = _scene.CreateObject("B").AddComponent<Identifiable>();
        set.Id = "garage.start";

        blank.Reset();
        set.Reset();

        // A GUID in its usual form has 32 hex digits and 4 hyphens, hence 36 characters.
        Assert.Equal(36, blank.Id.Length);
        Assert.True(Guid.TryParse(blank.Id, out _));
        Assert.Equal("garage.start", set.Id);
    }

    /// <summary>
    /// Has no behaviour; it only gives the helper a component on the child to start from.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}

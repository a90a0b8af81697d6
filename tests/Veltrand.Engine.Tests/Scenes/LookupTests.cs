/*
 * Checks how objects and components are found by path, type, interface and tag. Small hierarchies
 * are built in a SceneHost, and the same question is put to the scene, the manager or an object.
 * Inactive objects are placed ahead of active ones, so a lookup that wrongly included them would
 * return a different result.
 */
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

public class LookupTests
{
    /// <summary>
    /// A path segment must name a direct child: "car/wheel" fails because wheel sits under body,
    /// and "car/body/" fails on its empty last segment.
    /// </summary>
    [Theory]
    [InlineData("car", "car")]
    [InlineData("car/body/wheel", "car/body/wheel")]
    [InlineData("car/wheel", null)]
    [InlineData("truck", null)]
    [InlineData("car/body/", null)]
    public void FindByPathFromTheSceneRoots(string path, string? expected)
    {
        using var host = new SceneHost();
        host.Scene.CreateObject("car").CreateChild("body").CreateChild("wheel");

        Assert.Equal(expected, host.Scene.Find(path)?.Path);
        Assert.Equal(expected, host.Manager.Find(path)?.Path);
    }

    [Fact]
    public void ComponentLookupsFollowTypeInterfaceAndHierarchy()
    {
        using var host = new SceneHost();
        var root = host.Scene.CreateObject("root");
        var hidden = root.CreateChild("hidden");
        hidden.SetActive(false);
        var hiddenMarker = hidden.AddComponent<Marker>();
        var shown = root.CreateChild("shown").AddComponent<Marker>();

        // "hidden" was created first, so the default search must pass over it to reach "shown",
        // while includeInactive makes it the first match.
        Assert.Same(shown, root.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(shown, root.Find("shown")!.GetComponent<IMarker>());
        Assert.Null(root.GetComponent<Marker>());
        Assert.Same(root, shown.SceneObject.Parent);
        var all = new List<IMarker>();
        host.Manager.FindComponents(all, includeInactive: true);
        Assert.Equal(2, all.Count);
    }

    [Fact]
    public void TagLookupSkipsInactiveObjectsUnlessAsked()
    {
        using var host = new SceneHost();
        var a = host.Scene.CreateObject("a");
        a.Tag = "Player";
        a.SetActive(false);
        // The variable holds the child "c", not the root "b", so the tag has to be found below
        // root level.
        var b = host.Scene.CreateObject("b").CreateChild("c");
        b.Tag = "Player";

        Assert.Same(b, host.Manager.FindWithTag("Player"));
        var all = new List<SceneObject>();
        host.Manager.FindObjectsWithTag("Player", all, includeInactive: true);
        Assert.Equal([a, b], all);
        Assert.Null(host.Manager.FindWithTag("Enemy"));
    }

    private interface IMarker;

    private sealed class Marker : Component, IMarker;
}

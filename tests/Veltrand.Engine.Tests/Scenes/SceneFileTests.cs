/*
 * Checks how scene files become live scenes and how the manager loads, replaces, keeps and unloads
 * them. Most tests register JSON under a name through FileHost and load it with LoadScene; one
 * uses a real temporary folder to cover lookup by path. Afterwards they inspect the built objects,
 * the list of open scenes, the callback journal or the message of the SceneFileException. FileHost
 * and OneRecorder are the shared helpers, and FileHost also serves the event tests.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

public class SceneFileTests
{
    /// <summary>
    /// Covers the accepted spellings of a field: enum by name, colour as hex or as numbers, vectors
    /// as arrays, and references by id. The component type appears both as a short name and with
    /// its full namespace. Lift and door refer to each other, so neither can be completed before
    /// both exist.
    /// </summary>
    private const string Garage = """
        {
          // Comments and trailing commas are allowed.
          "objects": [
            { "id": "lift", "name": "Lift", "tag": "Machine", "layer": 7, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [
                { "type": "FileProbe", "fields": {
                    "_speed": 2.5, "Count": 3, "Label": "up", "Mode": "Spin", "Axis": [0, 1, 0],
                    "Turn": [0, 0, 0, 2], "Tint": "#ff000080", "Steps": [1, 2.5],
                    "Target": { "ref": "door" }, "Partner": { "ref": "door" }, "Group": [{ "ref": "lift" }, { "ref": "door" }] } }
              ],
              "children": [
                { "id": "door", "name": "Door", "active": false,
                  "components": [ { "type": "Veltrand.Engine.Tests.Scenes.FileProbe", "enabled": false, "fields": { "Partner": { "ref": "lift" } } } ] },
              ],
            },
            { "name": "Lamp", "components": [ { "type": "DirectionalLight", "fields": { "Color": [1, 0.5, 0], "Intensity": 2 } } ] }
          ]
        }
        """;

    [Fact]
    public void SceneFileBuildsObjectsTransformsAndEveryKindOfField()
    {
        using var host = FileHost(("garage", Garage));

        var scene = host.Manager.LoadScene("garage", LoadSceneMode.Additive);

        var lift = scene.Find("Lift")!;
        var door = scene.Find("Lift/Door")!;
        Assert.Equal("Machine", lift.Tag);
        Assert.Equal(7, lift.Layer);
        Assert.Equal(new Vector3(1, 2, 3), lift.LocalPosition);
        // Compared within a tolerance because the 90 degree turn goes through floating-point
        // trigonometry and need not land exactly on the axis.
        Assert.True(Vector3.Distance(Vector3.UnitX, lift.Forward) < 1e-5f);
        Assert.Equal(new Vector3(2, 2, 2), lift.LocalScale);
        Assert.False(door.ActiveSelf);

        var probe = lift.GetComponent<FileProbe>()!;
        Assert.Equal(2.5f, probe.Speed);
        Assert.Equal(3, probe.Count);
        Assert.Equal("up", probe.Label);
        Assert.Equal(ProbeMode.Spin, probe.Mode);
        Assert.Equal(Vector3.UnitY, probe.Axis);
        // The file gives [0, 0, 0, 2]; the quaternion is brought to unit length on loading, which
        // makes it the identity.
        Assert.Equal(Quaternion.Identity, probe.Turn);
        // The last hex pair is alpha: 80 is 128 in decimal, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.Tint);
        Assert.Equal([1f, 2.5f], probe.Steps);
        Assert.Same(door, probe.Target);
        // The same id "door" yields the object for Target but its FileProbe for Partner: the type
        // of the field decides what a reference resolves to.
        Assert.Same(door.GetComponent<FileProbe>(), probe.Partner);
        Assert.Equal([lift, door], probe.Group);
        // Partner was already set when Awake ran, so components may rely on their references
        // there.
        Assert.True(probe.PartnerSetAtAwake);

        var doorProbe = door.GetComponent<FileProbe>()!;
        Assert.False(doorProbe.Enabled);
        Assert.Same(probe, doorProbe.Partner);
        Assert.Equal(2f, scene.Find("Lamp")!.GetComponent<DirectionalLight>()!.Intensity);
    }

    [Fact]
    public void AdditiveLoadsStackAndSingleLoadReplacesThemAll()
    {
        using var host = FileHost(("a", OneRecorder("a")), ("b", OneRecorder("b")), ("c", OneRecorder("c")));
        var unloaded = new List<string>();
        var loaded = new List<string>();
        host.Manager.SceneUnloaded += s => unloaded.Add(s.Name);
        host.Manager.SceneLoaded += (s, mode) => loaded.Add($"{s.Name} {mode}");

        host.Manager.LoadScene("a", LoadSceneMode.Additive);
        host.Manager.LoadScene("b", LoadSceneMode.Additive);
        host.Frame();
        Assert.Equal(["test", "a", "b"], host.Manager.Scenes.Select(s => s.Name));
        host.Journal.Clear();

        // Without a mode the load is Single, so it closes the host's own "test" scene as well as
        // the two stacked ones.
        host.Manager.LoadScene("c");

        Assert.Equal(["c"], host.Manager.Scenes.Select(s => s.Name));
        Assert.Equal(["test", "a", "b"], unloaded);
        Assert.Equal(["a Additive", "b Additive", "c Single"], loaded);
        // Old scenes finish their OnDestroy callbacks before the new one awakes. The "test" scene
        // holds no recorder and so leaves no lines.
        Assert.Equal(["a:OnDisable", "a:OnDestroy", "b:OnDisable", "b:OnDestroy", "c:Awake", "c:OnEnable"], host.Journal);

        Assert.True(host.Manager.UnloadScene("c"));
        Assert.Empty(host.Manager.Scenes);
        // A name that is no longer open gives false instead of an exception.
        Assert.False(host.Manager.UnloadScene("c"));
    }

    [Fact]
    public void AnObjectKeptAcrossLoadsOutlivesSingleLoadsWhereItStoodAndGoesWithTheManager()
    {
        using var host = FileHost(("a", """{ "objects": [ { "name": "Rig", "position": [5, 0, 0], "children": [ { "name": "View", "position": [0, 2, 0], "components": [ { "type": "Recorder" } ] } ] } ] }"""), ("b", OneRecorder("b")));
        var view = host.Manager.LoadScene("a").Find("Rig/View")!;
        host.Frame();
        host.Journal.Clear();

        // Called on a child: it is detached from Rig, which goes away with scene "a", and moved to
        // the kept scene.
        host.Manager.KeepAcrossLoads(view);
        var b = host.Manager.LoadScene("b");
        host.Frame();

        Assert.Same(b, host.Manager.ActiveScene);
        Assert.Same(host.Manager.KeptScene, view.Scene);
        Assert.Null(view.Parent);
        // Rig's 5 along x plus View's own 2 along y: the world position is preserved although the
        // parent is gone.
        Assert.Equal(new Vector3(5, 2, 0), view.Position);
        // View has no OnDisable, OnEnable or second Start, so the move is invisible to its
        // component. Within a phase the kept scene runs ahead of the loaded one.
        Assert.Equal(["b:Awake", "b:OnEnable", "b:Start", "View:FixedUpdate", "b:FixedUpdate", "View:Update", "b:Update", "View:LateUpdate", "b:LateUpdate"], host.Journal);

        host.Journal.Clear();
        // Disposed by hand so that the teardown can be inspected; the using disposes the host
        // again at the end, so a second Dispose must be harmless.
        host.Dispose();
        Assert.Equal(["b:OnDisable", "b:OnDestroy", "View:OnDisable", "View:OnDestroy"], host.Journal);
        Assert.Null(host.Manager.KeptScene);
    }

    [Fact]
    public void BrokenFileLeavesTheOpenScenesAlone()
    {
        using var host = FileHost(("broken", """{ "objects": [ { "name": "X", "colour": 1 } ] }"""));
        var before = host.Scene.CreateObject("kept");

        // This is a Single load, which would close "test"; the file must therefore be checked
        // before any open scene is unloaded.
        Assert.Throws<SceneFileException>(() => host.Manager.LoadScene("broken"));

        Assert.Equal(["test"], host.Manager.Scenes.Select(s => s.Name));
        Assert.False(before.IsDestroyed);
    }

    /// <summary>
    /// Pairs a faulty file with text its message must contain; some rows leave out the beginning of
    /// the message. Nested objects are named by path, as in 'Lift/Arm', and list items count from
    /// 0. The "Idle, Spin" row matters because .NET's own enum parsing accepts comma-separated
    /// names, so a plain Enum.Parse would let it through. Layer 32 is the first value above the
    /// permitted range.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{ "objects": [ { "name": "Lift", "components": [ { "type": "FileProbe", "fields": { "Hidden": 1 } } ] } ] }""",
            "broken.json: object 'Lift': component FileProbe: field 'Hidden': unknown field" },
        { """{ "objects": [ { "name": "Lift", "children": [ { "name": "Arm", "components": [ { "type": "NoSuchThing" } ] } ] } ] }""",
            "broken.json: object 'Lift/Arm': component NoSuchThing: unknown component type 'NoSuchThing'" },
        { """{ "objects": [ { "name": "Lift", "components": [ { "type": "FileProbe", "fields": { "Count": "three" } } ] } ] }""",
            "broken.json: object 'Lift': component FileProbe: field 'Count': expected a Int32, found the text \"three\"" },
        { """{ "objects": [ { "name": "Lift", "components": [ { "type": "FileProbe", "fields": { "Count": 1.5 } } ] } ] }""",
            "broken.json: object 'Lift': component FileProbe: field 'Count': expected a whole number, found 1.5" },
        { """{ "objects": [ { "name": "Lift", "components": [ { "type": "FileProbe", "fields": { "Mode": "Fly" } } ] } ] }""",
            "field 'Mode': 'Fly' is not one of Idle, Spin" },
        { """{ "objects": [ { "name": "Lift", "components": [ { "type": "FileProbe", "fields": { "Mode": "Idle, Spin" } } ] } ] }""",
            "field 'Mode': 'Idle, Spin' is not one of Idle, Spin" },
        { """{ "objects": [ { "name": "Lift", "components": [ { "type": "FileProbe", "fields": { "Target": { "ref": "nowhere" } } } ] } ] }""",
            "broken.json: object 'Lift': component FileProbe: field 'Target': no object with id 'nowhere' in this file" },
        { """{ "objects": [ { "id": "a", "name": "A" }, { "name": "B", "components": [ { "type": "FileProbe", "fields": { "Partner": { "ref": "a" } } } ] } ] }""",
            "object 'B': component FileProbe: field 'Partner': object 'A' (id 'a') has no FileProbe" },
        { """{ "objects": [ { "name": "Lift", "components": [ { "type": "FileProbe", "fields": { "Steps": [1, "x"] } } ] } ] }""",
            "field 'Steps': item 1: expected a Single, found the text \"x\"" },
        { """{ "objects": [ { "name": "Lift", "components": [ { "type": "FileProbe", "fields": { "Spawn": "templates/missing" } } ] } ] }""",
            "field 'Spawn': no template named 'templates/missing'" },
        { """{ "objects": [ { "name": "Lift", "components": [ { "type": "FileProbe", "fields": { "Count": 1, "Count": 2 } } ] } ] }""",
            "object 'Lift': component FileProbe: field 'Count': given twice" },
        { """{ "objects": [ { "id": "a", "name": "A" }, { "id": "a", "name": "B" } ] }""",
            "object 'B': field 'id': the id 'a' is already used by 'A'" },
        { """{ "objects": [ { "name": "Lift", "position": [1, 2] } ] }""",
            "object 'Lift': field 'position': expected an array of 3 numbers, found an array of 2" },
        { """{ "objects": [ { "name": "Lift", "layer": 32 } ] }""",
            "object 'Lift': field 'layer': a layer is 0 to 31, not 32" },
        { """{ "objects": [ { "name": "Lift", "wheels": 4 } ] }""",
            "object 'Lift': field 'wheels': unknown key" },
        { """{ "objects": [ { "tag": "x" } ] }""",
            "object '(root object)': field 'name': every object needs a non-empty name" },
        { """{ "scene": [] }""",
            "broken.json: field 'scene': unknown key" },
        { """{ "objects": [ { "name": "Lift" ] }""",
            "broken.json: is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileFailsNamingFileObjectAndField(string json, string expected)
    {
        using var host = FileHost(("broken", json));

        var e = Assert.Throws<SceneFileException>(() => host.Manager.LoadScene("broken"));

        Assert.Contains(expected, e.Message);
        // Checked apart from the row's text, since several rows begin at the object or the field.
        Assert.StartsWith("broken.json", e.Message);
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("tracks\\one")]
    [InlineData("a//b")]
    [InlineData("")]
    public void NamesThatCouldLeaveTheFolderAreRefused(string name)
    {
        using var host = FileHost();

        // Assert.Throws wants this exact type, which sets a refused name apart from a well-formed
        // but missing one: that gives a SceneFileException. Exists answers false for the same
        // names without throwing.
        Assert.Throws<ArgumentException>(() => host.Manager.LoadScene(name));
        Assert.False(host.Manager.Library.Exists(name));
    }

    [Fact]
    public void FilesAreFoundByNameUnderTheFolderIncludingSubfolders()
    {
        var folder = Directory.CreateTempSubdirectory("veltrand-scenes-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "tracks"));
            File.WriteAllText(Path.Combine(folder.FullName, "tracks", "oval.json"), """{ "objects": [ { "name": "Road" } ] }""");
            File.WriteAllText(Path.Combine(folder.FullName, "menu.json"), """{ "objects": [] }""");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var host = new SceneHost(new SceneLibrary(folder.FullName));

            var scene = host.Manager.LoadScene("tracks/oval");

            Assert.Equal("tracks/oval", scene.Name);
            Assert.NotNull(scene.Find("Road"));
            // Names carry no extension and use a forward slash whatever the platform, so they can
            // be passed back to LoadScene.
            Assert.Equal(["menu", "tracks/oval"], host.Manager.Library.Names());
            var missing = Assert.Throws<SceneFileException>(() => host.Manager.LoadScene("tracks/square"));
            Assert.Contains("no scene or template named 'tracks/square'", missing.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    internal static SceneHost FileHost(params (string Name, string Json)[] files)
    {
        // With a null folder the library holds just what is added here, so no files on disk are
        // involved. Messages still name an entry with ".json" after it.
        var library = new SceneLibrary(null);
        foreach (var (name, json) in files)
        {
            library.Add(name, json);
        }

        return new SceneHost(library);
    }

    /// <summary>
    /// The name goes to the object, and the recorder signs with it in the journal; callers register
    /// the file under the same name, so scene and journal lines match.
    /// </summary>
    internal static string OneRecorder(string name) =>
        $$"""{ "objects": [ { "name": "{{name}}", "components": [ { "type": "Recorder" } ] } ] }""";
}

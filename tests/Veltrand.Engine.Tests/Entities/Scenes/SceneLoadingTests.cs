/*
 * Loads scenes and templates from in-memory JSON through a world's SceneSystem and checks the
 * resulting entities, states and error logs. A test adds texts to _source, requests a load by id
 * or by TemplateLoadRequest, and pumps frames until the awaited condition holds. Background work
 * is inline, so progress comes from the test's own calls and not from timing. The constructor
 * joins source, blob store and log sink to one world, and xUnit repeats that for each test case.
 */
using System.Numerics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Tasks;
using static Veltrand.Engine.Tests.Entities.Scenes.MemorySceneSource;

namespace Veltrand.Engine.Tests.Entities.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly MemorySceneSource _source = new();
    /// <summary>
    /// Kept as a field so that a test can compare a loaded blob with the instance in the store.
    /// </summary>
    private readonly BlobStore _blobs = new();
    private readonly CapturingLogSink _log = new();
    private readonly IDisposable _sink;
    private readonly World _world;

    public SceneLoadingTests()
    {
        // The scope opens before the world is created, so errors logged during creation are
        // captured too.
        _sink = Log.BeginScope(_log);
        // The registry is given the test assembly so that names such as "Speed" or "RoadRef" in
        // the JSON resolve to the test component types.
        var content = new EntityContent(new ComponentTypeRegistry(typeof(SceneLoadingTests).Assembly), _blobs, _source);
        _world = World.Create("scenes", new WorldOptions { Content = content, Work = BackgroundWork.Inline });
    }

    public void Dispose()
    {
        // The world goes first, while the log scope is still open, so what it logs on shutdown
        // stays in the captured sink.
        _world.Dispose();
        _sink.Dispose();
    }

    private SceneSystem Scenes => _world.GetExistingSystem<SceneSystem>();

    private EntityManager Em => _world.EntityManager;

    // Streaming runs inline: a scene is in at the next streaming step, a template at the one after.
    private void PumpUntil(Func<bool> done)
    {
        // The condition is tested before the first update, so one that already holds costs no
        // frame. Up to three updates run; if the condition is still false after the third, the
        // assertion fails instead of looping forever.
        for (var frame = 0; !done(); frame++)
        {
            Assert.True(frame < 3, "the streaming did not finish within 3 frames");
            _world.Update(1.0 / 60);
        }
    }

    /// <summary>
    /// Waits for a final state, not for success, so that broken scenes can use it as well; the
    /// caller checks which state was reached.
    /// </summary>
    private Entity LoadAndWait(UInt128 id)
    {
        var scene = Scenes.LoadSceneAsync(id);
        PumpUntil(() => SceneSystem.IsFinal(Scenes.GetSceneState(scene)));
        return scene;
    }

    /// <summary>
    /// Searches the entities that carry a SceneSection, which leaves out the scene entity's other
    /// bookkeeping. Single throws on no match and on several, so the predicate must fit exactly one
    /// entity.
    /// </summary>
    private Entity Named(Func<Entity, bool> match) => Em.Query().WithAll<SceneSection>().Build().ToEntityArray().Single(match);

    /// <summary>
    /// The car's buffer names "wheel" before that entity is declared, and the wheel names "car"
    /// back, so names can resolve only once the whole entity list is known. MemorySceneSource.Add
    /// replaces $ID with the id under which the text is stored.
    /// </summary>
    private const string Car = """
        { "id": "$ID",
          "blobs": [ { "id": "000000000000000000000000000000aa", "type": "TestRoadBlob", "value": { "Length": 120.5, "Widths": [3, 4] } } ],
          "entities": [
            { "name": "car", "transform": { "position": [1, 2, 3], "euler": [0, 90, 0] },
              "components": { "Speed": { "Value": 12.5 }, "Marked": {}, "RoadRef": { "Road": "000000000000000000000000000000aa" } },
              "buffers": { "Item": [ { "Value": 1, "Ref": "wheel" }, { "Value": 2, "Ref": null } ] } },
            { "name": "wheel", "transform": { "position": [0.8, -0.3, 1.4], "parent": "car" },
              "components": { "WheelOf": { "Car": "car", "Side": "Right", "Radius": 0.35 } }, "disabled": ["WheelOf"] },
            { "name": "ground", "transform": { "position": [0, -0.5, 0] },
              "components": { "PhysicsCollider": { "Value": { "kind": "Box", "size": [40, 1, 40], "filter": { "belongsTo": 2 } } } } }
          ] }
        """;

    [Fact]
    public void ASceneFileBringsComponentsBuffersBlobsAndReferencesBetweenItsEntities()
    {
        _source.Add(Id(1), Car);
        var scene = LoadAndWait(Id(1));
        Assert.Equal(SceneStreamingState.LoadedSuccessfully, Scenes.GetSceneState(scene));

        var car = Named(e => Em.HasComponent<Speed>(e));
        // The wheel's WheelOf is disabled by the file, yet HasComponent still finds it: disabling
        // does not remove a component.
        var wheel = Named(e => Em.HasComponent<WheelOf>(e));
        var ground = Named(e => Em.HasComponent<PhysicsCollider>(e));
        Assert.Equal(12.5f, Em.GetComponent<Speed>(car).Value);
        Assert.True(Em.HasComponent<Marked>(car));
        Assert.Equal(120.5f, Em.GetComponent<RoadRef>(car).Road.Value.Length);
        // Compares by reference: the component's handle must lead to the store's own blob object,
        // not to an equal copy.
        Assert.Same(_blobs.Get<TestRoadBlob>(0xaa).Value, Em.GetComponent<RoadRef>(car).Road.Value);
        var items = Em.GetBuffer<Item>(car);
        Assert.Equal((1, wheel), (items[0].Value, items[0].Ref));
        // A JSON null in an entity field becomes Entity.Null and is not reported as an unresolved
        // name.
        Assert.Equal(Entity.Null, items[1].Ref);

        var wheelOf = Em.GetComponent<WheelOf>(wheel);
        Assert.Equal((car, Side.Right, 0.35f), (wheelOf.Car, wheelOf.Side, wheelOf.Radius));
        Assert.False(Em.IsComponentEnabled<WheelOf>(wheel));
        Assert.Equal(car, Em.GetComponent<Parent>(wheel).Value);
        // After the transform update the wheel sits on the turned car: local z becomes world x.
        _world.Update(1.0 / 60);
        // The car stands at (1, 2, 3) with a 90 degree yaw, and the wheel's local offset is (0.8,
        // -0.3, 1.4). That gives x = 1 + 1.4, y = 2 - 0.3 and z = 3 - 0.8; the tolerance absorbs
        // rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(2.4f, 1.7f, 2.2f), Em.GetComponent<LocalToWorld>(wheel).Position) < 1e-4f);

        var collider = Em.GetComponent<PhysicsCollider>(ground).Value.Value;
        Assert.Equal((ColliderKind.Box, new Vector3(40, 1, 40), 2u), (collider.Kind, collider.Size, collider.Filter.BelongsTo));
        Assert.Equal(scene, Em.GetComponent<SceneSection>(car).Scene);
    }

    /// <summary>
    /// Each row holds the JSON, a part of the expected error and the final state. Content that
    /// cannot be resolved, such as a component, a reference, a blob or a disabled entry, ends in
    /// LoadedWithSectionErrors. Malformed JSON, an unknown entity field or a foreign id fails the
    /// header. The last row spells out its id instead of using $ID, so it differs from the
    /// requested one.
    /// </summary>
    public static TheoryData<string, string, SceneStreamingState> BrokenScenes => new()
    {
        { """{ "id": "$ID", "entities": [ { "name": "a", "components": { "Nope": {} } } ] }""", "entity 'a': component 'Nope': unknown component type 'Nope'", SceneStreamingState.LoadedWithSectionErrors },
        { """{ "id": "$ID", "entities": [ { "name": "a", "components": { "Speed": { "Valu": 1 } } } ] }""", "entity 'a': component 'Speed':", SceneStreamingState.LoadedWithSectionErrors },
        { """{ "id": "$ID", "entities": [ { "name": "a", "components": { "Follows": { "Target": "ghost" } } } ] }""", "no entity named 'ghost' in this file", SceneStreamingState.LoadedWithSectionErrors },
        { """{ "id": "$ID", "entities": [ { "name": "a", "components": { "RoadRef": { "Road": "000000000000000000000000000000bb" } } } ] }""", "no blob 000000000000000000000000000000bb", SceneStreamingState.LoadedWithSectionErrors },
        { """{ "id": "$ID", "entities": [ { "name": "a", "disabled": ["Speed"], "components": { "Speed": {} } } ] }""", "disabled 'Speed': Speed cannot be enabled or disabled", SceneStreamingState.LoadedWithSectionErrors },
        { """{ "id": "$ID", "entities": [ { "name": "a", "colour": 1 } ] }""", "unknown field 'colour'", SceneStreamingState.FailedLoadingSceneHeader },
        { """{ "id": "$ID", "entities": [ """, "not valid JSON", SceneStreamingState.FailedLoadingSceneHeader },
        { """{ "id": "000000000000000000000000000000ff" }""", "the file's id is 000000000000000000000000000000ff", SceneStreamingState.FailedLoadingSceneHeader },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void BrokenScenesReportTheFileAndTheFieldAndEndInTheirState(string json, string message, SceneStreamingState state)
    {
        _source.Add(Id(2), json);
        var scene = LoadAndWait(Id(2));
        Assert.Equal(state, Scenes.GetSceneState(scene));
        // One and the same line must be an error and name both the file and the fault; matches
        // spread over several lines do not count.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(_source.Describe(Id(2)), StringComparison.Ordinal) && l.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownSceneIdFailsItsHeader()
    {
        // No text was added for this id, so ReadAsync returns null and the load must end in a
        // failed state instead of staying in Loading.
        var scene = LoadAndWait(Id(99));
        Assert.Equal(SceneStreamingState.FailedLoadingSceneHeader, Scenes.GetSceneState(scene));
    }

    [Fact]
    public void SubScenesStreamInGroupsAndReportTheirStateUntilEachIsIn()
    {
        var group = new[] { Id(10), Id(11), Id(12) };
        foreach (var id in group)
        {
            _source.Add(id, """{ "id": "$ID", "entities": [ { "name": "a", "components": { "Speed": { "Value": 1 } } } ] }""");
            // The gate has to exist before the load is requested, because ReadAsync looks for it
            // once, on entry.
            _source.Hold(id);
        }

        var scenes = group.Select(id => Scenes.LoadSceneAsync(id)).ToArray();
        // Asking again for an id that is still loading returns the existing scene entity and does
        // not start a second load.
        Assert.Equal(scenes[1], Scenes.LoadSceneAsync(group[1]));
        Assert.Equal(scenes[2], Scenes.FindSceneEntity(group[2]));
        _world.Update(1.0 / 60);
        Assert.All(scenes, s => Assert.Equal(SceneStreamingState.Loading, Scenes.GetSceneState(s)));

        // The first and third are released while the second stays held, which shows that one slow
        // scene does not block the others.
        _source.Release(group[0]);
        _source.Release(group[2]);
        PumpUntil(() => Scenes.IsSceneLoaded(scenes[0]) && Scenes.IsSceneLoaded(scenes[2]));
        Assert.Equal(SceneStreamingState.Loading, Scenes.GetSceneState(scenes[1]));
        // Every scene brings one Speed entity, so this count equals the number of scenes that are
        // in: 2 here, 3 after the last release, and 2 again after one unload.
        Assert.Equal(2, Em.Query().WithAll<Speed>().Build().CalculateEntityCount());

        _source.Release(group[1]);
        PumpUntil(() => Scenes.IsSceneLoaded(scenes[1]));
        Assert.Equal(3, Em.Query().WithAll<Speed>().Build().CalculateEntityCount());

        Scenes.UnloadScene(scenes[0]);
        Assert.Equal(2, Em.Query().WithAll<Speed>().Build().CalculateEntityCount());
        // Unloading also drops the id, so looking it up gives Entity.Null.
        Assert.Equal(Entity.Null, Scenes.FindSceneEntity(group[0]));
    }

    [Fact]
    public void AnEmptySceneAndAMarkedAutomaticSceneLoadAtOnce()
    {
        // The "entities" field is left out entirely; that counts as an empty scene, not as an
        // error.
        _source.Add(Id(20), """{ "id": "$ID" }""");
        var scene = Scenes.LoadSceneAsync(Id(20), autoLoadMarker: true);
        // The marker is on the scene entity as soon as the call returns, before any frame has run.
        Assert.True(Em.HasComponent<AutoLoadSceneTag>(scene));
        PumpUntil(() => Scenes.IsSceneLoaded(scene));
    }

    /// <summary>
    /// Speed sits on the root alone, so a Speed query counts roots. The wheel points at the car
    /// twice, through Parent and WheelOf.Car, and both references must be redirected in a copy.
    /// </summary>
    private const string WheelTemplate = """
        { "id": "$ID", "template": true,
          "entities": [
            { "name": "car", "transform": { "position": [0, 0, 0] }, "components": { "Speed": { "Value": 3 } } },
            { "name": "wheel", "transform": { "position": [1, 0, 0], "parent": "car" }, "components": { "WheelOf": { "Car": "car", "Radius": 0.3 } } }
          ] }
        """;

    [Fact]
    public void TemplatesLoadByContentIdOnceAndInstantiateWithTheirLinkedEntities()
    {
        _source.Add(Id(30), WheelTemplate);
        var first = Em.CreateEntity();
        var second = Em.CreateEntity();
        Em.AddComponent(first, new TemplateLoadRequest { ContentId = Id(30) });
        Em.AddComponent(second, new TemplateLoadRequest { ContentId = Id(30) });
        // The result component is the signal that a request was served, so both requesting
        // entities are awaited.
        PumpUntil(() => Em.HasComponent<TemplateLoadResult>(first) && Em.HasComponent<TemplateLoadResult>(second));

        var root = Em.GetComponent<TemplateLoadResult>(first).Template;
        // Two requests for one content id share a single template root.
        Assert.Equal(root, Em.GetComponent<TemplateLoadResult>(second).Template);
        Assert.True(Em.HasComponent<TemplateTag>(root));
        // The loaded template does have a Speed, but a plain query must not see it; otherwise
        // systems would process templates like live entities.
        Assert.True(Em.Query().WithAll<Speed>().Build().IsEmpty);

        var car = Em.Instantiate(root);
        var wheel = Em.GetBuffer<LinkedEntityGroup>(car)[1].Value;
        // References inside the copy lead to the new car, not to the template's car.
        Assert.Equal(car, Em.GetComponent<WheelOf>(wheel).Car);
        Assert.Equal(car, Em.GetComponent<Parent>(wheel).Value);
        Assert.Equal([car], Em.Query().WithAll<Speed>().Build().ToEntityArray());
    }

    [Fact]
    public void ASceneEntityCanInstantiateATemplateAndOverrideItsComponents()
    {
        _source.Add(Id(31), WheelTemplate);
        // With the doubled dollar sign, the template's id is interpolated here while $ID stays
        // literal until Add replaces it.
        _source.Add(Id(32), $$"""
            { "id": "$ID", "entities": [
              { "name": "player", "template": "{{Hex(Id(31))}}", "transform": { "position": [5, 0, 0] }, "components": { "Speed": { "Value": 9 } } },
              { "name": "follower", "components": { "Follows": { "Target": "player" } } } ] }
            """);
        // Template 31 is not requested by the test; loading scene 32 has to bring it in.
        LoadAndWait(Id(32));
        // GetSingletonEntity needs exactly one match, so this also shows that the template's own
        // Speed stays hidden.
        var player = Em.Query().WithAll<Speed>().Build().GetSingletonEntity();
        // The scene's 9 wins over the template's 3.
        Assert.Equal(9, Em.GetComponent<Speed>(player).Value);
        Assert.Equal(new Vector3(5, 0, 0), Em.GetComponent<LocalTransform>(player).Position);
        // The name "player" resolves to the root of the instantiated copy, so other entities in
        // the scene can refer to it.
        Assert.Equal(player, Em.Query().WithAll<Follows>().Build().GetSingleton<Follows>().Target);
        Assert.True(Scenes.TryGetTemplate(Id(31), out _));
        var wheel = Em.Query().WithPresent<WheelOf>().Build().GetSingletonEntity();
        Assert.Equal(player, Em.GetComponent<WheelOf>(wheel).Car);
    }
}

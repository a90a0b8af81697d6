/*
 * Runs the car builder in a headless world and checks the entities that come out of a spawn
 * command. A test first shapes the car with CarTestData.UseCar, then creates the CarBuildWorld
 * from those blobs, then either calls Build for a finished car or issues a listener and command
 * and steps the world itself to watch the stages. A command first gets a prefab batch, waits for
 * the templates to load, and is destroyed once its car is built or given up. Results are read from
 * components, from the values recorded by the world's probe, and from captured log lines, whose
 * exact text is therefore part of what is tested.
 */
using System.Collections.Immutable;
using System.Numerics;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.CarBuild;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Game.Tests.Ecs.Roads;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarBuild;

/// <summary>The car builder: one spawn command becomes a car body with its roof and its wheel units, rims and tires.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class BuildCarSystemTests
{
    /// <summary>
    /// Absorbs float rounding in positions that pass through rotations and sums; values that are
    /// only copied are compared exactly.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a car set up here does not
    /// carry over to another case.
    /// </summary>
    private readonly CarTestData _data = new();

    /// <summary>
    /// Pins the timing of the stages: the batch is requested in the step that first sees the
    /// command, and the car appears one step after the prepared tag, not in the same step.
    /// </summary>
    [Fact]
    public void A_command_asks_for_its_templates_in_its_step_and_is_built_in_the_first_step_after_they_load()
    {
        _data.UseCar();
        using var world = World();
        var command = world.Command(world.Listener(1), _data.Record(), _data.Desc());

        world.Step();
        Assert.True(world.Manager.HasComponent<PrefabsBatchRefEcs>(command));
        Assert.Empty(world.Cars);

        // Starts at 1 because one step has already run. The check passes for 1 to 4, so at most
        // four more steps are allowed before the test fails instead of looping forever.
        var steps = 1;
        while (!world.Manager.HasComponent<CarPrefabsPreparedTagEcs>(command))
        {
            Assert.True(steps++ < 5, "the batch never loaded");
            world.Step();
            Assert.Empty(world.Cars);
        }

        // The tag was present and there was still no car when the loop ended, so exactly one more
        // step must both build the car and remove the command.
        world.Step();
        Assert.False(world.Manager.Exists(command));
        Assert.Single(world.Cars);
    }

    /// <summary>
    /// The second row holds the least obvious rule: a tire chosen without a rim is ignored, so the
    /// rear keeps "tire" although "other tire" was asked for. With no choice at all, the front
    /// takes the default of its axle's rim site and the rear the car's default rim, each with the
    /// default tire of that rim's tire site.
    /// </summary>
    [Theory]
    [InlineData("none", "none", "other rim", "other tire", "rim", "tire")]
    [InlineData("none", "other tire", "other rim", "other tire", "rim", "tire")]
    [InlineData("rim", "none", "rim", "tire", "rim", "tire")]
    [InlineData("other rim", "none", "other rim", "other tire", "other rim", "other tire")]
    [InlineData("rim", "other tire", "rim", "other tire", "rim", "other tire")]
    public void Each_wheel_takes_the_chosen_rim_else_its_axles_rim_site_default_else_the_cars_and_the_chosen_tire_only_with_a_chosen_rim(
        string rim, string tire, string frontRim, string frontTire, string rearRim, string rearTire)
    {
        // The front axle's rim site defaults to the other rim; the rear axle names no rim site.
        _data.UseCar(axles: [new() { Axle = _data.Front, RimSite = _data.OtherRimSite }, new() { Axle = _data.Rear }]);
        using var world = World();

        var car = world.Build(_data.Record(), _data.Desc(rim: Rim(rim), tire: Tire(tire)));

        var wheels = world.Wheels(car);
        // Wheels come in socket order and the default sockets list the front pair first, so
        // indexes 0 and 1 are front wheels and 2 and 3 are rear ones.
        foreach (var (wheel, i) in wheels.Select((w, i) => (w, i)))
        {
            var setup = world.Probe.Wheels[wheel];
            Assert.Equal(Rim(i < 2 ? frontRim : rearRim).Guid, setup.RimId.Guid);
            Assert.Equal(Tire(i < 2 ? frontTire : rearTire).Guid, setup.TireId.Guid);
            // The two tires have different radii, 0.33 and 0.36, so this also catches a wheel that
            // names the right tire but takes its size from the other one.
            Assert.Equal(Tire(i < 2 ? frontTire : rearTire).ResolveBlob().Value.Radius, world.Manager.GetComponent<RadiusEcs>(wheel).Value);
        }
    }

    /// <summary>
    /// The rim sits at the socket plus the offset and the wheel unit a steering joint further out:
    /// 0.3 + 0.1 = 0.4, then + 0.05 = 0.45. The sign follows the socket's x, not its rotation, so a
    /// yaw of 180° changes nothing, and x = 0 counts as left. A rim-site offset replaces the
    /// axle's: 0.3 + 0.2 = 0.5. An entry for this very axle replaces the site's in turn, 0.3 + 0.15
    /// = 0.45, and an unset entry after it does not undo that.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0.1f, 0.05f, null, 0.45f, 0.4f, 0.05f, true)]
    [InlineData(-0.3f, 0f, 0.1f, 0.05f, null, -0.45f, -0.4f, -0.05f, false)]
    [InlineData(-0.3f, 180f, 0.1f, 0.05f, null, -0.45f, -0.4f, -0.05f, false)]
    [InlineData(0f, 0f, 0.1f, 0.05f, null, -0.15f, -0.1f, -0.05f, false)]
    [InlineData(0.3f, 0f, 0.1f, 0.05f, "site 0.2, this axle 0.15, this axle unset", 0.5f, 0.45f, 0.05f, true)]
    [InlineData(0.3f, 0f, 0.1f, 0.05f, "site 0.2, other axle 0.3", 0.55f, 0.5f, 0.05f, true)]
    public void Wheel_unit_and_rim_sit_outward_of_the_socket_in_the_cars_frame_the_pivot_by_the_steering_joint_further(
        float socketX, float yawDegrees, float offsetX, float joint, string? rimSite, float wheelX, float rimX, float pivotShift, bool right)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(yawDegrees), 0f, 0f);
        // The strings are labels that pick a set of entries. The last case names the rear axle
        // while the only socket is on the front one, so its 0.3 must not apply and the site's 0.2
        // does.
        ImmutableArray<CarBlob.RimSiteParameters> sites = rimSite switch
        {
            null => [],
            "site 0.2, this axle 0.15, this axle unset" => [Site(0.2f, new CarBlob.WheelAxleMod(_data.Front, 0.15f), new CarBlob.WheelAxleMod(_data.Front, null))],
            _ => [Site(0.2f, new CarBlob.WheelAxleMod(_data.Rear, 0.3f))],
        };
        _data.UseCar(
            wheels: [CarTestData.Socket(socketX, 1.4f, _data.Front, rotation)],
            axles: [new() { Axle = _data.Front, OffsetX = offsetX, SteeringJointOffset = joint }],
            rimSites: sites);
        using var world = World();
        // A quarter turn and a shifted spawn point make the car's frame differ from the world's,
        // so an offset applied along world x would show up in the checks below.
        var spawn = LocalTransform.FromPositionRotation(new Vector3(10f, 1f, 5f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0f, 0f));

        var car = world.Build(_data.Record(), _data.Desc(), spawn.Position, spawn.Rotation);

        var wheel = Assert.Single(world.Wheels(car));
        var setup = world.Probe.Wheels[wheel];
        var wheelLocal = world.Manager.GetComponent<LocalTransform>(wheel);
        var rimLocal = world.Manager.GetComponent<LocalTransform>(setup.Visual);
        // The height of 0.1 comes from the car's default suspension, as the socket itself lies at
        // y 0 and this axle sets neither a height nor a suspension.
        Assert.Equal(new Vector3(wheelX, 0.1f, 1.4f), wheelLocal.Position, new Vector3Comparer(Tolerance));
        Assert.Equal(new Vector3(rimX, 0.1f, 1.4f), rimLocal.Position, new Vector3Comparer(Tolerance));
        Assert.Equal(rotation, wheelLocal.Rotation);
        Assert.Equal(rotation, rimLocal.Rotation);
        Assert.Equal(pivotShift, setup.PivotShift, Tolerance);
        Assert.Equal(right, setup.IsRightSided);
        Assert.Equal(car, world.Manager.GetComponent<Parent>(wheel).Value);
        Assert.Equal(car, world.Manager.GetComponent<Parent>(setup.Visual).Value);
        // Index 1 is the tire, because a linked group starts with the entity that owns it.
        Assert.Equal(setup.Visual, world.Manager.GetComponent<Parent>(world.Linked(setup.Visual)[1]).Value);
        Assert.Equal(spawn.TransformPoint(wheelLocal.Position), world.Manager.GetComponent<LocalToWorld>(wheel).Position, new Vector3Comparer(Tolerance));
    }

    /// <summary>
    /// Both axles name the suspension of height 0.2, but the front's own 0.25 wins over it. The
    /// fifth socket has an empty axle reference, so it matches neither entry and falls back to the
    /// car's default of 0.1.
    /// </summary>
    [Fact]
    public void An_axles_own_suspension_height_places_its_wheels_else_its_suspensions_else_the_cars_default()
    {
        _data.UseCar(axles:
        [
            new() { Axle = _data.Front, SuspensionHeight = 0.25f, Suspension = _data.OtherSuspension },
            new() { Axle = _data.Rear, Suspension = _data.OtherSuspension },
        ],
        wheels: [.. _data.FourWheels, CarTestData.Socket(0f, 0f, default)]);
        using var world = World();

        var heights = world.Wheels(world.Build(_data.Record(), _data.Desc())).Select(w => world.Manager.GetComponent<LocalTransform>(w).Position.Y);

        Assert.Equal([0.25f, 0.25f, 0.2f, 0.2f, 0.1f], heights);
    }

    /// <summary>
    /// Covers both axles steering, only the front, and neither. The car's value is the larger of
    /// the two angles, as in 0.5 and 0.6 giving 0.6, and stays 0 when nothing steers.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.6f, 0.6f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    public void A_steering_axle_gets_the_steerable_template_and_the_car_its_largest_angle(float front, float rear, float carMax)
    {
        _data.UseCar(axles: [new() { Axle = _data.Front, SteeringAngle = front }, new() { Axle = _data.Rear, SteeringAngle = rear, TorqueType = _data.Driven, ConnectedToHandbrake = true }]);
        using var world = World();
        // Instances copy the components of their template, so tagging the steerable one before the
        // build reveals which wheels were made from it. Tagging it afterwards would mark none.
        world.Manager.AddComponent<MarkerTagEcs>(world.Builder.SteeringWheelUnitPrefab);
        // The front axle names no torque type, and its wheels are expected to carry this settings
        // value instead of an empty reference.
        var noneTorque = world.Manager.GetSingleton<CarSettingsEcs>().NoneWheelTorqueType;

        var car = world.Build(_data.Record(), _data.Desc());

        var m = world.Manager;
        Assert.Equal(carMax, m.GetComponent<MaxSteeringAngleEcs>(car).Value);
        var refs = m.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan().ToArray();
        Assert.Equal(world.Wheels(car), refs.Select(r => r.Wheel));
        for (var i = 0; i < refs.Length; i++)
        {
            var (wheel, angle) = (refs[i].Wheel, i < 2 ? front : rear);
            // An angle of exactly 0 means the axle does not steer; its wheels then get the
            // drifting-axle tag and no steering angle component.
            var steers = angle > 0;
            Assert.Equal(steers, m.HasComponent<MarkerTagEcs>(wheel));
            Assert.Equal(steers, m.HasComponent<SteeringAngleEcs>(wheel));
            Assert.Equal(!steers, m.HasComponent<DriftingAxleTagEcs>(wheel));
            // The component is read only on steering wheels, so for the others this compares 0
            // with 0. Their angle of 0 is checked through the car's wheel references below.
            Assert.Equal(steers ? angle : 0f, steers ? m.GetComponent<MaxSteeringAngleEcs>(wheel).Value : 0f);
            Assert.Equal(i >= 2, m.HasComponent<IsConnectedToHandbrakeTagEcs>(wheel));
            Assert.Equal(i, m.GetComponent<IndexEcs>(wheel).Value);
            Assert.Equal(angle, refs[i].MaxSteeringAngle);
            Assert.Equal((i < 2 ? _data.Front : _data.Rear).Guid, refs[i].Axle.Guid);
            Assert.Equal((i < 2 ? noneTorque : _data.Driven).Guid, refs[i].TorqueType.Guid);
        }
    }

    [Fact]
    public void The_car_carries_its_record_its_pose_its_set_up_values_and_the_camera_focus_it_was_asked_for()
    {
        _data.UseCar();
        using var world = World();
        var record = _data.Record();
        var desc = _data.Desc(skills: new CarSkills { MaxSpeed = 50f });
        var pose = LocalTransform.FromPositionRotation(new Vector3(3f, 0.5f, -2f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f));

        var car = world.Build(record, desc, pose.Position, pose.Rotation, cameraFocus: true);

        var m = world.Manager;
        // Compares by reference: the car must hold the very record passed to the command, not an
        // equal one.
        Assert.Same(record, m.GetComponent<Veltrand.GamePlay.RovakDesc>(car));
        Assert.Equal(pose.Position, m.GetComponent<LocalTransform>(car).Position, new Vector3Comparer(Tolerance));
        Assert.Equal(pose.Position, m.GetComponent<LocalToWorld>(car).Position, new Vector3Comparer(Tolerance));
        Assert.True(m.HasComponent<CameraFocusEcs>(car));
        var setup = world.Probe.Cars[car];
        // The chassis body is the car entity itself, so the physics values apply to the entity
        // that also carries the record and the pose.
        Assert.Equal((desc.CarId.Guid, 1200f, car), (setup.CarId.Guid, setup.Mass, setup.ChassisBody));
        Assert.Equal(desc.Skills, setup.CarDesc.Skills);
        // Without a parent, the car's local transform is its world pose, which is why both
        // transforms are compared with the same position above.
        Assert.False(m.HasComponent<Parent>(car));
        // A second car built without asking for the focus must not get it, which rules out a
        // component that is simply added to each car.
        Assert.False(world.Manager.HasComponent<CameraFocusEcs>(world.Build(record, desc)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_with_a_roof_gets_it_at_its_templates_place_on_the_car_and_one_without_asks_for_none(bool roof)
    {
        _data.UseCar(roof: roof);
        using var world = World();
        var pose = LocalTransform.FromPositionRotation(new Vector3(0f, 2f, 8f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0f, 0f));

        var car = world.Build(_data.Record(), _data.Desc(), pose.Position, pose.Rotation);

        var m = world.Manager;
        // The world's own preloading names its prefabs by hexadecimal id, so a line for 'roof' can
        // only come from the car's batch. That makes the count show whether the car asked for a
        // roof.
        Assert.Equal(roof ? 1 : 0, world.Count(LogLevel.Info, "[pbl] loading prefab 'roof'"));
        Assert.Equal(roof, m.HasComponent<CarRoofEcs>(car));
        if (roof)
        {
            var roofEntity = m.GetComponent<CarRoofEcs>(car).Roof;
            // The expected place is read from the loaded template rather than written here, then
            // carried through the car's turned pose.
            var template = m.GetComponent<LocalTransform>(world.Templates[CarTestData.RoofTemplate]);
            Assert.Equal(2f, m.GetComponent<CarRoofEcs>(car).Height);
            // The roof is not a child of the car, so its local transform has to hold the world
            // pose already.
            Assert.False(m.HasComponent<Parent>(roofEntity));
            Assert.Equal(pose.TransformPoint(template.Position), m.GetComponent<LocalTransform>(roofEntity).Position, new Vector3Comparer(Tolerance));
            Assert.Equal(pose.TransformPoint(template.Position), m.GetComponent<LocalToWorld>(roofEntity).Position, new Vector3Comparer(Tolerance));
        }
    }

    /// <summary>
    /// Destroying an entity also destroys its linked group, so ownership forms a chain: the car
    /// links its wheel units, each wheel its rim, each rim its tire. A break at one link would
    /// leave the parts below it alive.
    /// </summary>
    [Fact]
    public void A_car_links_its_roof_wheel_units_and_batch_each_wheel_its_rim_each_rim_its_tire_and_destroying_it_leaves_none()
    {
        _data.UseCar();
        using var world = World();
        // Counted before the listener and the command exist, so the final comparison also shows
        // that both are gone.
        var before = world.Manager.EntityCount;
        var command = world.Command(world.Listener(1), _data.Record(), _data.Desc());
        world.Step();
        // The batch has to be read now, since the reference sits on the command and the command
        // disappears with the build.
        var batch = world.Manager.GetComponent<PrefabsBatchRefEcs>(command).PrefabBatch;
        world.Step(3);
        var car = Assert.Single(world.Cars);

        var roof = world.Manager.GetComponent<CarRoofEcs>(car).Roof;
        var wheels = world.Wheels(car);
        // The chassis template's own parts (its visuals) come with the body, under it.
        var visuals = world.Linked(car).Skip(1).TakeWhile(e => world.Manager.HasComponent<RenderMesh>(e)).ToArray();
        Assert.NotEmpty(visuals);
        Assert.All(visuals, v => Assert.Equal(car, world.Manager.GetComponent<Parent>(v).Value));
        // The whole order is compared, with the batch last, so a system that links something more
        // to the car will fail here.
        Assert.Equal([car, .. visuals, roof, .. wheels, batch], world.Linked(car));
        // Gathered before the car is destroyed, because the linked groups can no longer be read
        // afterwards.
        var parts = world.Linked(car).Concat(world.Linked(batch)).ToList();
        foreach (var wheel in wheels)
        {
            var rim = world.Probe.Wheels[wheel].Visual;
            Assert.Equal([wheel, rim], world.Linked(wheel));
            var tire = world.Linked(rim)[1];
            Assert.Equal([rim, tire], world.Linked(rim));
            Assert.Equal(rim, world.Manager.GetComponent<Parent>(tire).Value);
            parts.AddRange([rim, tire]);
        }

        world.Manager.DestroyEntity(car);
        world.Step();
        Assert.DoesNotContain(parts, world.Manager.Exists);

        // All that is left of the build is the world's mark that its first cars were made.
        Assert.Equal(before + 1, world.Manager.EntityCount);
        Assert.True(world.Manager.HasSingleton<MapLoadedTagEcs>());
    }

    /// <summary>
    /// The listener is made for three commands and waits for that many cars. It survives the first
    /// two builds without an event, then sends one and is destroyed with the third. The respawn
    /// uses a new listener, so it raises the event count to 2, while the map-loaded mark stays a
    /// single entity.
    /// </summary>
    [Fact]
    public void Three_commands_of_one_listener_built_in_different_steps_send_one_event_in_the_step_of_the_last_and_a_respawn_sends_again()
    {
        _data.UseCar();
        using var world = World();
        var listener = world.Listener(3);
        foreach (var x in new[] { -4f, 0f, 4f })
        {
            world.Command(listener, _data.Record(), _data.Desc(), new Vector3(x, 0.5f, 0f));
            // Three steps are enough to load and build one car here, so each command is finished
            // before the next is issued.
            world.Step(3);
            Assert.Equal(x < 4f ? 0 : 1, world.AllCarsCreated);
            Assert.Equal(x < 4f, world.Manager.Exists(listener));
        }

        Assert.Equal(3, world.Cars.Length);
        var mapLoaded = world.Manager.Query().WithAll<MapLoadedTagEcs>().Build();
        Assert.Equal(1, mapLoaded.CalculateEntityCount());

        var respawn = world.Listener(1);
        world.Command(respawn, _data.Record(), _data.Desc());
        world.Step(3);

        Assert.Equal(2, world.AllCarsCreated);
        Assert.False(world.Manager.Exists(respawn));
        Assert.Equal(1, mapLoaded.CalculateEntityCount());
    }

    [Fact]
    public void A_template_the_batch_does_not_resolve_is_never_instantiated_and_the_error_names_the_car()
    {
        _data.UseCar();
        using var world = World();
        var before = world.Manager.EntityCount;
        var command = world.Command(world.Listener(1), _data.Record(), _data.Desc());
        world.Step();
        var items = world.Manager.GetBuffer<PrefabBatchItemLoadRequestEcs>(world.Manager.GetComponent<PrefabsBatchRefEcs>(command).PrefabBatch);
        // Taking the request out after the batch was created leaves the builder expecting a
        // template the batch knows nothing of. Wheels are numbered from 0, so "tire 2" belongs to
        // the first rear wheel.
        items.RemoveAt(items.AsSpan().ToArray().ToList().FindIndex(i => i.Name == "tire 2"));

        world.Step(3);

        Assert.Empty(world.Cars);
        Assert.False(world.Manager.Exists(command));
        // Two errors are expected, one for the failed lookup and one for the abandoned car; only
        // the second tells which car was affected.
        Assert.Equal(1, world.Count(LogLevel.Error, "[pbl] Prefab reference is not resolved 'tire 2: "));
        Assert.Equal(1, world.Count(LogLevel.Error, $"[pbl] car '{_data.Car}' not built: no template for 'tire 2'"));
        Assert.Equal(before + 1, world.Manager.EntityCount); // only the listener, waiting
    }

    [Fact]
    public void A_batch_still_unloaded_after_the_time_out_is_reported_once_naming_the_car_and_its_missing_templates()
    {
        // A rim whose visual template does not exist: its batch never completes.
        var data = _data;
        data.UseCar(axles: [new() { Axle = data.Front, RimSite = data.OtherRimSite }, new() { Axle = data.Rear }]);
        var blobs = data.Blobs();
        var otherRim = blobs.Find<RimBlob>(data.OtherRim.Guid)!;
        // Only the entry of the other rim is replaced, keeping its id and sites, so the front
        // wheels still resolve to it and then wait for a prefab that cannot load.
        var broken = new DataBlobSet(["data"], blobs.Entries.Select(e => e.Guid == data.OtherRim.Guid
            ? e with { Blob = new RimBlob { RimSite = otherRim.RimSite, TireSite = otherRim.TireSite, Prefab = 0xdead } }
            : e));
        // Preloading uses the intact blobs because the world's constructor asserts that each
        // template it asks for arrives; with the broken set it would fail before the test began.
        using var world = new CarBuildWorld(broken, SimulationSettings.FromDataBase(), templates: blobs);
        var command = world.Command(world.Listener(1), data.Record(), data.Desc());

        // Runs 60 steps past the time-out, so a report repeated on each later step would raise the
        // count above 1.
        world.Step(BuildCarSystem.TemplateTimeoutSteps + 60);

        // The time-out only reports: the command stays and keeps waiting, unlike one with an
        // unresolved template, which is dropped.
        Assert.True(world.Manager.Exists(command));
        Assert.Empty(world.Cars);
        // Only rims 0 and 1 are listed, as the rear wheels use the car's default rim, which loads.
        Assert.Equal(1, world.Count(LogLevel.Error, $"[pbl] car '{data.Car}' still not built after 10 s: templates not loaded: rim 0, rim 1"));
    }

    [Fact]
    public void A_command_whose_car_blob_is_not_loaded_is_dropped_with_one_error()
    {
        _data.UseCar();
        using var world = World();
        var desc = _data.Desc();
        // An id that no entry has. The message prints its four parts as eight hexadecimal digits
        // each, so 1, 2, 3, 4 becomes 00000001000000020000000300000004.
        desc.CarId = new BlobRef<CarBlob>(new Veltrand.Core.Data.Id128(1, 2, 3, 4), "lost car");
        var command = world.Command(world.Listener(1), _data.Record(), desc);

        world.Step(3);

        Assert.False(world.Manager.Exists(command));
        Assert.Equal(1, world.Count(LogLevel.Error, "[pbl] car 'lost car (00000001000000020000000300000004)' not built: no car blob"));
    }

    /// <summary>
    /// Call it after UseCar: the constructor creates the database entity and loads the templates
    /// from the blobs present at that moment.
    /// </summary>
    private CarBuildWorld World() => new(_data.Blobs(), SimulationSettings.FromDataBase());

    // An entry for the site of the car's default rim.
    private CarBlob.RimSiteParameters Site(float offsetX, params CarBlob.WheelAxleMod[] mods) =>
        new() { RimSite = _data.RimSite, OffsetX = offsetX, AxleMods = [.. mods] };

    /// <summary>
    /// A name not listed, "none" among them, gives an empty reference, which the description treats
    /// as no choice. A misspelt name in a test row would therefore pass as "none".
    /// </summary>
    private BlobRef<RimBlob> Rim(string name) => name switch
    {
        "rim" => _data.Rim,
        "other rim" => _data.OtherRim,
        _ => default,
    };

    /// <summary>
    /// Follows the same rule as Rim: an unlisted name means that no tire was chosen.
    /// </summary>
    private BlobRef<TireBlob> Tire(string name) => name switch
    {
        "tire" => _data.Tire,
        "other tire" => _data.OtherTire,
        _ => default,
    };
}

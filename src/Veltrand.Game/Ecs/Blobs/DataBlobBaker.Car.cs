/*
 * Bakes a car asset into a CarBlob, joining data from two sources: the asset's own fields and the
 * wheel sockets of its chassis template. BakeCar first checks the engine, then BakeCarBlob fills
 * the blob and calls one helper for each nested part. References go through Ref, which checks them
 * against the assets BakeEntries has collected, so that collection must be filled before a car is
 * baked. Each helper passes a field path such as "AxleMap[0] axle", which ends up in the exception
 * if the data is broken.
 */
using System.Collections.Immutable;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

public sealed partial class DataBlobBaker
{
    /// <summary>
    /// BakeEngine accepts an engine without speed bands if it has a torque curve, but a car may not
    /// use one, so the rule is checked here. An engine id that is null, unknown or of another class
    /// passes this test and is refused by the required Ref in BakeCarBlob.
    /// </summary>
    private CarBlob BakeCar(CarData car)
    {
        // The car's top speed and its time to reach it are skills read from the bands (a torque-curve engine has none).
        if (_assets.TryGetValue(car.Engine.Guid, out var engine) && engine is EngineData { Speeds.Length: 0 } or EngineData { Speeds: null })
        {
            throw Broken(car, nameof(car.Engine), $"engine '{engine.Name}' has no speed bands, which give the car its top speed");
        }

        return BakeCarBlob(car);
    }

    /// <summary>
    /// The engine is the one reference set here that must be present; the others may be null, yet
    /// an id that is given must still name a collected asset of the right class. Initialisers run
    /// in the order written, so the first broken field is the one reported. A null add-on id stays
    /// in the list as a null reference, which keeps the list's positions.
    /// </summary>
    private CarBlob BakeCarBlob(CarData car) => new()
    {
        Mass = Positive(car, nameof(car.ChassisMass), car.ChassisMass, "kg"),
        CenterOfMass = car.CenterOfMass.Value,
        InertiaTensor = car.InertiaTensor.Value,
        Wheels = BakeWheelSockets(car),
        DefaultRim = Ref<RimBlob, RimData>(car, nameof(car.DefaultRim), car.DefaultRim),
        DefaultSuspension = Ref<SuspensionBlob, SuspensionData>(car, nameof(car.DefaultSuspension), car.DefaultSuspension),
        Engine = Ref<EngineBlob, EngineData>(car, nameof(car.Engine), car.Engine, required: true),
        GearBox = Ref<GearboxBlob, GearBoxData>(car, nameof(car.GearBox), car.GearBox),
        Spoiler = Ref<SpoilerBlob, SpoilerData>(car, nameof(car.Spoiler), car.Spoiler),
        Bot = Ref<BotProfileBlob, BotProfileData>(car, nameof(car.Bot), car.Bot),
        Cockpit = BakeCockpit(car.Cockpit),
        DiffLockType = Ref<DiffLockTypeBlob, DiffLockTypeData>(car, nameof(car.DiffLockType), car.DiffLockType),
        AxleMap = BakeAxleMap(car, nameof(car.AxleMap), car.AxleMap),
        RimSiteMap = BakeRimSiteMap(car),
        Addons = [.. car.Addons.Select((a, i) => Ref<AddonBlob, AddonData>(car, $"{nameof(car.Addons)}[{i}]", a))],
        ChassisPrefab = Template(car, nameof(car.ChassisPrefab), car.ChassisPrefab),
        Roof = Template(car, nameof(car.Roof), car.Roof),
        SteeringJoystickMappingCurve = Curve(car, nameof(car.SteeringJoystickMappingCurve), car.SteeringJoystickMappingCurve, required: true),
        ReactiveSteeringCurve = Curve(car, nameof(car.ReactiveSteeringCurve), car.ReactiveSteeringCurve, required: true),
        ClampFrictions = car.ClampFrictions,
        SimpleFrictionCircle = car.SimpleFrictionCircle,
    };

    /// <summary>
    /// Wheels come from the chassis template, not from the car asset, and keep the template's
    /// socket order.
    /// </summary>
    private ImmutableArray<CarBlob.WheelSocket> BakeWheelSockets(CarData car)
    {
        // Without a template source the car bakes with no wheels instead of failing.
        if (_templates is null)
        {
            return [];
        }

        // Null means that the source has no such chassis, which is broken data; an empty list is
        // accepted and gives a car without wheels.
        var sockets = _templates.GetWheelSockets(car.ChassisPrefab)
            ?? throw Broken(car, nameof(car.ChassisPrefab), $"no chassis template '{car.ChassisPrefab}'");
        if (sockets.Count > CarConstants.MaxWheelsCount)
        {
            // The engine shares its torque over at most this many wheel units.
            throw Broken(car, nameof(car.ChassisPrefab), $"chassis template '{car.ChassisPrefab}' has {sockets.Count} wheel sockets; a car has at most {CarConstants.MaxWheelsCount}");
        }

        var wheels = ImmutableArray.CreateBuilder<CarBlob.WheelSocket>(sockets.Count);
        for (var i = 0; i < sockets.Count; i++)
        {
            // The zero id is sorted out here because this overload of Ref has no null case and
            // would look it up like any other id.
            var axle = sockets[i].Axle.IsZero
                ? default
                : Ref<WheelAxleBlob, WheelAxleData>(car, $"{nameof(car.ChassisPrefab)} wheel socket {i} axle", sockets[i].Axle);
            wheels.Add(new CarBlob.WheelSocket(sockets[i].LocalTransform, axle));
        }

        return wheels.MoveToImmutable();
    }

    /// <summary>
    /// Keys and values are read as parallel lists, and the entries keep the map's order, on which
    /// CarBlob.GetAxleParameters relies when it returns the first match. Suspension, torque type
    /// and rim site may be null, while the axle itself may not. An authored steering angle of 30
    /// degrees becomes about 0.524 rad.
    /// </summary>
    private ImmutableArray<CarBlob.WheelAxleParameters> BakeAxleMap(DataObject owner, string field, AssetMap<WheelAxleData, WheelAxleParameters> map)
    {
        // MoveToImmutable demands that the count equal the capacity, so each pass must add exactly
        // one entry or throw.
        var result = ImmutableArray.CreateBuilder<CarBlob.WheelAxleParameters>(map.Count);
        for (var i = 0; i < map.Count; i++)
        {
            var entry = $"{field}[{i}]";
            var axle = Ref<WheelAxleBlob, WheelAxleData>(owner, entry + " axle", map.Keys[i], required: true);
            var p = map.Values[i] ?? throw Broken(owner, entry, "the axle has no parameters");
            result.Add(new CarBlob.WheelAxleParameters
            {
                Axle = axle,
                Suspension = Ref<SuspensionBlob, SuspensionData>(owner, entry + "." + nameof(p.Suspension), p.Suspension),
                TorqueType = Ref<WheelTorqueTypeBlob, WheelTorqueTypeData>(owner, entry + "." + nameof(p.TorqueType), p.TorqueType),
                RimSite = Ref<RimSiteBlob, RimSiteData>(owner, entry + "." + nameof(p.RimSite), p.RimSite),
                WheelMaxRadius = p.WheelMaxRadius,
                WheelsMaxWidth = p.WheelsMaxWidth,
                OffsetX = p.OffsetX,

                // Authored in whole degrees; the race steers in radians.
                SteeringAngle = p.SteeringAngle * CarConstants.Deg2Rad,
                SteeringCastor = p.SteeringCastor,
                ConnectedToHandbrake = p.ConnectedToHandbrake,
                SteeringJointOffset = p.SteeringJointOffset.Value,
                SuspensionHeight = p.SuspensionHeight.Value,
                SuspensionMin = p.SuspensionMin.Value,
                SuspensionStrength = p.SuspensionStrength.Value,
                SuspensionDamping = p.SuspensionDamping.Value,
                FrictionMul = p.SideFrictionMul,
                BrakeMul = p.BrakeMul,
            });
        }

        return result.MoveToImmutable();
    }

    /// <summary>
    /// Each rim site carries its own list of axle offsets, so two builders are nested here, and
    /// each must be filled to its exact capacity before it is moved out.
    /// </summary>
    private ImmutableArray<CarBlob.RimSiteParameters> BakeRimSiteMap(CarData car)
    {
        var map = car.RimSiteMap;
        var result = ImmutableArray.CreateBuilder<CarBlob.RimSiteParameters>(map.Count);
        for (var i = 0; i < map.Count; i++)
        {
            var entry = $"{nameof(car.RimSiteMap)}[{i}]";
            var p = map.Values[i] ?? throw Broken(car, entry, "the rim site has no parameters");
            var mods = ImmutableArray.CreateBuilder<CarBlob.WheelAxleMod>(p.AxleMods.Count);
            for (var m = 0; m < p.AxleMods.Count; m++)
            {
                // An offset without an axle could not be matched to anything, so the key is
                // required.
                var axle = Ref<WheelAxleBlob, WheelAxleData>(car, $"{entry}.{nameof(p.AxleMods)}[{m}] axle", p.AxleMods.Keys[m], required: true);
                mods.Add(new CarBlob.WheelAxleMod(axle, p.AxleMods.Values[m].OffsetX.Value));
            }

            result.Add(new CarBlob.RimSiteParameters
            {
                RimSite = Ref<RimSiteBlob, RimSiteData>(car, entry + " rim site", map.Keys[i], required: true),
                OffsetX = p.OffsetX,
                AxleMods = mods.MoveToImmutable(),
            });
        }

        return result.MoveToImmutable();
    }

    /// <summary>
    /// Cockpit data is optional at each level: no cockpit gives CockpitInfo.None, no mirror list an
    /// empty one, and no rear view the default value. Nothing is validated, so this step reports no
    /// broken field.
    /// </summary>
    private static CarBlob.CockpitInfo BakeCockpit(CarData.CockpitInfo? cockpit) => cockpit is null
        ? CarBlob.CockpitInfo.None
        : new CarBlob.CockpitInfo
        {
            ViewPos = cockpit.ViewPos,
            LimitsHor = cockpit.LimitsHor,
            LimitsVer = cockpit.LimitsVer,
            ViewDir = cockpit.ViewDir,
            ZoomViewDirOffset = cockpit.ZoomViewDirOffset,
            ZoomViewPosOffset = cockpit.ZoomViewPosOffset,
            Mirrors = [.. (cockpit.Mirrors ?? []).Select(m => new CarBlob.Mirror(m.ClipDir, m.FOVScale, m.LookAtOffset, m.MeshFrame, m.ReflectionDir, m.Size, m.Pos))],
            Rear = cockpit.Rear is { } r
                ? new CarBlob.Rear(r.HorTransitionEnd, r.HorTransitionStart, r.LimitsVer, r.RollAngle, r.ViewDir, r.ViewPosOffset)
                : default,
        };
}

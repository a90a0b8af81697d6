/*
 * Builds a complete, valid car in an in-memory asset store and serves as the template source for
 * baking it. The constructor adds the pieces in order of dependency and exposes each as a
 * property, so a test can alter one before calling Bake. Bake hands the store and this object to a
 * DataBlobBaker, which asks back for template ids and wheel sockets. Other tests rely on the exact
 * numbers, ids and order set here.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Game.Tests.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Ecs.Blobs;

/// <summary>One small, complete car with every piece it is baked from, in a memory store; change it before baking.</summary>
public sealed class BlobTestData : IEntityTemplateSource
{
    public const string Chassis = "cars/test/chassis";

    /// <summary>
    /// Parts come before whatever refers to them, and the car comes last. Changing a value here
    /// also changes expectations in the baker tests, which compare with converted results.
    /// </summary>
    public BlobTestData()
    {
        Front = Store.Add(new WheelAxleData(), "front axle");
        Rear = Store.Add(new WheelAxleData(), "rear axle");
        Driven = Store.Add(new WheelTorqueTypeData { Default = true }, "driven");
        RimSite = Store.Add(new RimSiteData(), "rim site");
        TireSite = Store.Add(new TireSiteData(), "tire site");
        Material = Store.Add(
            new TireMaterialData
            {
                GripFriction = 1.2f,
                ArcadeSideFriction = 4f,

                // Peaks at 10 degrees and at normalised slip 0.08; the peak search's steps over each range land on both.
                LateralPacejka = Peaked(0, 10, 25),
                ForwardPacejka = Peaked(0, 0.08f, 0.25f),
            },
            "street");
        Tire = Store.Add(new TireData { TireSite = TireSite, Material = Material, Radius = 0.33f, Width = 0.22f, Prefab = "street tire visual" }, "street tire");
        Rim = Store.Add(new RimData { RimSite = RimSite, TireSite = TireSite, Prefab = "steel rim visual" }, "steel rim");
        // Rims and tires name their sites, and the sites name a default rim and tire. The circle
        // can only be closed after both ends exist.
        RimSite.DefaultRim = Rim;
        TireSite.DefaultTire = Tire;
        Suspension = Store.Add(new SuspensionData { Height = 0.1f, ArcadeDamping = 2500, FastDamping = 4100 }, "soft");
        // Speeds are in km/h and times in seconds. The second value of each band is the time spent
        // in that band, so the two add up to 10 s.
        Engine = Store.Add(
            new EngineData
            {
                Arcade = true,
                Speeds = [new EngineData.SpeedInfo(100, 4), new EngineData.SpeedInfo(200, 6)],
                ReverseSpeed = new EngineData.SpeedInfo(36, 3),
            },
            "v6");
        Spoiler = Store.Add(new SpoilerData { MaxSpeed = 180, MaxForce = 5000, Curve = KeyframeCurve.Linear(0, 0, 1, 1) }, "wing");
        // Press times in seconds are baked into speeds by taking the reciprocal, which swaps the
        // ends: 0.25 to 0.5 s becomes 2 to 4 per second.
        Bot = Store.Add(new BotProfileData { PedalsPressTime = new Veltrand.Core.FloatMinMax(0.25f, 0.5f), MaxCorneringG = 2 }, "careful");
        // Roof and gear box are left unset on purpose of coverage: a car may lack them, and they
        // bake to a zero template id and a null reference.
        Car = Store.Add(
            new CarData
            {
                ChassisPrefab = Chassis,
                ChassisMass = 1200,
                DefaultRim = Rim,
                DefaultSuspension = Suspension,
                Engine = Engine,
                Spoiler = Spoiler,
                Bot = Bot,
                SteeringJoystickMappingCurve = KeyframeCurve.Linear(0, 0, 1, 1),
                ReactiveSteeringCurve = KeyframeCurve.Linear(0, 1, 1, 0.3f),
            },
            "test car");
        // The front is entry 0 and the rear entry 1, so an axle added by a test becomes AxleMap[2]
        // in error messages. Each entry leaves some fields unset to exercise their defaults.
        Car.AxleMap.Set(Front, new WheelAxleParameters { SteeringAngle = 30, OffsetX = 0.05f, SuspensionHeight = 0.2f });
        Car.AxleMap.Set(Rear, new WheelAxleParameters { TorqueType = Driven, ConnectedToHandbrake = true, SideFrictionMul = 0.9f });
        // Baked wheels keep this order, front pair first. Only socket 2 sets a rotation and a
        // scale; the others leave them out and must end up with identity and 1.
        Sockets =
        [
            new() { Position = new Vector3(-0.8f, 0, 1.3f), Axle = Front.Guid },
            new() { Position = new Vector3(0.8f, 0, 1.3f), Axle = Front.Guid },
            new() { Position = new Vector3(-0.8f, 0, -1.3f), Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0), Scale = 2, Axle = Rear.Guid },
            new() { Position = new Vector3(0.8f, 0, -1.3f), Axle = Rear.Guid },
        ];
    }

    public InMemoryAssetStore Store { get; } = new();

    public List<ChassisWheelSocketEcs> Sockets { get; }

    public WheelAxleData Front { get; }

    public WheelAxleData Rear { get; }

    public WheelTorqueTypeData Driven { get; }

    public RimSiteData RimSite { get; }

    public TireSiteData TireSite { get; }

    public TireMaterialData Material { get; }

    public TireData Tire { get; }

    public RimData Rim { get; }

    public SuspensionData Suspension { get; }

    public EngineData Engine { get; }

    public SpoilerData Spoiler { get; }

    public BotProfileData Bot { get; }

    public CarData Car { get; }

    /// <summary>
    /// Makes a new baker on each call, so changes to the assets, sockets or templates made
    /// beforehand take effect. Without labels it bakes the assets labelled "data".
    /// </summary>
    public DataBlobSet Bake(string[]? labels = null) => new DataBlobBaker(Store, this).Bake(labels ?? ["data"]);

    /// <summary>Templates by name; the chassis is known from the start.</summary>
    public Dictionary<string, UInt128> Templates { get; } = new() { [Chassis] = 0xc4a551, ["street tire visual"] = 0x7153, ["steel rim visual"] = 0x4141 };

    /// <summary>
    /// An unknown name gives null rather than a zero id, which lets the baker tell a missing
    /// template from a real one.
    /// </summary>
    public UInt128? FindTemplate(string name) => Templates.TryGetValue(name, out var id) ? id : null;

    /// <summary>
    /// Answers for the one test chassis, independently of Templates. A name registered there can
    /// therefore still have no sockets, which the missing chassis case depends on.
    /// </summary>
    public IReadOnlyList<ChassisWheelSocketEcs>? GetWheelSockets(string chassisTemplate) => chassisTemplate == Chassis ? Sockets : null;

    /// <summary>Rises linearly from 0 to 1 at <paramref name="peak"/>, then falls to 0.5 at <paramref name="end"/>.</summary>
    private static KeyframeCurve Peaked(float start, float peak, float end) =>
        new(new CurveKey(start, 0, 0, 1 / (peak - start)), new CurveKey(peak, 1), new CurveKey(end, 0.5f));

    /// <summary>
    /// Wraps an asset in a typed id, with T inferred from the argument.
    /// </summary>
    public static DataId<T> Id<T>(T asset)
        where T : DataObject => new(asset);
}

/*
 * Builds the data blobs of one test car in memory and keeps them in a single list. The constructor
 * loads the starter data and adds the shared parts (axles, tires, rims, suspensions, engine,
 * bots); UseCar then adds the car that ties them together, and Blobs hands the list to a world.
 * The car blob takes the id of the design-data model, so a Record made from the model and a Desc
 * made from the blob mean the same car. Call UseCar before Desc or Blobs, or the description has
 * an empty car reference and the set no car.
 */
using System.Collections.Immutable;
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarBuild;

/// <summary>
/// One test car as blobs made in code, at the values the tests name (radians, kilograms), built from shipped
/// entity templates, and its design-data model in the starter data's skills. Make the car with <see cref="UseCar"/>.
/// </summary>
internal sealed class CarTestData
{
    // Shipped templates the test car is built from.
    public static readonly UInt128 ChassisTemplate = UInt128.Parse("6b1f2c0a9d3e4f5a8b7c6d5e4f3a2b10", System.Globalization.NumberStyles.HexNumber);
    public static readonly UInt128 RoofTemplate = UInt128.Parse("6b1f2c0a9d3e4f5a8b7c6d5e4f3a2b20", System.Globalization.NumberStyles.HexNumber);
    public static readonly UInt128 RimTemplate = UInt128.Parse("6b1f2c0a9d3e4f5a8b7c6d5e4f3a2b40", System.Globalization.NumberStyles.HexNumber);
    public static readonly UInt128 OtherRimTemplate = UInt128.Parse("6b1f2c0a9d3e4f5a8b7c6d5e4f3a2b41", System.Globalization.NumberStyles.HexNumber);
    public static readonly UInt128 TireTemplate = UInt128.Parse("6b1f2c0a9d3e4f5a8b7c6d5e4f3a2b52", System.Globalization.NumberStyles.HexNumber);
    public static readonly UInt128 OtherTireTemplate = UInt128.Parse("6b1f2c0a9d3e4f5a8b7c6d5e4f3a2b51", System.Globalization.NumberStyles.HexNumber);

    /// <summary>
    /// Collects each blob added, in order; the references handed out carry only an id and a name,
    /// so a blob missing here could not be found through them.
    /// </summary>
    private readonly List<DataBlobEntry> _blobs = [];
    /// <summary>
    /// First part of the next generated id. It grows by one per id, so ids differ within an
    /// instance and are the same in each run.
    /// </summary>
    private uint _next = 0x1000;

    public CarTestData()
    {
        // Has to come first: the model made next, and the skill settings that SetSkill reads,
        // depend on the design data being in place.
        DataFixtures.UseStarterData();
        Model = DataFixtures.Make<CarData>("test car");
        Front = AddAxle("front axle");
        Rear = AddAxle("rear axle");
        Driven = Add(new WheelTorqueTypeBlob { Default = true }, "driven");
        NoneTorque = Add(new WheelTorqueTypeBlob(), "no torque");
        // Must be set before the tires are added, because AddTire reads this property; the rims in
        // turn need the tire sites.
        Material = Add(new TireMaterialBlob { SideFriction = 1.2f, GripFriction = 1f }, "street");

        (Tire, TireSite) = AddTire("tire", 0.33f, 0.25f, TireTemplate);
        (OtherTire, OtherTireSite) = AddTire("other tire", 0.36f, 0.3f, OtherTireTemplate);
        (Rim, RimSite) = AddRim("rim", TireSite, RimTemplate);
        (OtherRim, OtherRimSite) = AddRim("other rim", OtherTireSite, OtherRimTemplate);

        // The two suspensions differ in each value, heights 0.1 and 0.2 among them, so a test can
        // tell from a wheel which one was used.
        Suspension = Add(new SuspensionBlob { Height = 0.1f, Length = 0.3f, Spring = 30000, ArbSpring = 5000, Damping = 0.3f, FastDamping = 0.5f, Rebound = 0.4f, DampingThreshold = 0.2f, SoftSpringLength = 0.05f, SoftSpringRate = 90000 }, "soft");
        OtherSuspension = Add(new SuspensionBlob { Height = 0.2f, Length = 0.25f, Spring = 45000, ArbSpring = 7000, Damping = 0.35f, FastDamping = 0.6f, Rebound = 0.45f, DampingThreshold = 0.25f, SoftSpringLength = 0.04f, SoftSpringRate = 120000 }, "stiff");
        Engine = Add(new EngineBlob { Arcade = true, MinRpm = 900, MaxRpm = 7200 }, "v6");
        Spoiler = Add(new SpoilerBlob { MaxSpeed = 50, MaxForce = 3000 }, "wing");
        // The two profiles differ in look-ahead time, 1 against 2, which is enough to tell them
        // apart in a result.
        Bot = Add(new BotProfileBlob { LookAheadTime = 1 }, "careful");
        OtherBot = Add(new BotProfileBlob { LookAheadTime = 2 }, "bold");
    }

    /// <summary>The design-data model of the test car: its skill bases and the id its blob has.</summary>
    public CarData Model { get; }

    /// <summary>
    /// Empty until UseCar runs. Desc copies it, so a description made earlier keeps the empty
    /// reference.
    /// </summary>
    public BlobRef<CarBlob> Car { get; private set; }

    public BlobRef<WheelAxleBlob> Front { get; }

    public BlobRef<WheelAxleBlob> Rear { get; }

    public BlobRef<WheelTorqueTypeBlob> Driven { get; }

    public BlobRef<WheelTorqueTypeBlob> NoneTorque { get; }

    public BlobRef<TireMaterialBlob> Material { get; }

    public BlobRef<TireBlob> Tire { get; }

    public BlobRef<TireSiteBlob> TireSite { get; }

    public BlobRef<TireBlob> OtherTire { get; }

    public BlobRef<TireSiteBlob> OtherTireSite { get; }

    public BlobRef<RimBlob> Rim { get; }

    public BlobRef<RimSiteBlob> RimSite { get; }

    public BlobRef<RimBlob> OtherRim { get; }

    public BlobRef<RimSiteBlob> OtherRimSite { get; }

    public BlobRef<SuspensionBlob> Suspension { get; }

    public BlobRef<SuspensionBlob> OtherSuspension { get; }

    public BlobRef<EngineBlob> Engine { get; }

    public BlobRef<SpoilerBlob> Spoiler { get; }

    public BlobRef<BotProfileBlob> Bot { get; }

    public BlobRef<BotProfileBlob> OtherBot { get; }

    /// <summary>Four sockets at x ±0.8: a steering front axle at z 1.4 and a driven, handbraked rear axle at z −1.2.</summary>
    public ImmutableArray<CarBlob.WheelSocket> FourWheels =>
    [
        Socket(-0.8f, 1.4f, Front), Socket(0.8f, 1.4f, Front), Socket(-0.8f, -1.2f, Rear), Socket(0.8f, -1.2f, Rear),
    ];

    /// <summary>
    /// The front entry names no torque type, which leaves it undriven, and neither entry names a
    /// suspension or a rim site, so the wheels fall back to the car's defaults.
    /// </summary>
    public ImmutableArray<CarBlob.WheelAxleParameters> TwoAxles =>
    [
        new() { Axle = Front, SteeringAngle = 0.5f, FrictionMul = 1f, BrakeMul = 1f },
        new() { Axle = Rear, TorqueType = Driven, ConnectedToHandbrake = true, FrictionMul = 1f, BrakeMul = 0.5f },
    ];

    /// <summary>
    /// The socket's height is 0, so a built wheel's height shows the suspension's contribution
    /// alone.
    /// </summary>
    public static CarBlob.WheelSocket Socket(float x, float z, BlobRef<WheelAxleBlob> axle, Quaternion? rotation = null) =>
        new(new BlobTransform(new Vector3(x, 0f, z), rotation ?? Quaternion.Identity, 1f), axle);

    /// <summary>The test car: four wheels and two axles, a roof, the arcade engine, a spoiler, no bot profile, 1200 kg, unless told otherwise.</summary>
    public CarBlob UseCar(
        ImmutableArray<CarBlob.WheelSocket>? wheels = null,
        ImmutableArray<CarBlob.WheelAxleParameters>? axles = null,
        ImmutableArray<CarBlob.RimSiteParameters>? rimSites = null,
        bool roof = true,
        BlobRef<BotProfileBlob> bot = default,
        bool spoiler = true,
        float mass = 1200f,
        Vector3? inertia = null,
        Vector3? centerOfMass = null,
        bool simpleFrictionCircle = false,
        bool clampFrictions = false)
    {
        // Only null falls back to a default; an empty array is kept as given, which allows a car
        // without wheels or axles.
        var car = new CarBlob
        {
            Mass = mass,
            InertiaTensor = inertia,
            CenterOfMass = centerOfMass,
            Wheels = wheels ?? FourWheels,
            AxleMap = axles ?? TwoAxles,
            RimSiteMap = rimSites ?? [],
            DefaultRim = Rim,
            DefaultSuspension = Suspension,
            Engine = Engine,
            Spoiler = spoiler ? Spoiler : default,
            Bot = bot,
            ChassisPrefab = ChassisTemplate,
            Roof = roof ? RoofTemplate : UInt128.Zero,
            SimpleFrictionCircle = simpleFrictionCircle,
            ClampFrictions = clampFrictions,
        };
        // A later call replaces the earlier car. Without this, two entries would share the model's
        // id.
        _blobs.RemoveAll(b => b.Guid == Model.Guid);
        Car = Add(car, "test car", Model.Guid);
        return car;
    }

    /// <summary>Sets the model's base of one of the skills the settings name.</summary>
    public void SetSkill(Func<SkillsSettings, DataId<SkillData>> skill, double value)
    {
        // The settings instance exists because the constructor has loaded the starter data.
        var id = skill(SkillsSettings.Instance!);
        // Drops the skill's old base before adding the new one, so the list holds one value per
        // skill however often this is called.
        Model.SkillBases = [.. Model.SkillBases.Where(b => b.Skill.Guid != id.Guid), new BaseSkillValue { Skill = id, BaseValue = value }];
    }

    /// <summary>A car record of the model, initialised.</summary>
    public RovakDesc Record()
    {
        // The record points to the design-data model, while Desc points to the blob; both lead to
        // the same id.
        var record = new RovakDesc { CarId = Model, Name = "tester" };
        record.Init(default);
        return record;
    }

    /// <summary>A description of the test car with <paramref name="skills"/> as they are (no record read).</summary>
    public CarDesc Desc(CarSkills skills = default, BlobRef<RimBlob> rim = default, BlobRef<TireBlob> tire = default, BlobRef<BotProfileBlob> bot = default, bool stalker = false) =>
        new() { CarId = Car, RimId = rim, TireId = tire, BotId = bot, Skills = skills, Stalker = stalker };

    /// <summary>
    /// Take the set after the last change to the car, since a world reads it while it is being
    /// constructed.
    /// </summary>
    public DataBlobSet Blobs() => new(["data"], _blobs);

    private BlobRef<T> Add<T>(T blob, string name, Id128? id = null)
        where T : class, IBlobData
    {
        // Callers pass an id when something else must share it: the car its model's, and axles and
        // sites the one stored inside the blob.
        var guid = id ?? NewId();
        _blobs.Add(new DataBlobEntry(guid, DataBaseEcs.TypeHashOf(typeof(T)), blob, name, typeof(T).Name));
        return new BlobRef<T>(guid, name);
    }

    private BlobRef<WheelAxleBlob> AddAxle(string name)
    {
        // The id is made first because it goes both into the blob and into its entry, and the two
        // must match.
        var id = NewId();
        return Add(new WheelAxleBlob { Guid = id, Name = name }, name, id);
    }

    private (BlobRef<TireBlob> Tire, BlobRef<TireSiteBlob> Site) AddTire(string name, float radius, float width, UInt128 template)
    {
        // The tire and its site refer to each other. Making the site's id up front lets the tire
        // name a site that is only added on the next line.
        var siteId = NewId();
        var tire = Add(new TireBlob { TireSite = new BlobRef<TireSiteBlob>(siteId, name + " site"), Material = Material, Radius = radius, Width = width, Prefab = template }, name);
        return (tire, Add(new TireSiteBlob { Guid = siteId, DefaultTire = tire }, name + " site", siteId));
    }

    private (BlobRef<RimBlob> Rim, BlobRef<RimSiteBlob> Site) AddRim(string name, BlobRef<TireSiteBlob> tireSite, UInt128 template)
    {
        // The same circular pair as in AddTire. The rim also names a tire site, through which a
        // wheel with no chosen tire finds its default one.
        var siteId = NewId();
        var rim = Add(new RimBlob { RimSite = new BlobRef<RimSiteBlob>(siteId, name + " site"), TireSite = tireSite, Prefab = template }, name);
        return (rim, Add(new RimSiteBlob { Guid = siteId, DefaultRim = rim }, name + " site", siteId));
    }

    /// <summary>
    /// Only the first part changes: the front axle gets 0x1000, the rear axle 0x1001, and so on in
    /// the order of the constructor's calls.
    /// </summary>
    private Id128 NewId() => new(_next++, 0x7e57, 0xca5, 0x10);
}

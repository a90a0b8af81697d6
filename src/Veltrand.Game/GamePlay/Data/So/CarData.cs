using Veltrand.Core.l10n;
using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// One car model: pictures, category, chassis and its mass, steering, skill bases and maxima, default
/// rim, suspension, engine, spoiler and units, axle and rim-site parameters, drift start, sounds and cockpit.
/// The simulation reads the same data as a baked car blob.
/// </summary>
public partial class CarData : DataObject
{
    [LocalizedText]
    public string Title = string.Empty;

    public string Image = string.Empty;

    public string FullImage = string.Empty;

    public DataId<CarCategoryData> Category;

    /// <summary>Object template of the model shown in the garage.</summary>
    public string GaragePrefab = string.Empty;

    /// <summary>Not read by the game.</summary>
    public string RaceCompanionPrefab = string.Empty;

    /// <summary>The car body with its wheel sockets; baked as the car's entity template.</summary>
    [JsonRequired]
    public string ChassisPrefab = string.Empty;

    /// <summary>Kilograms.</summary>
    [JsonRequired]
    public float ChassisMass;

    /// <summary>Optional override, metres in the body's frame.</summary>
    public OptVector3 CenterOfMass;

    /// <summary>Optional override of the diagonal inertia tensor, kg·m².</summary>
    public OptVector3 InertiaTensor;

    public bool SimpleFrictionCircle;

    public bool ClampFrictions;

    /// <summary>Object template of the roof, built as its own entity.</summary>
    public string Roof = string.Empty;

    /// <summary>Seconds; base of the steering-time skill.</summary>
    public float SteeringTime = 0.4f;

    public KeyframeCurve SteeringJoystickMappingCurve = new();

    /// <summary>km/h; base of the reactive-steering skill.</summary>
    public int ReactiveSteeringMaxSpeed = 300;

    public KeyframeCurve ReactiveSteeringCurve = new();

    /// <summary>Authored skill bases, asked before anything else.</summary>
    public BaseSkillValue[] SkillBases = [];

    /// <summary>The model's maximum of a skill; a missing or 0 entry means the skill's display maximum.</summary>
    public List<MaxSkillValue> SkillMaxes = [];

    /// <summary>Tags that decide which upgrades fit.</summary>
    public DataId<DataObject>[] UpgradeTags = [];

    /// <summary>Rim of a new car; its rim site decides the compatible rims.</summary>
    public DataId<RimData> DefaultRim;

    public DataId<SuspensionData> DefaultSuspension;

    [JsonRequired]
    public DataId<EngineData> Engine;

    /// <summary>Baked, not read by the game.</summary>
    public DataId<GearBoxData> GearBox;

    public DataId<SpoilerData> Spoiler;

    /// <summary>Units installed on a new car instance.</summary>
    public UnitsSet DefaultUnits = new();

    public DataId<BotProfileData> Bot;

    public AssetMap<WheelAxleData, WheelAxleParameters> AxleMap = new();

    public DriftInfo Drift = new();

    /// <summary>Sound event of engine and tires.</summary>
    public string EngineAndTireSound = string.Empty;

    public string CollisionSound = string.Empty;

    public CockpitInfo Cockpit = new();

    /// <summary>Baked, not read by the game.</summary>
    public DataId<DiffLockTypeData> DiffLockType;

    public AssetMap<RimSiteData, RimSiteParameters> RimSiteMap = new();

    /// <summary>Baked, not read by the game.</summary>
    public List<DataId<AddonData>> Addons = [];

    private RimData[]? _compatibleRims;

    /// <summary>Every rim whose rim site is the default rim's; worked out on first use and kept.</summary>
    public IReadOnlyList<RimData> GetCompatibleRims()
    {
        if (_compatibleRims != null)
        {
            return _compatibleRims;
        }

        var site = DefaultRim.Asset?.RimSite ?? default;
        _compatibleRims = site.IsNull ? [] : [.. DataBase.GetAllData<RimData>().Where(r => r.RimSite == site)];
        return _compatibleRims;
    }

    /// <summary>Forgets the kept rim list, as disabling the asset does.</summary>
    public void ResetCaches() => _compatibleRims = null;

    /// <summary>
    /// The model's own base of one of the <see cref="SkillsSettings"/> skills: maximum speed (last speed
    /// band), reactive-steering maximum speed, steering time, time to maximum speed (sum of the bands'
    /// times) and maximum brake force (mass times the brake coefficient, truncated); null for any other.
    /// </summary>
    public double? GetSkillBaseValue(SkillData? skill)
    {
        var skills = SkillsSettings.Instance;
        if (skill == null || skills == null)
        {
            return null;
        }

        var id = skill.Guid;
        if (skills.MaxSpeedSkill.Guid == id)
        {
            var speeds = Engine.Asset?.Speeds;
            return speeds is { Length: > 0 } ? speeds[^1].Speed : null;
        }

        if (skills.ReactiveSteeringMaxSpeed.Guid == id)
        {
            return ReactiveSteeringMaxSpeed;
        }

        if (skills.SteeringTime.Guid == id)
        {
            return SteeringTime;
        }

        if (skills.TimeToMaxSpeed.Guid == id)
        {
            var speeds = Engine.Asset?.Speeds;
            if (speeds is not { Length: > 0 })
            {
                return null;
            }

            double total = 0;
            foreach (var band in speeds)
            {
                total += band.Time;
            }

            return total;
        }

        if (skills.MaxBrakeForce.Guid == id)
        {
            var coefficient = CarBuilderSettings.Instance?.BrakeForceCoefficient ?? 0;
            return (int)(ChassisMass * coefficient);
        }

        return null;
    }
}

using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// What the arcade engine needs of a car: a wheel that takes its torque, and positive speed skills, which the
/// engine's band times and the nitro's speed factors divide by. A car that drives no wheel is a warning (its
/// data may be unfinished); a skill that is not positive is an error.
/// </summary>
public sealed class CarDriveRule : IContentRule
{
    private static readonly string[] Data = ["data"];

    public string Description => "car drive: every car drives a wheel, and its speed skills are positive";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data) || content.ReadProblems.Count > 0)
        {
            // Files that do not read are named by the design-data rule; the rest waits for them.
            return;
        }

        var store = content.Store;
        var cars = store.LoadAll<CarData>(Data).Where(c => c.IsEnabled).ToList();
        if (store.LoadAll<SkillsSettings>(Data).FirstOrDefault() is { } skills)
        {
            CheckSkills(store, cars, skills, problems);
        }

        EntityTemplateIndex? templates;
        try
        {
            templates = Directory.Exists(content.Entities) ? EntityTemplateIndex.FromFolder(content.Entities) : null;
        }
        catch (Exception e) when (e is DataBlobBakeException or EntitySceneException or JsonException or IOException)
        {
            // The entity rule and the bake name a broken template.
            return;
        }

        var noneType = store.LoadAll<CarSettings>(Data).FirstOrDefault()?.NoneWheelTorqueType ?? default;
        foreach (var car in cars)
        {
            if (templates?.GetWheelSockets(car.ChassisPrefab) is { Count: > 0 } sockets
                && !sockets.Any(s => IsDrivenWithoutAllWheelDrive(store, TorqueTypeOf(car, s.Axle, noneType))))
            {
                problems.Add(new ContentProblem(FileOf(store, car), "fields.AxleMap", "no wheel is driven: every axle's torque type is Connectable, or Full, which drives only while all-wheel drive is on")
                {
                    IsWarning = true,
                });
            }
        }
    }

    private static void CheckSkills(FileAssetStore store, List<CarData> cars, SkillsSettings settings, List<ContentProblem> problems)
    {
        var divisors = new[] { settings.MaxSpeedSkill, settings.TimeToMaxSpeed, settings.NitroTimeToMaxSpeed }.Where(s => !s.IsNull).ToList();
        foreach (var skill in divisors)
        {
            // A car model without its own base for the skill races with the skill's; a constant reads no context.
            if (store.Load<SkillData>(skill.Guid.ToString()) is { BaseValue.Kind: PolyValueKind.Value } data
                && data.BaseValue.GetValue(null!) is var value && !(value > 0))
            {
                problems.Add(ContentSet.WithFieldLine(new ContentProblem(FileOf(store, data), "fields.BaseValue", $"the skill must be positive, is {value}")));
            }
        }

        foreach (var car in cars)
        {
            for (var i = 0; i < car.SkillBases.Length; i++)
            {
                var entry = car.SkillBases[i];
                if (divisors.Any(s => s.Guid == entry.Skill.Guid) && !(entry.BaseValue > 0))
                {
                    problems.Add(ContentSet.WithFieldLine(new ContentProblem(FileOf(store, car), $"fields.SkillBases[{i}].BaseValue", $"a speed skill the engine divides by must be positive, is {entry.BaseValue}")));
                }
            }
        }
    }

    private static DataId<WheelTorqueTypeData> TorqueTypeOf(CarData car, Id128 axle, DataId<WheelTorqueTypeData> noneType)
    {
        for (var i = 0; i < car.AxleMap.Count; i++)
        {
            if (!axle.IsZero && car.AxleMap.Keys[i].Guid == axle)
            {
                var type = car.AxleMap.Values[i]?.TorqueType ?? default;
                return type.IsNull ? noneType : type;
            }
        }

        return noneType;
    }

    // A type that cannot be found is the reference check's problem; here it counts as driven, as no flag does.
    private static bool IsDrivenWithoutAllWheelDrive(FileAssetStore store, DataId<WheelTorqueTypeData> type) =>
        type.IsNull || store.Load<WheelTorqueTypeData>(type.Guid.ToString()) is not { } flags || (!flags.Connectable && !flags.Full);

    private static string FileOf(FileAssetStore store, DataObject asset) => store.FindHeader(asset.GuidString)?.FilePath ?? asset.Name;
}

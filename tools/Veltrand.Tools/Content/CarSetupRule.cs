using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// What a car needs to be set up for a race: a mass above the builder's body base (the body's mass is the
/// difference), an inertia override positive on every axis, and a side-friction base other than 0 (the tires'
/// grip is divided by it). A race that meets one of these logs it and keeps a safe value; the check refuses it first.
/// </summary>
public sealed class CarSetupRule : IContentRule
{
    private static readonly string[] StartLabels = ["data", "start"];
    private static readonly string[] DataLabels = ["data"];

    public string Description => "car set-up: masses above the body base, inertia overrides, side-friction bases";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        IReadOnlyList<CarData> cars;
        CarBuilderSettings? builder;
        SkillData? sideFriction;
        try
        {
            var unreadable = content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal);
            var store = new ReadableAssets(content.Store, unreadable);
            cars = store.LoadAll<CarData>(DataLabels);
            builder = store.LoadAll<CarBuilderSettings>(StartLabels).FirstOrDefault();
            var skills = store.LoadAll<SkillsSettings>(StartLabels).FirstOrDefault();
            sideFriction = skills is null || skills.SideFriction.IsNull ? null : store.Load<SkillData>(skills.SideFriction.Guid.ToString());
        }
        catch (AssetLoadException)
        {
            // Not even the headers index; the files' problems say why.
            return;
        }

        foreach (var car in cars)
        {
            var file = content.Store.FindHeader(car.GuidString)?.FilePath ?? content.Data;
            void Report(string field, string message) => problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, "fields." + field, message)));

            // A mass not above 0 is the bake's to refuse.
            if (builder is not null && car.ChassisMass > 0 && !(car.ChassisMass > builder.BaseCarBodyMass))
            {
                Report(nameof(CarData.ChassisMass), string.Format(CultureInfo.InvariantCulture,
                    "{0} kg is not above the car builder's BaseCarBodyMass of {1} kg, which the body's mass leaves out", car.ChassisMass, builder.BaseCarBodyMass));
            }

            if (car.InertiaTensor.Value is { } inertia && !(inertia.X > 0 && inertia.Y > 0 && inertia.Z > 0))
            {
                Report(nameof(CarData.InertiaTensor), string.Format(CultureInfo.InvariantCulture, "{0} must be positive on every axis", inertia));
            }

            if (sideFriction is not null)
            {
                CheckSideFrictionBase(car, sideFriction, Report);
            }
        }
    }

    // The base as a car's skills give it: the model's own entry, else the skill's authored value, at the skill's precision.
    private static void CheckSideFrictionBase(CarData car, SkillData skill, Action<string, string> report)
    {
        for (var i = 0; i < car.SkillBases.Length; i++)
        {
            if (car.SkillBases[i].Skill.Guid == skill.Guid)
            {
                if (Rounded(car.SkillBases[i].BaseValue, skill) == 0)
                {
                    report($"{nameof(CarData.SkillBases)}[{i}].{nameof(BaseSkillValue.BaseValue)}", "the side-friction base must not be 0: the tires' side friction is divided by it");
                }

                return;
            }
        }

        if (skill.BaseValue.Kind == PolyValueKind.Value && Rounded(skill.BaseValue.GetValue(NoContext.Instance), skill) == 0)
        {
            report(nameof(CarData.SkillBases), $"no side-friction base, and the skill '{skill.Name}' gives 0: the tires' side friction is divided by it");
        }
    }

    private static double Rounded(double value, SkillData skill) =>
        Math.Round(value, Math.Clamp(skill.DisplayPrecision, 0, 15), MidpointRounding.ToEven);

    // A constant needs no context.
    private sealed class NoContext : IPolyValueContext
    {
        public static readonly NoContext Instance = new();

        public event PolyValuePropChangedHandler? PolyValuePropChanged
        {
            add { }
            remove { }
        }

        public double GetPropValue(PropData? prop) => 0;

        public double GetSkillValue(SkillData? skill) => 0;
    }
}

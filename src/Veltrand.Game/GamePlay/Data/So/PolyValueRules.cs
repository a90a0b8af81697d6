using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>What the three poly value types share: evaluation of a binding and dropping unused references.</summary>
internal static class PolyValueRules
{
    /// <summary>The context's value for a skill or prop binding; false for a constant or an unknown kind.</summary>
    public static bool TryEvaluateBound(PolyValueKind kind, ref DataId<SkillData> skill, ref DataId<PropData> prop, IPolyValueContext ctx, out double value)
    {
        switch (kind)
        {
            case PolyValueKind.Skill:
                value = ctx.GetSkillValue(skill.Asset);
                return true;
            case PolyValueKind.Prop:
                value = ctx.GetPropValue(prop.Asset);
                return true;
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>A bound whole number: ties go to the even neighbour.</summary>
    public static double RoundBound(double value) => Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Clears the references <paramref name="kind"/> does not use; any other kind changes nothing.</summary>
    public static void DropUnused(PolyValueKind kind, ref DataId<SkillData> skill, ref DataId<PropData> prop)
    {
        switch (kind)
        {
            case PolyValueKind.Value:
                skill = default;
                prop = default;
                break;
            case PolyValueKind.Skill:
                prop = default;
                break;
            case PolyValueKind.Prop:
                skill = default;
                break;
        }
    }
}

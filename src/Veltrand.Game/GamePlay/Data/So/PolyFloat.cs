using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// A float that the designer types in or binds to a skill or a prop of the evaluation context.
/// Evaluating never allocates or logs.
/// </summary>
public struct PolyFloat
{
    [JsonInclude]
    private PolyValueKind _kind;

    [JsonInclude]
    private float _value;

    [JsonInclude]
    private DataId<SkillData> _skill;

    [JsonInclude]
    private DataId<PropData> _prop;

    public PolyFloat(float value)
    {
        _kind = PolyValueKind.Value;
        _value = value;
        _skill = default;
        _prop = default;
    }

    [JsonIgnore]
    public readonly PolyValueKind Kind => _kind;

    [JsonIgnore]
    public readonly DataId<SkillData> Skill => _skill;

    [JsonIgnore]
    public readonly DataId<PropData> Prop => _prop;

    /// <summary>A constant gives its own value; a bound value gives the context's value rounded half to even, so a bound value never has a fraction; an unknown kind gives 0.</summary>
    public float GetValue(IPolyValueContext ctx)
    {
        if (_kind == PolyValueKind.Value)
        {
            return _value;
        }

        return PolyValueRules.TryEvaluateBound(_kind, ref _skill, ref _prop, ctx, out var x) ? (float)PolyValueRules.RoundBound(x) : 0;
    }

    public void Set(float value)
    {
        _kind = PolyValueKind.Value;
        _value = value;
        OnValueChanged();
    }

    public void Set(SkillData? skill)
    {
        _kind = PolyValueKind.Skill;
        _skill = skill;
        OnValueChanged();
    }

    public void Set(PropData? prop)
    {
        _kind = PolyValueKind.Prop;
        _prop = prop;
        OnValueChanged();
    }

    /// <summary>Drops the references the kind does not use; the number is kept.</summary>
    public void OnValueChanged() => PolyValueRules.DropUnused(_kind, ref _skill, ref _prop);
}

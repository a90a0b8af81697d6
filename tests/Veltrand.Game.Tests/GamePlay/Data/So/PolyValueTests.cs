/*
 * Checks how the int, float and double poly values resolve. A stored number is returned directly,
 * while a value bound to a prop or skill asks the context. FakePolyValueContext supplies the
 * answers and counts the questions, which lets the tests tell the two paths apart. Two tests read
 * the structs from JSON through the asset store's serializer options.
 */
using System.Text.Json;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data.So;

public class PolyValueTests
{
    private static readonly SkillData Skill = DataFixtures.Make<SkillData>("skill");
    private static readonly PropData Prop = DataFixtures.Make<PropData>("prop");

    /// <summary>
    /// Midpoints go to the even neighbour: 2.5 gives 2 but 3.5 gives 4, and -2.5 gives -2.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-0.5, 0)]
    [InlineData(-2.5, -2)]
    [InlineData(7.49, 7)]
    public void Int_bound_to_a_prop_rounds_half_to_even(double amount, int expected)
    {
        var value = default(PolyInt);
        value.Set(Prop);

        Assert.Equal(expected, value.GetValue(new FakePolyValueContext { PropValue = amount }));
    }

    [Fact]
    public void Float_constant_keeps_its_fraction_while_a_bound_float_loses_it()
    {
        var constant = new PolyFloat(0.25f);
        var bound = default(PolyFloat);
        bound.Set(Skill);
        var context = new FakePolyValueContext { SkillValue = 0.25 };

        Assert.Equal(0.25f, constant.GetValue(context));
        Assert.Equal(0f, bound.GetValue(context));
        // Two reads but one question: the constant was answered without the context.
        Assert.Equal(1, context.Asked);
    }

    [Fact]
    public void Double_bound_to_a_skill_keeps_the_fraction_and_gets_the_bound_skill()
    {
        var value = default(PolyDouble);
        value.Set(Skill);
        var context = new FakePolyValueContext { SkillValue = 12.375 };

        Assert.Equal(12.375, value.GetValue(context));
        Assert.Same(Skill, context.LastSkill);
    }

    [Fact]
    public void Setting_a_number_forgets_the_prop_but_a_skill_binding_keeps_the_number()
    {
        var value = default(PolyDouble);
        value.Set(Prop);
        // The prop is bound first so that setting the number has a reference to clear.
        value.Set(4.0);
        Assert.Equal(PolyValueKind.Value, value.Kind);
        Assert.True(value.Prop.IsNull);

        value.Set(Skill);
        Assert.True(value.Prop.IsNull);
        Assert.Equal(Skill.Guid, value.Skill.Guid);
    }

    [Fact]
    public void An_unknown_kind_evaluates_to_zero_without_asking_the_context()
    {
        var options = FileAssetStore.CreateSerializerOptions([]);
        // Kind 7 matches no known kind. The stored 5 and the context's 9 both differ from zero, so
        // the expected zero can come from neither of them.
        var value = JsonSerializer.Deserialize<PolyInt>("""{ "_kind": 7, "_value": 5 }""", options);
        var context = new FakePolyValueContext { PropValue = 9, SkillValue = 9 };

        Assert.Equal(0, value.GetValue(context));
        Assert.Equal(0, context.Asked);
    }

    [Fact]
    public void Reads_the_serialized_fields_by_name()
    {
        var options = FileAssetStore.CreateSerializerOptions([]);
        var value = JsonSerializer.Deserialize<PolyFloat>("""{ "_kind": "Value", "_value": 1.5, "_skill": "", "_prop": "" }""", options);

        Assert.Equal(1.5f, value.GetValue(new FakePolyValueContext()));
    }
}

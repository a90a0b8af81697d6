/*
 * Checks that SkillTable.Merge adds up modifiers per skill, orders them by the skill's Guid and
 * returns a table independent of its inputs. The two skills are static and shared by the tests, so
 * no test may change them.
 */
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data.So;

public class SkillTableTests
{
    private static readonly SkillData Speed = DataFixtures.Make<SkillData>("speed");
    private static readonly SkillData Torque = DataFixtures.Make<SkillData>("torque");

    [Fact]
    public void Merge_sums_each_skill_once_sorted_by_skill_id()
    {
        var merged = SkillTable.Merge(
        [
            Table(new SkillTable.SkillMod(Speed, 5, 10)),
            Table(new SkillTable.SkillMod(Torque, 1, 0)),
            Table(new SkillTable.SkillMod(Speed, 2, 5)),
        ]);

        // Speed appears in two tables and sums to 5 + 2 = 7 and 10 + 5 = 15 percent. The expected
        // rows are sorted here too, so the test does not depend on which skill has the lower Guid.
        var expected = new[] { (Speed, 7.0, 15), (Torque, 1.0, 0) }.OrderBy(e => e.Item1.Guid).ToArray();
        Assert.Equal(expected.Length, merged.Mods.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1.Guid, merged.Mods[i].Skill.Guid);
            Assert.Equal(expected[i].Item2, merged.Mods[i].Add);
            Assert.Equal(expected[i].Item3, merged.Mods[i].Percent);
        }
    }

    [Fact]
    public void Merging_nothing_or_empty_tables_gives_an_empty_table()
    {
        Assert.Empty(SkillTable.Merge([]).Mods);
        // A null table is accepted and counts as empty.
        Assert.Empty(SkillTable.Merge([new SkillTable(), null, new SkillTable()]).Mods);
    }

    [Fact]
    public void Adding_modifiers_of_different_skills_fails_naming_both()
    {
        // The plus operator works within one skill, so callers must pair modifiers by skill before
        // adding.
        var error = Assert.Throws<InvalidOperationException>(() => new SkillTable.SkillMod(Speed, 1, 0) + new SkillTable.SkillMod(Torque, 1, 0));

        Assert.StartsWith("Skills are different: speed: ", error.Message);
        Assert.Contains(", torque: ", error.Message);
    }

    [Fact]
    public void A_merge_result_is_a_copy_the_inputs_do_not_share()
    {
        var input = Table(new SkillTable.SkillMod(Speed, 1, 0));
        var merged = SkillTable.Merge([input]);
        // A shared list would show 99 in the input, and a reused result would show it in the
        // second merge.
        merged.Mods[0] = new SkillTable.SkillMod(Speed, 99, 0);

        Assert.Equal(1, input.Mods[0].Add);
        Assert.Equal(1, SkillTable.Merge([input]).Mods[0].Add);
    }

    private static SkillTable Table(params SkillTable.SkillMod[] mods) => new() { Mods = [.. mods] };
}

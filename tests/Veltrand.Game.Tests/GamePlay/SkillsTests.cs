/*
 * Checks how skill values are computed from a base value and the modifier tables stored under
 * string keys. A test makes a skill and a table, puts the table under a key and reads the value
 * back; the last test steps a frame scheduler to see when the shared cache is rebuilt and the
 * change event is raised.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.GamePlay.Data.So;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay;

[Collection(LogCaptureCollection.Name)]
public sealed class SkillsTests
{
    private readonly Skills _skills = new();
    private readonly FakePolyValueContext _context = new();

    public SkillsTests() => _skills.Init(_context, null);

    private static SkillData Skill(double baseValue, int precision = 2) =>
        DataFixtures.Make<SkillData>("skill", s =>
        {
            s.BaseValue = new PolyDouble(baseValue);
            s.DisplayPrecision = precision;
        });

    /// <summary>
    /// The percentage is a whole number, so 20 means 20 % of the base value.
    /// </summary>
    private static SkillTable Table(SkillData skill, double add, int percent) => new() { Mods = [new SkillTable.SkillMod(skill, add, percent)] };

    [Fact]
    public void Modifiers_add_their_amounts_and_percentages_of_the_base()
    {
        var speed = Skill(100);
        _skills.ReplaceTable(Table(speed, 10, 20), "engine");
        _skills.ReplaceTable(Table(speed, 5, 0), "turbo");

        // 100 + 10 + 5, plus 20 % of the base of 100, is 135. Taking the percentage after the
        // amounts would give 138.
        Assert.Equal(135, _skills.GetSkill(speed), 9);

        _skills.ReplaceTable(Table(speed, 4.5, 0), "turbo");
        Assert.Equal(134.5, _skills.GetSkill(speed), 9);
        // The half is not rounded up: 134.5 becomes 134.
        Assert.Equal(134, _skills.GetSkillInt(speed));

        Assert.True(_skills.RemoveTable("engine"));
        Assert.False(_skills.RemoveTable("engine"));
        Assert.Equal(104.5, _skills.GetSkill(speed), 9);
    }

    [Fact]
    public void A_skill_no_table_names_gives_its_base_rounded_to_its_precision()
    {
        // The last kept digit does not go up on a half: 12.345 gives 12.34, and 12.5 without
        // decimals gives 12.
        Assert.Equal(12.34, _skills.GetSkill(Skill(12.345)));
        Assert.Equal(12, _skills.GetSkill(Skill(12.5, precision: 0)));
    }

    [Fact]
    public void The_same_table_under_the_same_key_changes_nothing()
    {
        var speed = Skill(100);
        var table = Table(speed, 1, 0);

        Assert.True(_skills.ReplaceTable(table, "engine"));
        Assert.False(_skills.ReplaceTable(table, "engine"));
        // A null table is refused and does not clear the key; RemoveTable is the way to take a
        // table away.
        Assert.False(_skills.ReplaceTable(null, "engine"));
        Assert.Single(_skills.SkillTables);
    }

    [Fact]
    public void A_skill_based_on_a_skill_based_on_a_skill_stays_at_its_base_with_an_error()
    {
        using var log = new LogCapture();
        var root = Skill(10);
        // A base value may point to one other skill, but not to one that points further. Here top
        // leads to middle and middle to root, one link too many, so top gets no cache entry.
        var middle = DataFixtures.Make<SkillData>("middle", s => s.BaseValue.Set(root));
        var top = DataFixtures.Make<SkillData>("top", s => s.BaseValue.Set(middle));
        _skills.ReplaceTable(Table(top, 1, 0), "a");

        _skills.UpdateSkillsCache(true);

        Assert.DoesNotContain(top, _skills.SkillsCache.Keys);
        Assert.True(log.Contains(LogLevel.Error, "Base value skill cannot modify another skill: skill 'top'"));
    }

    [Fact]
    public void Changes_in_one_step_are_computed_once_a_step_later()
    {
        var scheduler = new FrameScheduler();
        using var installed = scheduler.Install();
        // Made after the scheduler is installed, unlike the shared field, which the constructor
        // has already initialised. The recalculation can then wait for this scheduler's next step.
        var skills = new Skills();
        var changes = 0;
        skills.OnSkillsChange += () => changes++;
        skills.Init(_context, null);
        var speed = Skill(100);

        skills.ReplaceTable(Table(speed, 1, 0), "a");
        skills.ReplaceTable(Table(speed, 2, 0), "b");
        Assert.Equal(0, changes);

        scheduler.Update(TimeSpan.FromMilliseconds(16));
        Assert.Equal(1, changes);
        // Both tables are in the single recalculation: 100 + 1 + 2. The second step has nothing
        // new and raises no event.
        Assert.Equal(103, skills.SkillsCache[speed], 9);
        scheduler.Update(TimeSpan.FromMilliseconds(16));
        Assert.Equal(1, changes);
    }
}

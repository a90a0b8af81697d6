/*
 * Checks the level and part state of CarUnitData and the skill table added up from it. The units
 * are built in code: ThreeLevels makes an authored unit, and Unique turns it into a registered
 * copy, because an authored one refuses writes. The constructor empties CustomCarUnits before each
 * test, since each copy is added to that static registry. The skills and parts below are created
 * once and shared by the tests, which only read them.
 */
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data.So;

[Collection(DataBaseCollection.Name)]
public class CarUnitDataTests
{
    private static readonly SkillData Speed = DataFixtures.Make<SkillData>("speed");
    private static readonly SkillData Score = DataFixtures.Make<SkillData>("score");
    private static readonly CarUnitPartData PartA = DataFixtures.Make<CarUnitPartData>("a");
    private static readonly CarUnitPartData PartB = DataFixtures.Make<CarUnitPartData>("b");
    private static readonly CarUnitPartData PartC = DataFixtures.Make<CarUnitPartData>("c");

    public CarUnitDataTests() => DataBaseEx.CustomCarUnits.Clear();

    /// <summary>
    /// The third case has all its parts installed but stands at level 1 of 0 to 2, so it is not
    /// complete.
    /// </summary>
    [Theory]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    public void Complete_means_the_last_level_with_all_its_parts(int level, bool installAll, bool complete)
    {
        var unit = Unique(ThreeLevels());
        unit.CurrentLevel = level;
        foreach (var slot in unit.CurrentLevelSlots)
        {
            // C# does not let a member be set through a foreach variable of a value type, so the
            // write goes through a local; it still reaches the unit.
            var access = slot;
            access.Installed = installAll;
        }

        Assert.Equal(complete, unit.IsComplete());
    }

    [Fact]
    public void A_unit_whose_levels_have_no_parts_is_complete_at_its_last_level()
    {
        // With no parts there is nothing to install, so only the level decides: false at level 0,
        // true at level 1, the last.
        var unit = Unique(Authored(Level(), Level()));
        Assert.False(unit.IsComplete());

        unit.CurrentLevel = 1;
        Assert.True(unit.IsComplete());
    }

    [Fact]
    public void Writing_the_same_level_keeps_the_flags_and_another_level_resizes_and_clears_them()
    {
        var unit = Unique(ThreeLevels());
        unit.CurrentLevel = 0;
        var first = unit.CurrentLevelSlots[0];
        first.Installed = true;

        // Writing the current level again must not count as a change, or the flag set above would
        // be lost.
        unit.CurrentLevel = 0;
        Assert.Equal([true, false], unit.Desc.Installed);

        // Level 1 has a single part, so the two flags give way to one cleared flag.
        unit.CurrentLevel = 1;
        Assert.Equal([false], unit.Desc.Installed);
    }

    [Fact]
    public void An_authored_unit_refuses_level_and_part_writes()
    {
        var unit = ThreeLevels();

        Assert.Equal("Unit is not unique", Assert.Throws<InvalidOperationException>(() => unit.CurrentLevel = 1).Message);
        // Reading a slot of an authored unit is allowed; only setting its flag throws, and the
        // state checked below stays as it was.
        var slot = unit.CurrentLevelSlots[0];
        Assert.Equal("Unit is not unique", Assert.Throws<InvalidOperationException>(() => slot.Installed = true).Message);
        Assert.Equal(0, unit.Desc.Level);
        Assert.Equal([false, false], unit.Desc.Installed);
    }

    [Fact]
    public void Skill_table_at_level_zero_holds_the_unit_and_its_first_level_only()
    {
        var unit = Unique(ThreeLevels());
        unit.CurrentLevel = 0;

        var mods = unit.GetSkillTable().Mods;

        // Contributions to one skill are merged into one entry, so the unit and its level give two
        // mods, one for Speed and one for Score.
        Assert.Equal(2, mods.Count);
        Assert.Equal(1 + 10, mods.Single(m => m.Skill.Guid == Speed.Guid).Add);
        Assert.Equal(5, mods.Single(m => m.Skill.Guid == Score.Guid).Add);
    }

    [Fact]
    public void Skill_table_counts_lower_levels_whole_and_only_installed_parts_of_the_current_one()
    {
        var unit = Unique(ThreeLevels());
        unit.CurrentLevel = 2;
        // Slot 1 of level 2 holds PartB, worth 200. PartA of that level stays uninstalled, so its
        // 100 must be missing from the sum, while the parts of levels 0 and 1 count although no
        // test step installed them.
        var second = unit.CurrentLevelSlots[1];
        second.Installed = true;

        var speed = unit.GetSkillTable().Mods.Single(m => m.Skill.Guid == Speed.Guid).Add;

        // own 1, level 0: 10 + parts 100 + 200, level 1: 20 + part 300, level 2: 30 + second part 200.
        Assert.Equal(1 + 10 + 100 + 200 + 20 + 300 + 30 + 200, speed);
    }

    [Fact]
    public void Part_lookups_see_only_the_current_level()
    {
        var unit = Unique(ThreeLevels());
        unit.CurrentLevel = 0;
        var slot = unit.CurrentLevelSlots[1];
        slot.Installed = true;

        Assert.True(unit.IsInstalledPartInCurrentLevel(PartB));
        Assert.False(unit.IsInstalledPartInCurrentLevel(PartA));
        // PartC belongs to level 1, so at level 0 it is neither installed nor found, whereas PartA
        // is present but not installed.
        Assert.False(unit.IsInstalledPartInCurrentLevel(PartC));
        Assert.Null(unit.GetPartInfo(PartC));
        Assert.Same(PartB, unit.CurrentLevelSlots[1].Item);
    }

    /// <summary>
    /// Passing null as the state makes the copy start with a clone of the authored Desc.
    /// </summary>
    private static CarUnitData Unique(CarUnitData authored) => DataBaseEx.CreateUniqueCarUnitData(authored, null);

    /// <summary>
    /// PartA and PartB occur in both level 0 and level 2, so a test can tell whether the flags of
    /// the current level are used.
    /// </summary>
    private static CarUnitData ThreeLevels() => Authored(
        Level(10, Part(PartA, 100), Part(PartB, 200)),
        Level(20, Part(PartC, 300)),
        Level(30, Part(PartA, 100), Part(PartB, 200)));

    private static CarUnitData Authored(params CarUnitData.LevelInfo[] levels) => DataFixtures.Make<CarUnitData>("unit", u =>
    {
        u.SkillTable = new SkillTable { Mods = [new SkillTable.SkillMod(Speed, 1, 0)] };
        u.Levels = levels;
        // Installed holds one flag per part of the level in Desc, here level 0, so its length
        // comes from levels[0]; at least one level must be passed.
        u.Desc = new CarUnitData.CarUnitCustomDesc { Level = 0, Installed = new bool[levels[0].Parts.Length] };
    });

    /// <summary>
    /// Each level adds 5 to Score whatever its speed, so the Score total shows how many levels were
    /// counted.
    /// </summary>
    private static CarUnitData.LevelInfo Level(double speed = 0, params CarUnitData.Part[] parts) => new()
    {
        Parts = parts,
        Skills = new SkillTable { Mods = [new SkillTable.SkillMod(Speed, speed, 0), new SkillTable.SkillMod(Score, 5, 0)] },
    };

    private static CarUnitData.Part Part(CarUnitPartData item, double speed) => new()
    {
        Item = item,
        Skills = new SkillTable { Mods = [new SkillTable.SkillMod(Speed, speed, 0)] },
    };
}

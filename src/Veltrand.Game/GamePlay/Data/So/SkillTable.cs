using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Skill modifiers that a prop or a unit level carries; a car's skills sum them over base values.</summary>
public sealed class SkillTable
{
    // Main thread only: Merge shares it for the whole process.
    // One per thread: merges on two threads at once (tests side by side) must not share it.
    [ThreadStatic]
    private static List<SkillMod>? _scratch;

    private static List<SkillMod> Scratch => _scratch ??= [];

    public List<SkillMod> Mods = [];

    /// <summary>
    /// One modifier per skill, summed over <paramref name="tables"/> and sorted by the skill's id.
    /// </summary>
    /// <exception cref="InvalidOperationException">Never for well-formed input; see <see cref="SkillMod.op_Addition"/>.</exception>
    public static SkillTable Merge(IReadOnlyList<SkillTable?> tables)
    {
        try
        {
            Scratch.Clear();
            foreach (var table in tables)
            {
                if (table?.Mods is { } mods)
                {
                    Scratch.AddRange(mods);
                }
            }

            var result = new SkillTable();
            if (Scratch.Count == 0)
            {
                return result;
            }

            // Stable, so equal skills keep their table order (sums do not depend on it, but it stays deterministic).
            var sorted = Scratch.OrderBy(m => m.Skill.Guid).ToArray();
            var kept = 0;
            for (var i = 0; i < sorted.Length; i++)
            {
                if (kept > 0 && sorted[kept - 1].Skill.Guid == sorted[i].Skill.Guid)
                {
                    sorted[kept - 1] += sorted[i];
                }
                else
                {
                    sorted[kept++] = sorted[i];
                }
            }

            result.Mods = [.. sorted.AsSpan(0, kept)];
            return result;
        }
        finally
        {
            Scratch.Clear();
        }
    }

    public struct SkillMod
    {
        public DataId<SkillData> Skill;

        /// <summary>Amount added to the skill's value.</summary>
        public double Add;

        /// <summary>Whole per cent of the skill's base value added.</summary>
        public int Percent;

        public SkillMod(SkillData? skill, double add, int percent)
        {
            Skill = skill;
            Add = add;
            Percent = percent;
        }

        /// <exception cref="InvalidOperationException">"Skills are different: {0}, {1}".</exception>
        public static SkillMod operator +(SkillMod a, SkillMod b)
        {
            if (a.Skill != b.Skill)
            {
                throw new InvalidOperationException($"Skills are different: {a.Skill}, {b.Skill}");
            }

            return new SkillMod { Skill = a.Skill, Add = a.Add + b.Add, Percent = a.Percent + b.Percent };
        }

        public override readonly string ToString() => $"{Skill.Id} +{Add} {Percent}%";
    }
}

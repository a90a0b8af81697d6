using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// The player's level table: the row at position n - 1 describes level n. A player at level n reaches level
/// n + 1 once experience is at least the <see cref="LevelDesc.Exp"/> of the row at position n (the next
/// level's row), and reaching a level grants its row's reward.
/// </summary>
public class LevelsScaleData : DataObject, IDesignDataRules
{
    public List<LevelDesc> LevelsExps = [];

    public IEnumerable<string> CheckRules()
    {
        // The lobby's experience bar spans a row and the one before it.
        if (LevelsExps.Count < 2)
        {
            yield return "LevelsExps: the level table needs at least two rows";
        }

        for (var i = 0; i < LevelsExps.Count; i++)
        {
            if (LevelsExps[i].Level <= 0)
            {
                yield return $"row {i}: Level must be above 0";
            }

            if (i > 0 && LevelsExps[i].Exp <= LevelsExps[i - 1].Exp)
            {
                yield return $"row {i}: Exp {LevelsExps[i].Exp} does not rise above the row before";
            }
        }
    }

    public sealed class LevelDesc
    {
        /// <summary>The level number, for the designer; greater than 0.</summary>
        public int Level;

        /// <summary>Experience at which this row's level is reached.</summary>
        public int Exp;

        public Reward Reward = new();
    }
}

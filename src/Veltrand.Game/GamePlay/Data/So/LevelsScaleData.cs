using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// The player's level table: the row at position n - 1 describes level n; the player leaves level n once
/// experience reaches that row's <see cref="LevelDesc.Exp"/>, and reaching level n grants its reward.
/// </summary>
public class LevelsScaleData : DataObject
{
    public List<LevelDesc> LevelsExps = [];

    public sealed class LevelDesc
    {
        /// <summary>The level number, for the designer; greater than 0.</summary>
        public int Level;

        public int Exp;

        public Reward Reward = new();
    }
}

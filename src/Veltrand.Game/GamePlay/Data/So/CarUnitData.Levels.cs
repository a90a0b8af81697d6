using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

public partial class CarUnitData
{
    /// <summary>One level of a unit: the price of leaving it, its parts and its modifiers.</summary>
    public sealed class LevelInfo
    {
        /// <summary>Price of leaving this level for the next.</summary>
        public CurrencyAmount[] LevelUpPrices = [];

        /// <summary>Items of the player that the level-up uses up besides the price.</summary>
        public PropCount[] LevelUpPlayerProps = [];

        /// <summary>None when the unit's slot is level-independent, otherwise 1 to 10.</summary>
        public Part[] Parts = [];

        public SkillTable Skills = new();

        // Identity, not contents: two equal-looking levels are different levels.
        public override bool Equals(object? obj) => ReferenceEquals(this, obj);

        public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

        public sealed class PropCount
        {
            public DataId<PropData> Prop;

            public int Count;

            public DataId<PropPlacementData> Placement;
        }
    }

    /// <summary>One part position of a level.</summary>
    public sealed class Part
    {
        public DataId<CarUnitPartData> Item;

        /// <summary>Modifiers of the installed part.</summary>
        public SkillTable Skills = new();

        public CurrencyAmount[] InstallPrices = [];
    }

    /// <summary>The player's state of a unique copy: the level and one installed flag per part of it.</summary>
    public sealed class CarUnitCustomDesc
    {
        /// <summary>Index into <see cref="Levels"/>.</summary>
        public int Level;

        public bool[] Installed = [];

        public CarUnitCustomDesc Clone() => new() { Level = Level, Installed = (bool[])(Installed ?? []).Clone() };
    }

    /// <summary>A handle on one part position of the owner's current level.</summary>
    public readonly struct PartAccess
    {
        public PartAccess(CarUnitData owner, int index)
        {
            Owner = owner;
            Index = index;
        }

        public CarUnitData Owner { get; }

        public int Index { get; }

        [JsonIgnore]
        public PropData? Item => Owner.CurrentLevelInfo.Parts[Index].Item.Asset;

        /// <summary>Only a unique owner may change it.</summary>
        /// <exception cref="InvalidOperationException">"Unit is not unique".</exception>
        public bool Installed
        {
            get => Owner.Desc.Installed is { Length: > 0 } flags && Index < flags.Length && flags[Index];
            set => Owner.SetInstalled(Index, value);
        }
    }
}

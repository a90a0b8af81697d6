using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

/// <summary>A grant of prop amounts and whole cars, embedded in design data and granted by the player profile.</summary>
public sealed class Reward
{
    public PropsCount[] Props = [];

    /// <summary>Cars granted; may be null.</summary>
    public CarInstanceTemplate[]? CarTemplates;

    public sealed class PropsCount
    {
        public DataId<PropData> Prop;

        public int Count;

        public CountTypeId CountType;

        [JsonConverter(typeof(JsonStringEnumConverter<CountTypeId>))]
        public enum CountTypeId
        {
            /// <summary><see cref="Count"/> is added to the prop's default placement.</summary>
            Add = 0,

            /// <summary>The amount is raised to the prop's maximum for the player; a prop without a maximum is an error.</summary>
            AddTillMax = 1,

            /// <summary>The amount is raised to the prop's default amount.</summary>
            AddTillDefault = 2,
        }
    }
}

using System.Numerics;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Rim colours; baked, not read by the game.</summary>
public class RimAppearanceNomenclatureData : DataObject
{
    public List<Appearance> Table = [];

    public struct Appearance
    {
        /// <summary>RGBA, 0 to 1.</summary>
        public Vector4 Color;
    }
}

using Veltrand.Core.Data;

namespace Veltrand.GamePlay;

/// <summary>A design-data asset kept for tools ("Car/Create PLayerDebugDisplay"); it has no fields and the game reads none.</summary>
public sealed class PlayerDebugDisplay : DataObject
{
}

using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay;

/// <summary>
/// A car record is also a managed component: the same object rides on its spawn point, its spawn command and
/// its built car, so the race reads and reports the very car the meta-game holds.
/// </summary>
public sealed partial class RovakDesc : IComponentData
{
}

using System.Globalization;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay;

namespace Veltrand.Ecs.Presentation.Systems;

/// <summary>
/// Paired lists of a car's visuals (entities with their intensities, effect objects with their entities) are read
/// to the shorter one's length; a car whose lists differ is named once, in a warning, rather than read past the end.
/// </summary>
internal sealed class CarVisualLists(string what)
{
    private readonly HashSet<Entity> _warned = [];

    public int Count(EntityManager manager, Entity car, int first, int second)
    {
        if (first != second && _warned.Add(car))
        {
            var name = manager.HasComponent<RovakDesc>(car) ? manager.GetComponent<RovakDesc>(car).Name : string.Empty;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[carvisuals] car {0} '{1}': {2} lists of {3} and {4} entries; reading {5}", car, name, what, first, second, Math.Min(first, second)));
        }

        return Math.Min(first, second);
    }
}

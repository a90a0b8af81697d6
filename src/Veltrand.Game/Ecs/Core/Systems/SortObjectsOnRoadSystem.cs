using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Orders every road-bound entity by road position each step, rearmost first, into the two parallel lists of
/// the <see cref="SortedObjectsOnRoadEcs"/> singleton it owns. Only in the race and race-finished states; the
/// lists keep their last content otherwise. Equal positions come in no fixed order. Sorts indices, reuses its
/// storage: nothing is allocated once the arrays have grown to the field.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
[UpdateAfter(typeof(RemoveBotsAtRoadEndSystem))]
public sealed class SortObjectsOnRoadSystem : SystemBase
{
    private readonly CarOnRoadComparer _comparer = new();

    // Made once: sorting through the comparer interface would wrap it in a new delegate every step.
    private readonly Comparison<int> _compare;
    private EntityQuery _carOnRoadQuery = null!;
    private ComponentLookup<RoadBoundEcs> _bound;
    private Entity _singleton;
    private SortedObjectsOnRoadEcs _sorted = null!;
    private Entity[] _entities = new Entity[16];
    private int[] _order = new int[16];

    public SortObjectsOnRoadSystem() => _compare = _comparer.Compare;

    protected override void OnCreate()
    {
        _carOnRoadQuery = Query().WithAll<RoadBoundEcs>().Build();
        _bound = GetComponentLookup<RoadBoundEcs>();
        _sorted = new SortedObjectsOnRoadEcs();
        _singleton = EntityManager.CreateEntity();
        EntityManager.AddComponent(_singleton, _sorted);
        RequireForUpdate(Query().WithAny<RaceState.RaceGameStateTagEcs, RaceFinishedState.RaceFinishedGameStateTagEcs>().Build());
    }

    protected override void OnUpdate()
    {
        var n = _carOnRoadQuery.CalculateEntityCount();
        if (_order.Length < n)
        {
            var size = Math.Max(n, _order.Length * 2);
            _order = new int[size];
            _entities = new Entity[size];
            _comparer.Grow(size);
        }

        var values = _comparer.ObjectsOnRoad;
        var count = 0;
        foreach (var entity in _carOnRoadQuery)
        {
            values[count] = _bound[entity];
            _entities[count] = entity;
            _order[count] = count;
            count++;
        }

        _order.AsSpan(0, count).Sort(_compare);
        _sorted.SortedObjects.Clear();
        _sorted.SortedObjectEntities.Clear();
        for (var i = 0; i < count; i++)
        {
            _sorted.SortedObjects.Add(values[_order[i]]);
            _sorted.SortedObjectEntities.Add(_entities[_order[i]]);
        }
    }

    protected override void OnDestroy()
    {
        _sorted.SortedObjects.Clear();
        _sorted.SortedObjectEntities.Clear();
        if (EntityManager.Exists(_singleton))
        {
            EntityManager.DestroyEntity(_singleton);
        }
    }

    /// <summary>Compares two indices into <see cref="ObjectsOnRoad"/> by road position (not a number below every number).</summary>
    public sealed class CarOnRoadComparer : IComparer<int>
    {
        private RoadBoundEcs[] _objectsOnRoad = new RoadBoundEcs[16];

        public RoadBoundEcs[] ObjectsOnRoad => _objectsOnRoad;

        public int Compare(int x, int y) => _objectsOnRoad[x].CompareTo(_objectsOnRoad[y]);

        internal void Grow(int size) => _objectsOnRoad = new RoadBoundEcs[size];
    }
}

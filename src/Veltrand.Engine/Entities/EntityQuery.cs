using System.Numerics;
using System.Runtime.CompilerServices;

namespace Veltrand.Engine.Entities;

/// <summary>
/// A set of entities described by component types and enabled states, evaluated when iterated. Iteration
/// visits entities in ascending index (deterministic), allocates nothing, and sees each entity as it matches
/// when the iteration reaches it. Structural changes are refused while an enumerator is live.
/// </summary>
public sealed class EntityQuery
{
    private readonly EntityManager _manager;

    // The query as two lists of bit sets, each word of a match set in every required one and in no excluded
    // one, and, when there are any, in one of the any-active ones: a word is worked out at every step of an
    // iteration, so it takes as few loops as the query allows.
    private readonly ulong[][] _required;
    private readonly ulong[][] _excluded;
    private readonly ulong[][] _anyActive;

    internal EntityQuery(EntityManager manager, EntityQueryBuilder builder)
    {
        _manager = manager;
        var disabledType = manager.DisabledStore.Type;
        var namesDisabled = builder.All.Contains(disabledType) || builder.Any.Contains(disabledType) || builder.Present.Contains(disabledType);
        var required = new List<ulong[]> { manager.Alive.Words };
        required.AddRange(builder.All.Select(t => manager.GetStore(t).Active.Words));
        required.AddRange(builder.Present.Select(t => manager.GetStore(t).Present.Words));
        required.AddRange(builder.Disabled.Select(t => manager.GetStore(t).Present.Words));
        var excluded = new List<ulong[]>();
        if (!builder.Templates)
        {
            excluded.Add(manager.TemplateStore.Present.Words);
        }

        if (!(builder.DisabledEntities || namesDisabled))
        {
            excluded.Add(manager.DisabledStore.Present.Words);
        }

        excluded.AddRange(builder.Disabled.Select(t => manager.GetStore(t).Active.Words));
        excluded.AddRange(builder.None.Select(t => manager.GetStore(t).Active.Words));
        excluded.AddRange(builder.Absent.Select(t => manager.GetStore(t).Present.Words));
        _required = [.. required];
        _excluded = [.. excluded];
        _anyActive = [.. builder.Any.Select(t => manager.GetStore(t).Active.Words)];
        Description = Describe(builder);
    }

    /// <summary>The query's types, for messages.</summary>
    public string Description { get; }

    public EntityManager EntityManager => _manager;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ulong Word(int w)
    {
        var word = ulong.MaxValue;
        foreach (var bits in _required)
        {
            word &= bits[w];
        }

        if (word == 0)
        {
            return 0;
        }

        foreach (var bits in _excluded)
        {
            word &= ~bits[w];
        }

        if (_anyActive.Length > 0 && word != 0)
        {
            ulong any = 0;
            foreach (var bits in _anyActive)
            {
                any |= bits[w];
            }

            word &= any;
        }

        return word;
    }

    private int WordCount => (_manager.HighWater + 63) >> 6;

    public bool IsEmpty
    {
        get
        {
            var count = WordCount;
            for (var w = 0; w < count; w++)
            {
                if (Word(w) != 0)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public int CalculateEntityCount()
    {
        var total = 0;
        var count = WordCount;
        for (var w = 0; w < count; w++)
        {
            total += BitOperations.PopCount(Word(w));
        }

        return total;
    }

    public bool Matches(Entity entity) =>
        _manager.Exists(entity) && (Word(entity.Index >> 6) & (1UL << entity.Index)) != 0;

    /// <summary>Iterate with <c>foreach (var entity in query)</c>.</summary>
    public Enumerator GetEnumerator() => new(this);

    public Entity[] ToEntityArray()
    {
        var list = new List<Entity>();
        CopyEntitiesTo(list);
        return [.. list];
    }

    /// <summary>Appends the matching entities to <paramref name="target"/> (no allocation once the list has room).</summary>
    public void CopyEntitiesTo(List<Entity> target)
    {
        var count = WordCount;
        for (var w = 0; w < count; w++)
        {
            var word = Word(w);
            while (word != 0)
            {
                var index = (w << 6) + BitOperations.TrailingZeroCount(word);
                word &= word - 1;
                target.Add(_manager.EntityAt(index));
            }
        }
    }

    /// <summary>The one matching entity. Throws when none or several match.</summary>
    public Entity GetSingletonEntity()
    {
        if (!TryGetSingletonEntity(out var entity, out var found))
        {
            throw new InvalidOperationException(found == 0
                ? $"No entity matches {Description}; a singleton needs exactly one."
                : $"{found} entities match {Description}; a singleton needs exactly one.");
        }

        return entity;
    }

    public bool TryGetSingletonEntity(out Entity entity) => TryGetSingletonEntity(out entity, out _);

    private bool TryGetSingletonEntity(out Entity entity, out int found)
    {
        entity = Entity.Null;
        found = 0;
        var count = WordCount;
        for (var w = 0; w < count; w++)
        {
            var word = Word(w);
            if (word == 0)
            {
                continue;
            }

            found += BitOperations.PopCount(word);
            if (found > 1)
            {
                // Count the rest only for the message.
                for (w++; w < count; w++)
                {
                    found += BitOperations.PopCount(Word(w));
                }

                entity = Entity.Null;
                return false;
            }

            entity = _manager.EntityAt((w << 6) + BitOperations.TrailingZeroCount(word));
        }

        return found == 1;
    }

    public T GetSingleton<T>()
        where T : IComponentData => _manager.GetComponent<T>(GetSingletonEntity());

    public ref T GetSingletonRef<T>()
        where T : struct, IComponentData => ref _manager.GetComponentRef<T>(GetSingletonEntity());

    /// <summary>Enables or disables <typeparamref name="T"/> on every matching entity at once (not structural).</summary>
    public void SetComponentEnabledForAll<T>(bool enabled)
    {
        var type = ComponentType.TypeIndex<T>.Type;
        if (!type.IsEnableable)
        {
            throw new InvalidOperationException($"{type.Name} cannot be enabled or disabled; it does not implement {nameof(IEnableableComponent)}.");
        }

        var store = _manager.GetStore(type);
        var count = WordCount;
        for (var w = 0; w < count; w++)
        {
            var word = Word(w) & store.Present.Words[w];
            while (word != 0)
            {
                var index = (w << 6) + BitOperations.TrailingZeroCount(word);
                word &= word - 1;
                store.SetEnabled(index, enabled);
            }
        }
    }

    private static string Describe(EntityQueryBuilder b)
    {
        var parts = new List<string>();
        void Add(string label, List<ComponentType> types)
        {
            if (types.Count > 0)
            {
                parts.Add($"{label}({string.Join(", ", types.Select(t => t.Name))})");
            }
        }

        Add("all", b.All);
        Add("any", b.Any);
        Add("none", b.None);
        Add("disabled", b.Disabled);
        Add("present", b.Present);
        Add("absent", b.Absent);
        return parts.Count == 0 ? "every entity" : string.Join(" ", parts);
    }

    /// <summary>Visits matching entities in ascending index. Re-evaluates from the current position on each step.</summary>
    public struct Enumerator : IDisposable
    {
        private readonly EntityQuery _query;
        private int _next;
        private Entity _current;
        private bool _live;

        internal Enumerator(EntityQuery query)
        {
            _query = query;
            _next = 0;
            _current = Entity.Null;
            _live = true;
            query._manager.BeginIteration();
        }

        public readonly Entity Current => _current;

        public bool MoveNext()
        {
            var count = _query.WordCount;
            var w = _next >> 6;
            if (w >= count)
            {
                return false;
            }

            var word = _query.Word(w) & (ulong.MaxValue << (_next & 63));
            while (word == 0)
            {
                if (++w >= count)
                {
                    _next = count << 6;
                    return false;
                }

                word = _query.Word(w);
            }

            var index = (w << 6) + BitOperations.TrailingZeroCount(word);
            _next = index + 1;
            _current = _query._manager.EntityAt(index);
            return true;
        }

        public void Dispose()
        {
            if (_live)
            {
                _live = false;
                _query._manager.EndIteration();
            }
        }
    }
}

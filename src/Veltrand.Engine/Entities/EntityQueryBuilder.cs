namespace Veltrand.Engine.Entities;

/// <summary>
/// Describes a query. <c>WithAll</c>: present and enabled; <c>WithAny</c>: at least one of them present and
/// enabled; <c>WithNone</c>: absent or disabled; <c>WithDisabled</c>: present and disabled; <c>WithPresent</c>:
/// present, enabled or not; <c>WithAbsent</c>: not present. Templates and <see cref="Entities.Disabled"/> entities are skipped
/// unless included (a query that names <see cref="Entities.Disabled"/> in all, any or present includes them).
/// </summary>
public sealed class EntityQueryBuilder
{
    private readonly EntityManager _manager;

    internal EntityQueryBuilder(EntityManager manager) => _manager = manager;

    internal List<ComponentType> All { get; } = [];

    internal List<ComponentType> Any { get; } = [];

    internal List<ComponentType> None { get; } = [];

    internal List<ComponentType> Disabled { get; } = [];

    internal List<ComponentType> Present { get; } = [];

    internal List<ComponentType> Absent { get; } = [];

    internal bool Templates { get; private set; }

    internal bool DisabledEntities { get; private set; }

    public EntityQueryBuilder WithAll<T1>() => Add(All, typeof(T1));

    public EntityQueryBuilder WithAll<T1, T2>() => Add(All, typeof(T1), typeof(T2));

    public EntityQueryBuilder WithAll<T1, T2, T3>() => Add(All, typeof(T1), typeof(T2), typeof(T3));

    public EntityQueryBuilder WithAll<T1, T2, T3, T4>() => Add(All, typeof(T1), typeof(T2), typeof(T3), typeof(T4));

    public EntityQueryBuilder WithAll(params Type[] types) => Add(All, types);

    public EntityQueryBuilder WithAny<T1, T2>() => Add(Any, typeof(T1), typeof(T2));

    public EntityQueryBuilder WithAny<T1, T2, T3>() => Add(Any, typeof(T1), typeof(T2), typeof(T3));

    public EntityQueryBuilder WithAny(params Type[] types) => Add(Any, types);

    public EntityQueryBuilder WithNone<T1>() => Add(None, typeof(T1));

    public EntityQueryBuilder WithNone<T1, T2>() => Add(None, typeof(T1), typeof(T2));

    public EntityQueryBuilder WithNone(params Type[] types) => Add(None, types);

    public EntityQueryBuilder WithDisabled<T1>() => Add(Disabled, typeof(T1));

    public EntityQueryBuilder WithPresent<T1>() => Add(Present, typeof(T1));

    public EntityQueryBuilder WithPresent<T1, T2>() => Add(Present, typeof(T1), typeof(T2));

    public EntityQueryBuilder WithPresent(params Type[] types) => Add(Present, types);

    public EntityQueryBuilder WithAbsent<T1>() => Add(Absent, typeof(T1));

    public EntityQueryBuilder WithAbsent(params Type[] types) => Add(Absent, types);

    /// <summary>Also match entity templates.</summary>
    public EntityQueryBuilder IncludeTemplates()
    {
        Templates = true;
        return this;
    }

    /// <summary>Also match entities switched off with <see cref="Entities.Disabled"/>.</summary>
    public EntityQueryBuilder IncludeDisabled()
    {
        DisabledEntities = true;
        return this;
    }

    /// <summary>Builds the query. Cheap to keep; build once (in a system's create step) and iterate every update.</summary>
    public EntityQuery Build() => new(_manager, this);

    private EntityQueryBuilder Add(List<ComponentType> list, params Type[] types)
    {
        foreach (var type in types)
        {
            list.Add(ComponentType.Of(type));
        }

        return this;
    }
}

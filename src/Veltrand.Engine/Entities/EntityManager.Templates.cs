namespace Veltrand.Engine.Entities;

public sealed partial class EntityManager
{
    /// <summary>
    /// Copies an entity, or a template root with every member of its <see cref="LinkedEntityGroup"/>: all
    /// components, buffers and enabled bits, with entity references inside them that point into the group
    /// remapped to the copies. The copies lose <see cref="TemplateTag"/>. Returns the copy of the root.
    /// </summary>
    public Entity Instantiate(Entity source) => InstantiateInto(source, Entity.Null);

    /// <summary>Instantiates with <paramref name="reservedRoot"/> (a slot reserved by a command buffer) as the copy of the root.</summary>
    internal Entity InstantiateInto(Entity source, Entity reservedRoot)
    {
        AssertStructuralChangeAllowed();
        AssertExists(source);
        Entity[] members;
        if (LinkedStore.Has(source.Index))
        {
            ref var slot = ref LinkedStore.GetSlot(source.Index);
            members = slot.Items.AsSpan(0, slot.Length).ToArray().Select(l => l.Value).Where(Exists).ToArray();
            if (!members.Contains(source))
            {
                members = [source, .. members];
            }
        }
        else
        {
            members = [source];
        }

        var map = new Dictionary<Entity, Entity>(members.Length);
        foreach (var member in members)
        {
            if (member == source && !reservedRoot.IsNull)
            {
                ActivateReserved(reservedRoot);
                map[member] = reservedRoot;
            }
            else
            {
                map[member] = CreateEntity();
            }
        }

        Entity Remap(Entity e) => map.TryGetValue(e, out var copy) ? copy : e;
        foreach (var member in members)
        {
            var copy = map[member];
            foreach (var store in _stores)
            {
                if (store is not null && store.Has(member.Index) && store != TemplateStore)
                {
                    store.CopyWithin(member.Index, copy.Index, Remap);
                }
            }
        }

        return map[source];
    }
}

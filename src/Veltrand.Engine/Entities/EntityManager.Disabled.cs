namespace Veltrand.Engine.Entities;

public sealed partial class EntityManager
{
    /// <summary>True while the entity is alive and not switched off with <see cref="Disabled"/>.</summary>
    public bool IsEnabled(Entity entity) => Exists(entity) && !DisabledStore.Has(entity.Index);

    /// <summary>
    /// Switches <paramref name="entity"/> on (clears <see cref="Disabled"/>) or off (sets it); with
    /// <paramref name="withLinkedEntities"/>, every member of its <see cref="LinkedEntityGroup"/> as well (the
    /// group's own members, not their groups). A structural change; a dead entity is ignored.
    /// </summary>
    public void SetEnabled(Entity entity, bool enabled, bool withLinkedEntities)
    {
        AssertStructuralChangeAllowed();
        if (!Exists(entity))
        {
            return;
        }

        SetEnabledOne(entity.Index, enabled);
        if (!withLinkedEntities || !LinkedStore.Has(entity.Index))
        {
            return;
        }

        ref var slot = ref LinkedStore.GetSlot(entity.Index);
        foreach (var member in slot.Items.AsSpan(0, slot.Length))
        {
            if (Exists(member.Value))
            {
                SetEnabledOne(member.Value.Index, enabled);
            }
        }
    }

    private void SetEnabledOne(int index, bool enabled)
    {
        if (enabled)
        {
            DisabledStore.Remove(index);
        }
        else
        {
            DisabledStore.Add(index);
        }
    }
}

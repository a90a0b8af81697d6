using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// The handle by which the presentation and the interface address a car: a small object attached to the car
/// entity once it is built, carried by the car's events. Two tokens are equal when they name the same entity
/// index (the version is not kept).
/// </summary>
public sealed class EntityToken : IComponentData, IEquatable<EntityToken>
{
    /// <summary>The car entity's index; −1 in a new token.</summary>
    public int Entity = -1;

    public static bool operator ==(EntityToken? a, EntityToken? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(EntityToken? a, EntityToken? b) => !(a == b);

    public bool Equals(EntityToken? other) => other is not null && (ReferenceEquals(this, other) || Entity == other.Entity);

    public override bool Equals(object? obj) => obj is not null && (ReferenceEquals(this, obj) || (obj.GetType() == GetType() && Equals((EntityToken)obj)));

    public override int GetHashCode() => Entity;

    public override string ToString() => Entity.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

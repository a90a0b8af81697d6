namespace Veltrand.GamePlay.SaveSystem;

/// <summary>
/// Marks a private field as part of its owner's record in the save file. Public fields of a storable type
/// are stored without it; <see cref="NotStoredAttribute"/> leaves a public field out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute
{
}

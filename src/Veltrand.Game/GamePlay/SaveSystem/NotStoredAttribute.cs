namespace Veltrand.GamePlay.SaveSystem;

/// <summary>Leaves a public field out of its owner's record in the save file.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute
{
}

namespace Veltrand.GamePlay.Data.XvClasses;

/// <summary>The sub-folder of the files of a loadable class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class XvClassKindAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;
}

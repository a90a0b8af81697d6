namespace Veltrand.Core.l10n;

/// <summary>Marks a text field of a data asset as a localizable text (its value is a lookup key). No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LocalizedTextAttribute : Attribute
{
    /// <summary>Name of a member that says whether the field is localized.</summary>
    public string? LocalizeIf { get; set; }

    /// <summary>A note for translators.</summary>
    public string? Hint { get; set; }
}

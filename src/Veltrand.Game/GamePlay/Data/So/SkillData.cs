using Veltrand.Core.l10n;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>One car skill (speed, torque, steering, ...).</summary>
public class SkillData : DataObject
{
    /// <summary>Localization key.</summary>
    [LocalizedText]
    public string Title = string.Empty;

    public string Icon = string.Empty;

    /// <summary>The maximum that bars and comparisons show.</summary>
    public PolyDouble DisplayMaxValue;

    public string Suffix = string.Empty;

    /// <summary>Decimals of the shown base value (ties to even).</summary>
    public int DisplayPrecision;

    public string Format = string.Empty;

    [LocalizedText]
    public string Description = string.Empty;

    /// <summary>The skill's value when a car gives none.</summary>
    public PolyDouble BaseValue;

    /// <summary>Car score one unit of the skill is worth.</summary>
    public double CarScorePerUnit;
}

namespace Veltrand.GamePlay.Data.So;

/// <summary>Raised when the amount of a prop in its default placement changes in a context.</summary>
public delegate void PolyValuePropChangedHandler(PropData prop, double before, double after);

/// <summary>Where poly values bound to skills or props are evaluated: the player profile or one car.</summary>
public interface IPolyValueContext
{
    /// <summary>The context's amount of the prop in its default placement; null is passed on as it is.</summary>
    double GetPropValue(PropData? prop);

    /// <summary>The context's value of the skill; null is passed on as it is.</summary>
    double GetSkillValue(SkillData? skill);

    event PolyValuePropChangedHandler? PolyValuePropChanged;
}

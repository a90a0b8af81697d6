namespace Veltrand.Core;

/// <summary>The ranges from which a <see cref="CoolDown"/> is drawn: <see cref="Cd"/> waiting, <see cref="Hu"/> active.</summary>
public struct CoolDownRange
{
    /// <summary>Range of the waiting phase, seconds.</summary>
    public FloatMinMax Cd;

    /// <summary>Range of the active phase, seconds.</summary>
    public FloatMinMax Hu;

    public CoolDownRange(FloatMinMax cd, FloatMinMax hu)
    {
        Cd = cd;
        Hu = hu;
    }

    /// <summary>
    /// A timer from three draws in this order: d1 from <see cref="Cd"/>, d2 from <see cref="Cd"/>, d3 from
    /// <see cref="Hu"/>; cool for d2, then hot for d3. Advances <paramref name="random"/> three times.
    /// </summary>
    public readonly CoolDown NextRandom(ref XorShiftRandom random)
    {
        // The first draw only keeps the random sequence as it always was; the active phase is measured from
        // the cool draw, so every timer gets its hot window.
        _ = Cd.NextRandom(ref random);
        var cool = Cd.NextRandom(ref random);
        var hot = Hu.NextRandom(ref random);
        return CoolDown.Create(cool, hot);
    }
}

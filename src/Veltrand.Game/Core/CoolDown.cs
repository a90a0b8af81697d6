namespace Veltrand.Core;

/// <summary>
/// A timer that is first cool (waiting) while <see cref="Cool"/> &gt; 0, then hot (active) while
/// <see cref="Hot"/> &gt; 0, then neither. Both count seconds from the same moment; the caller counts them
/// down with <see cref="Decrement"/>.
/// </summary>
public struct CoolDown
{
    /// <summary>Seconds left of the waiting phase.</summary>
    public float Cool;

    /// <summary>Seconds left until the end of the active phase, counted from the same moment as <see cref="Cool"/>.</summary>
    public float Hot;

    public CoolDown(float cool, float hot)
    {
        Cool = cool;
        Hot = hot;
    }

    public readonly bool IsCool => Cool > 0f;

    /// <summary>Not cool (NaN counts as not cool) and <see cref="Hot"/> &gt; 0.</summary>
    public readonly bool IsHot => !(Cool > 0f) && Hot > 0f;

    /// <summary>Cool for <paramref name="cd"/> seconds, then hot for <paramref name="hu"/> seconds.</summary>
    public static CoolDown Create(float cd, float hu) => new(cd, cd + hu);

    /// <inheritdoc cref="Create"/>
    public void Setup(float cd, float hu)
    {
        Cool = cd;
        Hot = cd + hu;
    }

    /// <summary>Both timers fall by <paramref name="deltaTime"/> (and keep falling below 0).</summary>
    public void Decrement(float deltaTime)
    {
        Cool -= deltaTime;
        Hot -= deltaTime;
    }

    public override readonly string ToString() => $"CoolDown(cool {Cool}, hot {Hot})";
}

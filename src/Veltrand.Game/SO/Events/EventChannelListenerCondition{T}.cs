using Veltrand.Engine.Scenes;

namespace Veltrand.SO.Events;

/// <summary>Answers only the raises whose value stands in the relation <see cref="compare"/> to <see cref="compareTo"/>.</summary>
public abstract class EventChannelListenerCondition<T> : EventChannelListener<T>
    where T : IComparable<T>
{
#pragma warning disable IDE1006 // The designers' field names.
    [SerializeField]
    public Compare compare = Compare.Equal;

    [SerializeField]
    public T compareTo = default!;
#pragma warning restore IDE1006

    public override void OnEventRaised(T value)
    {
        if (Holds(compare, Math.Sign(value.CompareTo(compareTo))))
        {
            responseEvent.Invoke(value);
        }
    }

    /// <summary>Whether a three-way comparison (-1, 0, +1) satisfies <paramref name="relation"/>; an unknown relation never does.</summary>
    public static bool Holds(Compare relation, int order) => relation switch
    {
        Compare.Less => order < 0,
        Compare.Equal => order == 0,
        Compare.LessEqual => order <= 0,
        Compare.Greater => order > 0,
        Compare.NotEqual => order != 0,
        Compare.GreaterEqual => order >= 0,
        _ => false,
    };
}

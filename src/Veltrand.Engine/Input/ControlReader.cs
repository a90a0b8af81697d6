using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>Where a control's value lies in its device's state array and how it is made from it.</summary>
internal readonly record struct ControlReader(ControlReaderKind Kind, int A, int B = 0, int C = 0, int D = 0, int Count = 1)
{
    public static ControlReader Direct(int offset, int count = 1) => new(ControlReaderKind.Direct, offset, Count: count);

    public Vector4 Read(float[] state) => Kind switch
    {
        ControlReaderKind.Direct => Count switch
        {
            1 => new Vector4(state[A], 0, 0, 0),
            2 => new Vector4(state[A], state[A + 1], 0, 0),
            3 => new Vector4(state[A], state[A + 1], state[A + 2], 0),
            _ => new Vector4(state[A], state[A + 1], state[A + 2], state[A + 3]),
        },
        ControlReaderKind.Positive => new Vector4(MathF.Max(0f, state[A]), 0, 0, 0),
        ControlReaderKind.Negative => new Vector4(MathF.Max(0f, -state[A]), 0, 0, 0),
        ControlReaderKind.Difference => new Vector4(state[A] - state[B], 0, 0, 0),
        _ => new Vector4(state[A] - state[B], state[C] - state[D], 0, 0),
    };

    /// <summary>Only plain values can be written; derived ones (a stick's half, a d-pad's vector) follow their sources.</summary>
    public bool TryWrite(float[] state, Vector4 value)
    {
        if (Kind != ControlReaderKind.Direct)
        {
            return false;
        }

        for (var i = 0; i < Count; i++)
        {
            state[A + i] = value[i];
        }

        return true;
    }
}

internal enum ControlReaderKind
{
    /// <summary>Count floats from A on.</summary>
    Direct,

    /// <summary>max(0, state[A]): the upper half of an axis.</summary>
    Positive,

    /// <summary>max(0, −state[A]): the lower half of an axis.</summary>
    Negative,

    /// <summary>state[A] − state[B].</summary>
    Difference,

    /// <summary>(state[A] − state[B], state[C] − state[D]).</summary>
    DifferenceVector,
}

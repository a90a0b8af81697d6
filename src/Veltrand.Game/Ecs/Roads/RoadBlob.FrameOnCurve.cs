using System.Numerics;
using Veltrand.CoreGamePlay;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Roads;

public sealed partial class RoadBlob
{
    /// <summary>
    /// The road frame at a road distance (world space): the point, the unit direction, the upward normal in the
    /// direction's vertical plane, the horizontal right, and the usable half-widths to each side.
    /// </summary>
    public struct FrameOnCurve
    {
        public PosOnSpline PosOnSpline;
        public Vector3 Position;
        public NormVec3 Dir;
        public NormVec3 Normal;
        public NormVec3 RightDir;
        public float LeftExtent;
        public float RightExtent;

        /// <summary>
        /// The signed lateral limit on the inside of a turn, <paramref name="safeSide"/> metres in from the edge:
        /// right of the line for a right turn (turn ≥ 0), left (negative) otherwise; never past the line.
        /// </summary>
        public readonly float GetInnerExtent(float turn, float safeSide) =>
            turn >= 0f ? NonNegative(RightExtent - safeSide) : -NonNegative(LeftExtent - safeSide);

        /// <summary>The signed lateral limit on the outside of a turn; see <see cref="GetInnerExtent"/>.</summary>
        public readonly float GetOuterExtent(float turn, float safeSide) =>
            turn >= 0f ? -NonNegative(LeftExtent - safeSide) : NonNegative(RightExtent - safeSide);

        /// <summary><see cref="Position"/> moved <paramref name="shift"/> metres to the right (negative: left).</summary>
        public readonly Vector3 GetSidePoint(float shift) => Position + (RightDir * shift);

        // A NaN difference counts as 0 (MathF.Max would pass the NaN on).
        private static float NonNegative(float value) => value > 0f ? value : 0f;
    }
}

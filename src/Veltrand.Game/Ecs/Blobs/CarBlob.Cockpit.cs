/*
 * Groups a car's cockpit view data into init-only values without logic: CockpitInfo holds the
 * camera vectors and look limits, and nests the mirrors and the rear-view record.
 */
using System.Collections.Immutable;
using System.Numerics;

namespace Veltrand.Ecs.Blobs;

public sealed partial class CarBlob
{
    /// <summary>Cockpit camera and mirrors, carried for a cockpit view.</summary>
    public sealed class CockpitInfo
    {
        /// <summary>
        /// One shared instance, with zero vectors and no mirrors, usable in place of null.
        /// </summary>
        public static readonly CockpitInfo None = new();

        public Vector3 ViewPos { get; init; }

        /// <summary>Horizontal look limits.</summary>
        public Vector2 LimitsHor { get; init; }

        /// <summary>Vertical look limits.</summary>
        public Vector2 LimitsVer { get; init; }

        public Vector3 ViewDir { get; init; }

        public Vector3 ZoomViewDirOffset { get; init; }

        public Vector3 ZoomViewPosOffset { get; init; }

        /// <summary>
        /// Starts empty because a default ImmutableArray throws when enumerated.
        /// </summary>
        public ImmutableArray<Mirror> Mirrors { get; init; } = [];

        /// <summary>
        /// A struct, so when unset it reads as all zeros, not null.
        /// </summary>
        public Rear Rear { get; init; }
    }

    public readonly record struct Mirror(
        Vector3 ClipDir,
        float FOVScale,
        Vector3 LookAtOffset,
        string MeshFrame,
        Vector3 ReflectionDir,
        Vector2 Size,
        Vector3 Pos);

    public readonly record struct Rear(
        float HorTransitionEnd,
        float HorTransitionStart,
        Vector2 LimitsVer,
        float RollAngle,
        Vector3 ViewDir,
        Vector3 ViewPosOffset);
}

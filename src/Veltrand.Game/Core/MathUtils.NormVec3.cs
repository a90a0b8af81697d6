using System.Globalization;
using System.Numerics;

namespace Veltrand.Core;

public static partial class MathUtils
{
    /// <summary>
    /// A 3-vector meant to be of unit length, made only by normalising (<see cref="Normalized"/>,
    /// <see cref="CreateFromNorm"/>). The default value is "not created" (<see cref="IsCreated"/>).
    /// </summary>
    public readonly struct NormVec3 : IEquatable<NormVec3>
    {
        private readonly Vector3 _vector;

        /// <summary>Stores <paramref name="vector"/> unchanged; the makers use it.</summary>
        private NormVec3(Vector3 vector) => _vector = vector;

        public Vector3 V => _vector;

        public float X => _vector.X;

        public float Y => _vector.Y;

        public float Z => _vector.Z;

        /// <summary>v × (1 / |v|), always; a zero vector gives non-finite components.</summary>
        public static NormVec3 Normalized(Vector3 v)
        {
            var inverse = 1f / MathF.Sqrt((v.X * v.X) + (v.Y * v.Y) + (v.Z * v.Z));
            return new NormVec3(new Vector3(v.X * inverse, v.Y * inverse, v.Z * inverse));
        }

        /// <summary>Takes <paramref name="v"/> unchanged when |1 − |v|²| ≤ 0.0001, else normalises it.</summary>
        public static NormVec3 CreateFromNorm(Vector3 v)
        {
            var lengthSq = (v.X * v.X) + (v.Y * v.Y) + (v.Z * v.Z);
            return MathF.Abs(1f - lengthSq) > 0.0001f ? Normalized(v) : new NormVec3(v);
        }

        /// <summary>The same as <see cref="CreateFromNorm"/>.</summary>
        public static NormVec3 ReinterpretAsNorm(Vector3 v) => CreateFromNorm(v);

        /// <summary>True when any component differs from 0.</summary>
        public bool IsCreated() => _vector.X != 0f || _vector.Y != 0f || _vector.Z != 0f;

        public static implicit operator Vector3(NormVec3 n) => n._vector;

        public static Vector3 operator *(NormVec3 n, float s) => n._vector * s;

        public static Vector3 operator *(float s, NormVec3 n) => n._vector * s;

        public static Vector3 operator /(NormVec3 n, float s) => n._vector / s;

        public static NormVec3 operator -(NormVec3 n) => new(-n._vector);

        public bool Equals(NormVec3 other) => _vector.Equals(other._vector);

        public override bool Equals(object? obj) => obj is NormVec3 other && Equals(other);

        public override int GetHashCode() => _vector.GetHashCode();

        public static bool operator ==(NormVec3 a, NormVec3 b) => a.Equals(b);

        public static bool operator !=(NormVec3 a, NormVec3 b) => !a.Equals(b);

        /// <summary>"new Vector3(1f, 0f, 0f)".</summary>
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"new Vector3({_vector.X}f, {_vector.Y}f, {_vector.Z}f)");
    }
}

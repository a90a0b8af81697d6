using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;

namespace Veltrand.Engine.UI.Animation;

/// <summary>
/// One property of one object over a clip: keys in time order, eased between neighbours, held before the first and
/// after the last. <see cref="Path"/> finds the object under the animator's ("" for the animator's own).
/// </summary>
public sealed class ClipTrack
{
    [SerializeField]
    public string Path { get; set; } = string.Empty;

    [SerializeField]
    public ClipProperty Property { get; set; }

    [SerializeField]
    public Ease Ease { get; set; }

    [SerializeField]
    public List<ClipKey> Keys { get; set; } = [];

    /// <summary>The value at <paramref name="time"/>; zero without keys.</summary>
    public Vector4 Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0)
        {
            return Vector4.Zero;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time < b.Time)
            {
                var a = keys[i - 1];
                var span = b.Time - a.Time;
                var t = span > 0f ? Easing.Evaluate(Ease, (time - a.Time) / span) : 1f;
                return Vector4.Lerp(a.Value, b.Value, t);
            }
        }

        return keys[^1].Value;
    }
}

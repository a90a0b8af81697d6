using System.Globalization;
using System.Text;

namespace Veltrand.Desktop;

/// <summary>
/// Frame work times of a measured run: the first <see cref="BareFrames"/> frames are bare (the window presents a
/// cleared frame and nothing else), the rest run the scene. <see cref="Write"/> ends the log with both medians, the
/// scene's 99th percentile and the ratio of the scene's median to the bare one.
/// </summary>
public sealed class FrameLog
{
    public const int BareFrames = 120;

    private readonly List<double> _bare = new(BareFrames);
    private readonly List<double> _scene = new(4096);

    /// <summary>Whether frame <paramref name="frame"/> (from 0) is a bare one.</summary>
    public static bool IsBare(int frame) => frame < BareFrames;

    public void Add(int frame, double milliseconds) => (IsBare(frame) ? _bare : _scene).Add(milliseconds);

    /// <summary>The value below which <paramref name="fraction"/> of the sorted values lie (nearest rank); NaN for none.</summary>
    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>The middle value, the mean of the two middle ones for an even count; NaN for none.</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        var half = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[half] : (sorted[half - 1] + sorted[half]) / 2;
    }

    /// <summary>The log's text: one line per frame, then the summary lines.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        for (var i = 0; i < _bare.Count; i++)
        {
            text.Append(c, $"frame {i} bare {_bare[i]:0.000} ms\n");
        }

        for (var i = 0; i < _scene.Count; i++)
        {
            text.Append(c, $"frame {_bare.Count + i} scene {_scene[i]:0.000} ms\n");
        }

        var bare = Median(_bare);
        var scene = Median(_scene);
        text.Append(c, $"bare median {bare:0.000} ms\n");
        text.Append(c, $"scene median {scene:0.000} ms\n");
        text.Append(c, $"scene p99 {Percentile(_scene, 0.99):0.000} ms\n");
        text.Append(c, $"ratio scene/bare {scene / bare:0.00}\n");
        return text.ToString();
    }

    /// <summary>Writes <see cref="Format"/> to <paramref name="path"/> through a temporary file, so a reader never sees half a log.</summary>
    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var temporary = full + ".tmp";
        File.WriteAllText(temporary, Format());
        File.Move(temporary, full, overwrite: true);
    }
}

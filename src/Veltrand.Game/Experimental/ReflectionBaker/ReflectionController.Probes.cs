using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Experimental.ReflectionBaker;

public sealed partial class ReflectionController
{
    /// <summary>The group for <paramref name="target"/>: group 0 unless a later group contains it with a priority as high (a later one wins a tie).</summary>
    public int ChooseGroup(Vector3 target)
    {
        var chosen = 0;
        for (var i = 1; i < ReflectionProbesGroups.Count; i++)
        {
            var group = ReflectionProbesGroups[i];
            if (group.Bounds.Contains(target) && group.Priority >= ReflectionProbesGroups[chosen].Priority)
            {
                chosen = i;
            }
        }

        return chosen;
    }

    /// <summary>
    /// Probes per atlas side for <paramref name="probes"/> images of <paramref name="resolution"/> pixels: the side
    /// is the smallest power of two whose square holds them all. 0 for no probes or no resolution.
    /// </summary>
    public static int ProbesPerSide(int resolution, int probes)
    {
        if (resolution <= 0 || probes <= 0)
        {
            return 0;
        }

        var e = (int)Math.Floor(Math.Log2(Math.Sqrt((double)resolution * resolution * probes) - 1));
        var side = 1 << (e + 1);
        return side / resolution;
    }

    /// <summary>The two probes nearest <paramref name="target"/> by list index, nearest first; both 0 for a single probe.</summary>
    public static (int First, int Second) NearestTwo(IReadOnlyList<ReflectionProbe> probes, Vector3 target)
    {
        if (probes.Count == 1)
        {
            return (0, 0);
        }

        float Distance(int i) => Vector3.Distance(ProbePosition(probes[i]), target);
        var (first, second) = Distance(1) < Distance(0) ? (1, 0) : (0, 1);
        var firstDistance = Distance(first);
        var secondDistance = Distance(second);
        for (var i = 2; i < probes.Count; i++)
        {
            var d = Distance(i);
            if (d < firstDistance)
            {
                (second, secondDistance) = (first, firstDistance);
                (first, firstDistance) = (i, d);
            }
            else if (d < secondDistance)
            {
                (second, secondDistance) = (i, d);
            }
        }

        return (first, second);
    }

    /// <summary>
    /// How far the reflection of <paramref name="probe"/> has faded at <paramref name="target"/>: 0 inside its box,
    /// 1 at its blend distance outside and beyond; with no blend distance, 0 inside and 1 outside.
    /// </summary>
    public static float Weight(ReflectionProbe probe, Vector3 target)
    {
        var distance = MathF.Sqrt(probe.Bounds.SqrDistance(target));
        if (!(probe.BlendDistance > 0f))
        {
            return distance > 0f ? 1f : 0f;
        }

        return Math.Clamp(distance / probe.BlendDistance, 0f, 1f);
    }

    private static Vector3 ProbePosition(ReflectionProbe probe) => probe.SceneObject.Position + probe.Center;

    private void UpdateProbes(Vector3 target)
    {
        var globals = SceneObject.Manager.Rendering.Globals;
        var index = ChooseGroup(target);
        var group = ReflectionProbesGroups[index];
        var probes = group.ProbesToBake;
        var laidOut = probes.Count > 0 && group.SingleProbeResolution > 0;
        if (index != CurrentGroupIndex)
        {
            CurrentGroupIndex = index;
            globals.SetTexture(AtlasGlobal, group.AtlasFor(MoodAtlasIndex));
            if (group.UseDirectSize)
            {
                globals.SetVector(LayoutGlobal, new Vector4(group.Rows, group.Columns, 0, 0));
            }
            else if (laidOut)
            {
                var k = ProbesPerSide(group.SingleProbeResolution, probes.Count);
                globals.SetVector(LayoutGlobal, new Vector4(k, k, 0, 0));
            }
        }

        if (!laidOut)
        {
            return;
        }

        var (first, second) = NearestTwo(probes, target);
        FirstProbePosAndIndex = new Vector4(ProbePosition(probes[first]), first);
        SecondProbePosAndIndex = new Vector4(ProbePosition(probes[second]), second);
        FirstProbeBBAndWeight = new Vector4(probes[first].Bounds.Size, Weight(probes[first], target));
        SecondProbeBBAndWeight = new Vector4(probes[second].Bounds.Size, Weight(probes[second], target));
        globals.SetVector(FirstProbeGlobal, FirstProbePosAndIndex);
        globals.SetVector(SecondProbeGlobal, SecondProbePosAndIndex);
        globals.SetVector(FirstBoxGlobal, FirstProbeBBAndWeight);
        globals.SetVector(SecondBoxGlobal, SecondProbeBBAndWeight);
    }
}

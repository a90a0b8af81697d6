/*
 * Folds many progress providers into one fraction, byte count and text, working through the groups
 * in list order. Reading the fraction is what drives the state: it moves the group index past
 * finished groups and banks their bytes. The byte count and the text use that index without moving
 * it, so they stay on a finished group until the fraction is read again.
 */
namespace Veltrand.Core;

/// <summary>
/// Progress of groups of steps run one group after another: each group counts as an equal share, a group's
/// progress is its slowest member's. The current group advances only when <see cref="Progress"/> is read.
/// </summary>
public sealed class CompositeProgress : IProgressProvider
{
    private readonly IReadOnlyList<IReadOnlyList<IProgressProvider>> _providerGroups;
    private int _currentGroupIndex;
    private long _prevGroupsDownloadedBytes;

    public CompositeProgress(IReadOnlyList<IReadOnlyList<IProgressProvider>> providerGroups)
    {
        // The list is kept by reference, so groups added to it later would change each group's
        // share but not the byte total summed below.
        _providerGroups = providerGroups;
        BytesToDownload = providerGroups.Sum(g => g.Sum(p => p.BytesToDownload));
    }

    /// <summary>Set by the owner.</summary>
    public AsyncOperationStatus ProgressStatus { get; set; }

    /// <summary>Every provider's bytes, summed once at construction.</summary>
    public long BytesToDownload { get; }

    public float Progress
    {
        get
        {
            if (_providerGroups.Count == 0)
            {
                return 1f;
            }

            // Loops so that one read can pass several finished groups. With four groups, the first
            // finished and the second at 0.5, the result is (1 + 0.5) / 4 = 0.375.
            while (_currentGroupIndex < _providerGroups.Count)
            {
                var group = _providerGroups[_currentGroupIndex];
                var progress = GroupProgress(group);
                if (!IsApproximatelyOne(progress))
                {
                    return (_currentGroupIndex + progress) / _providerGroups.Count;
                }

                // Bytes are banked just before the index moves, so each group is added once; its
                // later changes are not seen.
                _prevGroupsDownloadedBytes += group.Sum(p => p.DownloadedBytes);
                _currentGroupIndex++;
            }

            return 1f;
        }
    }

    public long DownloadedBytes
    {
        get
        {
            if (_providerGroups.Count == 0)
            {
                return 0;
            }

            return _currentGroupIndex < _providerGroups.Count
                ? _prevGroupsDownloadedBytes + _providerGroups[_currentGroupIndex].Sum(p => p.DownloadedBytes)
                : _prevGroupsDownloadedBytes;
        }
    }

    public string? ProgressText
    {
        get
        {
            if (_currentGroupIndex >= _providerGroups.Count)
            {
                return null;
            }

            foreach (var provider in _providerGroups[_currentGroupIndex])
            {
                var p = provider.Progress;
                if (p < 1f && !IsApproximatelyOne(p))
                {
                    return provider.ProgressText;
                }
            }

            return null;
        }
    }

    /// <summary>The smallest member progress; 0 for an empty group.</summary>
    internal static float GroupProgress(IReadOnlyList<IProgressProvider> group)
    {
        if (group.Count == 0)
        {
            return 0f;
        }

        var min = float.MaxValue;
        foreach (var provider in group)
        {
            min = Math.Min(min, provider.Progress);
        }

        return min;
    }

    /// <summary>
    /// Near 1 the tolerance is 1e-6: 0.9999995 passes, 0.99999 does not. NaN fails the comparison,
    /// so it never counts as finished.
    /// </summary>
    internal static bool IsApproximatelyOne(float p) =>
        Math.Abs(1f - p) < Math.Max(1e-6f * Math.Max(Math.Abs(p), 1f), float.Epsilon * 8f);
}

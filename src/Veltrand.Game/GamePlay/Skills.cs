using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

/// <summary>
/// A car's skill values: base values (from a function, else the skill's own) plus the summed modifiers of
/// every table installed, cached until a table or the context changes. A change schedules one recompute a
/// main-loop step later; reading a value while dirty recomputes at once, so no read is ever stale.
/// Main thread only.
/// </summary>
public sealed class Skills
{
    private readonly List<SkillTableSite> _skillTables = [];
    private readonly Dictionary<SkillData, double> _skillsCache = [];
    private readonly Dictionary<SkillData, (double Add, int Percent)> _sums = [];
    private readonly Action _scheduledUpdate;
    private readonly PolyValuePropChangedHandler _onContextChanged;

    private bool _dirty = true;
    private bool _dirtyNotSkillDependant = true;
    private bool _updateScheduled;
    private FrameScheduler? _scheduler;
    private Func<SkillData, double?>? _baseValueFunc;
    private IPolyValueContext? _polyValueContext;

    public Skills()
    {
        _scheduledUpdate = RunScheduledUpdate;
        _onContextChanged = (_, _, _) => SetDirty();
    }

    /// <summary>Raised after every recompute.</summary>
    public event Action? OnSkillsChange;

    public IReadOnlyDictionary<SkillData, double> SkillsCache => _skillsCache;

    /// <summary>The tables in the order they were added.</summary>
    public IReadOnlyList<SkillTableSite> SkillTables => _skillTables;

    /// <summary>Keeps the context and the base values, drops every table and marks the values dirty.</summary>
    public void Init(IPolyValueContext context, Func<SkillData, double?>? baseValueFunc)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_polyValueContext != null)
        {
            _polyValueContext.PolyValuePropChanged -= _onContextChanged;
        }

        _polyValueContext = context;
        _baseValueFunc = baseValueFunc;
        context.PolyValuePropChanged += _onContextChanged;
        _skillTables.Clear();
        _skillsCache.Clear();
        SetDirty();
    }

    /// <summary>Puts <paramref name="table"/> in place of every table of <paramref name="key"/>; false when that very pair is there already.</summary>
    public bool ReplaceTable(SkillTable? table, object key, bool sendEvent = true)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (table == null || _skillTables.Contains(new SkillTableSite(key, table)))
        {
            return false;
        }

        RemoveSites(key);
        _skillTables.Add(new SkillTableSite(key, table));
        SetDirty();
        return true;
    }

    /// <summary>Removes every table of <paramref name="key"/>; false when it had none.</summary>
    public bool RemoveTable(object key, bool sendEvent = true)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!RemoveSites(key))
        {
            return false;
        }

        SetDirty();
        return true;
    }

    public double GetSkill(SkillData skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        if (_dirty)
        {
            UpdateSkillsCache(true);
        }

        return _skillsCache.TryGetValue(skill, out var value) ? value : GetSkillBase(skill);
    }

    public float GetSkillFloat(SkillData skill) => (float)GetSkill(skill);

    public int GetSkillInt(SkillData skill) => (int)Math.Round(GetSkill(skill), MidpointRounding.ToEven);

    /// <summary>The base value without modifiers, rounded to the skill's display precision (ties to even).</summary>
    public double GetSkillBase(SkillData skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var value = _baseValueFunc?.Invoke(skill) ?? (_polyValueContext == null ? 0 : skill.BaseValue.GetValue(_polyValueContext));
        return Math.Round(value, Math.Clamp(skill.DisplayPrecision, 0, 15), MidpointRounding.ToEven);
    }

    /// <summary>Marks the values dirty and schedules a recompute.</summary>
    public void SetDirty()
    {
        _dirty = true;
        _dirtyNotSkillDependant = true;
        // Only from the main thread: a bot's car built elsewhere has its values computed when read.
        if (!_updateScheduled && MainThread.Current is { IsMainThread: true } scheduler)
        {
            _updateScheduled = true;
            _scheduler = scheduler;
            _scheduler.Post(_scheduledUpdate);
        }
    }

    /// <summary>Recomputes the cache while it is dirty: skills with plain base values first, then those based on another skill.</summary>
    public void UpdateSkillsCache(bool sendEvent)
    {
        // A skill based on another skill reads it while the first pass is done: that read must not start again.
        if (!_dirty || !_dirtyNotSkillDependant)
        {
            return;
        }

        _sums.Clear();
        foreach (var site in _skillTables)
        {
            foreach (var mod in site.Table.Mods)
            {
                if (mod.Skill.Asset is not { } skill)
                {
                    continue;
                }

                var sum = _sums.GetValueOrDefault(skill);
                _sums[skill] = (sum.Add + mod.Add, sum.Percent + mod.Percent);
            }
        }

        _skillsCache.Clear();
        foreach (var (skill, (add, percent)) in _sums)
        {
            if (skill.BaseValue.Kind != PolyValueKind.Skill)
            {
                _skillsCache[skill] = add + ((1 + (percent / 100.0)) * GetSkillBase(skill));
            }
        }

        _dirtyNotSkillDependant = false;
        foreach (var (skill, (add, percent)) in _sums)
        {
            if (skill.BaseValue.Kind != PolyValueKind.Skill)
            {
                continue;
            }

            if (skill.BaseValue.Skill.Asset is { BaseValue.Kind: PolyValueKind.Skill })
            {
                Log.Error("Base value skill cannot modify another skill: skill '" + skill.Name + "'");
                continue;
            }

            _skillsCache[skill] = add + ((1 + (percent / 100.0)) * GetSkillBase(skill));
        }

        _sums.Clear();
        _dirty = false;
        if (sendEvent)
        {
            OnSkillsChange?.Invoke();
        }
    }

    private void RunScheduledUpdate()
    {
        _updateScheduled = false;

        // A scheduler that nobody pumps any more hands its work to the thread pool: not ours to run there.
        if (_scheduler is not { IsMainThread: true })
        {
            return;
        }

        try
        {
            UpdateSkillsCache(true);
        }
        catch (Exception e)
        {
            Log.Exception("[skills] the deferred update failed: " + e.Message, e);
        }
    }

    private bool RemoveSites(object key)
    {
        var removed = false;
        for (var i = _skillTables.Count - 1; i >= 0; i--)
        {
            if (Equals(_skillTables[i].Key, key))
            {
                _skillTables.RemoveAt(i);
                removed = true;
            }
        }

        return removed;
    }

    /// <summary>One table and the prop or unit it comes from; equal when both are.</summary>
    public readonly record struct SkillTableSite(object Key, SkillTable Table);
}

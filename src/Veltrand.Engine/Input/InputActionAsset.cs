using System.Collections;

namespace Veltrand.Engine.Input;

/// <summary>
/// One instance of an input-action document: its maps, actions and bindings over a device set, with its own
/// enabled state and its own memory of the controls. Its owner advances it with <see cref="Update"/> at the
/// owner's cadence (the car input once per fixed step, a view once per frame); every phase change and handler
/// happens there. Two instances of one document never share state. Main thread only; an update allocates
/// nothing while the devices stay the same.
/// </summary>
public sealed partial class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> _maps = [];
    private readonly List<BoundBinding> _bound = [];
    private readonly InputDevices _source;
    private IReadOnlyList<InputDevice>? _devices;
    private InputBinding? _bindingMask;
    private int _resolvedVersion = -1;
    private bool _dirty = true;

    private InputActionAsset(string name, InputDevices source)
    {
        Name = name;
        _source = source;
    }

    public string Name { get; }

    public IReadOnlyList<InputActionMap> Maps => _maps;

    /// <summary>The devices the instance reads: the device set's (also ones that come later) unless set to a list of them.</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => _devices;
        set
        {
            _devices = value;
            _dirty = true;
        }
    }

    /// <summary>Only bindings that pass the mask are live; null (the default) lets every binding through.</summary>
    public InputBinding? BindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            _dirty = true;
        }
    }

    /// <summary>Control schemes: none, since our documents define none.</summary>
    public IReadOnlyList<string> ControlSchemes { get; } = [];

    /// <summary>Every binding of every map, in asset order.</summary>
    public IEnumerable<InputBinding> Bindings => _maps.SelectMany(m => m.Bindings);

    public bool IsDisposed { get; private set; }

    /// <summary>Enables every map.</summary>
    public void Enable()
    {
        foreach (var map in _maps)
        {
            map.Enable();
        }
    }

    public void Disable()
    {
        foreach (var map in _maps)
        {
            map.Disable();
        }
    }

    /// <summary>
    /// Reads the devices as they are now and runs the phase changes and handlers of every enabled action. Call it
    /// once per update of the owner; a device state that has not changed since performs nothing again.
    /// </summary>
    public void Update()
    {
        if (IsDisposed)
        {
            return;
        }

        EnsureResolved();
        foreach (var map in _maps)
        {
            foreach (var action in map.ActionList)
            {
                action.BeginUpdate();
            }
        }

        foreach (var map in _maps)
        {
            foreach (var action in map.ActionList)
            {
                action.Evaluate();
            }
        }
    }

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        var byId = Guid.TryParse(nameOrId, out var id);
        foreach (var map in _maps)
        {
            if (string.Equals(map.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || (byId && map.Id == id))
            {
                return map;
            }
        }

        return throwIfNotFound ? throw new ArgumentException($"No action map '{nameOrId}' in asset '{Name}'", nameof(nameOrId)) : null;
    }

    /// <summary>An action by "Map/Action", by its name in any map (the first map first), or by its id ("{…}" or bare).</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        var slash = nameOrId.IndexOf('/');
        if (slash >= 0)
        {
            var inMap = FindActionMap(nameOrId[..slash])?.FindAction(nameOrId[(slash + 1)..]);
            if (inMap != null)
            {
                return inMap;
            }
        }
        else
        {
            var byId = Guid.TryParse(nameOrId, out var id);
            foreach (var map in _maps)
            {
                foreach (var action in map.ActionList)
                {
                    if ((byId && action.Id == id) || string.Equals(action.Name, nameOrId, StringComparison.OrdinalIgnoreCase))
                    {
                        return action;
                    }
                }
            }
        }

        return throwIfNotFound ? throw new ArgumentException($"No action '{nameOrId}' in asset '{Name}'", nameof(nameOrId)) : null;
    }

    /// <summary>The index, within its action's bindings, of the first binding that passes <paramref name="mask"/>; −1 when none does.</summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        ArgumentNullException.ThrowIfNull(mask);
        foreach (var map in _maps)
        {
            foreach (var a in map.ActionList)
            {
                for (var i = 0; i < a.Bindings.Count; i++)
                {
                    if (mask.Matches(a.Bindings[i]))
                    {
                        action = a;
                        return i;
                    }
                }
            }
        }

        action = null;
        return -1;
    }

    public bool Contains(InputAction action) => action != null && action.ActionMap.Asset == this;

    public IEnumerator<InputAction> GetEnumerator() => _maps.SelectMany(m => m.Actions).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Disables everything (canceling what is in progress); the instance reads nothing afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        Disable();
        IsDisposed = true;
    }

    public override string ToString() => Name;

    /// <summary>Looks the bindings' controls up again when the devices, the device list or the mask changed.</summary>
    internal void EnsureResolved()
    {
        if (!_dirty && _resolvedVersion == _source.Version)
        {
            return;
        }

        var devices = _devices ?? _source.All;
        foreach (var bound in _bound)
        {
            bound.Resolve(devices);
            bound.Live = _bindingMask == null || _bindingMask.Matches(bound.Binding);
        }

        // A composite is live while any of its parts is.
        foreach (var bound in _bound)
        {
            if (bound.Composite != CompositeKind.None && bound.Parts.Count > 0)
            {
                bound.Live = bound.Parts.Exists(p => p.Live);
            }
        }

        _resolvedVersion = _source.Version;
        _dirty = false;
    }
}

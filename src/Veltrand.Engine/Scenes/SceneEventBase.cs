using System.Reflection;
using System.Text.Json;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Scenes;

/// <summary>
/// A list of calls that scene data wires to a component's event: each call names a target object of the same file,
/// one of its components and a public method of it taking nothing, one bool or the raised value, with an optional fixed
/// argument: a bool, or a number for a method taking a float. In a file:
/// <code>
/// "Locked": [ { "target": { "ref": "hud" }, "component": "CursorIcon", "method": "Show", "argument": true } ]
/// </code>
/// The methods are bound when the component is built, so raising the event allocates nothing. A call that throws
/// is logged with the tag "[scene]" and the calls after it still run. Main thread only.
/// </summary>
public abstract class SceneEventBase
{
    private readonly List<(Action<bool>? Call, string Name, Delegate? Source)> _calls = [];
    private int _raising;
    private bool _removedWhileRaising;

    /// <summary>How many calls the event makes.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var (call, _, _) in _calls)
            {
                count += call == null ? 0 : 1;
            }

            return count;
        }
    }

    /// <summary>Adds a call made in code (the calls of the file come first).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _calls.Add((_ => listener(), listener.Method.Name, listener));
    }

    /// <summary>Removes every call of <paramref name="listener"/> added in code; a listener may remove itself while it runs.</summary>
    public void RemoveListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            if (!Equals(_calls[i].Source, listener))
            {
                continue;
            }

            if (_raising > 0)
            {
                // Dropped after the raise, so the calls still to run keep their places.
                _calls[i] = (null, _calls[i].Name, null);
                _removedWhileRaising = true;
            }
            else
            {
                _calls.RemoveAt(i);
            }
        }
    }

    private protected void Add(Action<bool> call, string name) => _calls.Add((call, name, null));

    private protected void Raise(bool value)
    {
        _raising++;
        try
        {
            for (var i = 0; i < _calls.Count; i++)
            {
                var (call, name, _) = _calls[i];
                if (call == null)
                {
                    continue;
                }

                try
                {
                    call(value);
                }
                catch (Exception e)
                {
                    Log.Exception($"[scene] event call {name} failed: {e.Message}", e);
                }
            }
        }
        finally
        {
            if (--_raising == 0 && _removedWhileRaising)
            {
                _removedWhileRaising = false;
                _calls.RemoveAll(static c => c.Call == null);
            }
        }
    }

    /// <summary>Whether a raised bool reaches the methods that take one and give no fixed argument.</summary>
    private protected abstract bool PassesValue { get; }

    /// <summary>The type of the raised value a file's method may take; a fixed argument is always a bool.</summary>
    private protected virtual Type ValueType => typeof(bool);

    /// <summary>Adds a file's call to a method that takes the raised value.</summary>
    private protected virtual void AddPassing(MethodInfo method, Component target, string name) =>
        Add(method.CreateDelegate<Action<bool>>(target), name);

    /// <summary>Reads a file's list of calls into <paramref name="type"/>; with a checking resolver the targets are only checked.</summary>
    internal static SceneEventBase Read(JsonElement e, Type type, SceneValues.IResolver resolver)
    {
        var result = (SceneEventBase)Activator.CreateInstance(type)!;
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new SceneValues.ValueException("expected an array of calls ({\"target\": {\"ref\": \"id\"}, \"component\": \"Type\", \"method\": \"Name\"})");
        }

        var index = 0;
        foreach (var item in e.EnumerateArray())
        {
            try
            {
                result.ReadCall(item, resolver);
            }
            catch (SceneValues.ValueException ve)
            {
                throw new SceneValues.ValueException($"call {index}: {ve.Message}");
            }

            index++;
        }

        return result;
    }

    private void ReadCall(JsonElement item, SceneValues.IResolver resolver)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new SceneValues.ValueException("must be an object with target, component and method");
        }

        JsonElement? target = null;
        string? componentName = null;
        string? methodName = null;
        bool? argument = null;
        float? number = null;
        foreach (var property in item.EnumerateObject())
        {
            switch (property.Name)
            {
                case "target":
                    target = property.Value;
                    break;
                case "component":
                    componentName = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                    break;
                case "method":
                    methodName = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                    break;
                case "argument":
                    switch (property.Value.ValueKind)
                    {
                        case JsonValueKind.True or JsonValueKind.False:
                            argument = property.Value.GetBoolean();
                            break;
                        case JsonValueKind.Number when property.Value.TryGetSingle(out var n) && float.IsFinite(n):
                            number = n;
                            break;
                        default:
                            throw new SceneValues.ValueException("'argument' must be true, false or a number");
                    }

                    break;
                default:
                    throw new SceneValues.ValueException($"unknown key '{property.Name}' (expected target, component, method, argument)");
            }
        }

        if (target is null || string.IsNullOrEmpty(componentName) || string.IsNullOrEmpty(methodName))
        {
            throw new SceneValues.ValueException("needs a target, a component type name and a method name");
        }

        if (!ComponentTypes.TryResolve(componentName, out var componentType, out var problem))
        {
            throw new SceneValues.ValueException(problem);
        }

        var valueType = number.HasValue ? typeof(float) : argument.HasValue ? typeof(bool) : ValueType;
        var method = FindMethod(componentType, methodName, valueType, wantsValue: argument.HasValue || number.HasValue || PassesValue)
            ?? throw new SceneValues.ValueException(
                $"{componentType.Name} has no public method {methodName}() or {methodName}({TypeName(valueType)}) returning nothing");
        var takesBool = method.GetParameters().Length == 1;
        if (number is { } fixedNumber)
        {
            if (!takesBool)
            {
                throw new SceneValues.ValueException($"{componentType.Name}.{methodName} takes no number: give it no \"argument\"");
            }

            if (SceneValues.Read(target.Value, componentType, resolver) is Component numbered)
            {
                var call = method.CreateDelegate<Action<float>>(numbered);
                Add(_ => call(fixedNumber), $"{componentType.Name}.{methodName} on '{numbered.SceneObject.Path}'");
            }

            return;
        }

        if (takesBool && argument is null && !PassesValue)
        {
            throw new SceneValues.ValueException($"{componentType.Name}.{methodName} takes a bool: give it an \"argument\"");
        }

        if (SceneValues.Read(target.Value, componentType, resolver) is not Component component)
        {
            return;
        }

        var name = $"{componentType.Name}.{methodName} on '{component.SceneObject.Path}'";
        if (!takesBool)
        {
            var call = method.CreateDelegate<Action>(component);
            Add(_ => call(), name);
        }
        else if (argument is { } fixedValue)
        {
            var call = method.CreateDelegate<Action<bool>>(component);
            Add(_ => call(fixedValue), name);
        }
        else
        {
            AddPassing(method, component, name);
        }
    }

    private static string TypeName(Type type) => type == typeof(bool) ? "bool" : type.Name;

    private static MethodInfo? FindMethod(Type type, string name, Type valueType, bool wantsValue)
    {
        MethodInfo? plain = null;
        MethodInfo? withValue = null;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != name || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition || method.IsSpecialName)
            {
                continue;
            }

            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                plain = method;
            }
            else if (parameters.Length == 1 && parameters[0].ParameterType == valueType)
            {
                withValue = method;
            }
        }

        return wantsValue ? withValue ?? plain : plain ?? withValue;
    }
}

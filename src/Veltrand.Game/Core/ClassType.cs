namespace Veltrand.Core;

/// <summary>
/// Which class to make: <typeparamref name="T"/> itself or a class derived from it.
/// The default value holds no class.
/// </summary>
public readonly struct ClassType<T> : IEquatable<ClassType<T>>
    where T : class
{
    private readonly Type? _type;

    private ClassType(Type type) => _type = type;

    /// <summary>The stored class; null for the default value.</summary>
    public Type? Type => _type;

    /// <summary><typeparamref name="T"/> itself.</summary>
    public static ClassType<T> Create() => new(typeof(T));

    /// <summary><paramref name="t"/>, which must be <typeparamref name="T"/> or derive from it.</summary>
    /// <exception cref="ArgumentException">"Type {t} must derive from {T}".</exception>
    public static ClassType<T> Create(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!typeof(T).IsAssignableFrom(t))
        {
            throw new ArgumentException($"Type {t} must derive from {typeof(T)}", nameof(t));
        }

        return new ClassType<T>(t);
    }

    /// <summary>A new object of the stored class, made with its parameterless constructor.</summary>
    /// <exception cref="InvalidOperationException">The value holds no class.</exception>
    public T Instantiate()
    {
        if (_type is null)
        {
            throw new InvalidOperationException($"ClassType<{typeof(T).Name}> holds no class to instantiate");
        }

        return (T)Activator.CreateInstance(_type)!;
    }

    public bool Equals(ClassType<T> other) => _type == other._type;

    public override bool Equals(object? obj) => obj is ClassType<T> other && Equals(other);

    public override int GetHashCode() => _type?.GetHashCode() ?? 0;

    public override string ToString() => _type?.FullName ?? string.Empty;

    public static bool operator ==(ClassType<T> a, ClassType<T> b) => a.Equals(b);

    public static bool operator !=(ClassType<T> a, ClassType<T> b) => !a.Equals(b);

    public static implicit operator Type?(ClassType<T> value) => value._type;
}

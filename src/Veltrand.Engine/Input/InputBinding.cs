namespace Veltrand.Engine.Input;

/// <summary>
/// One binding of an action as the asset gives it, or, used as a mask, the fields a binding must match (null
/// fields match anything; <see cref="Groups"/> matches when the binding lists any of its groups).
/// </summary>
public sealed record InputBinding
{
    /// <summary>Empty on a plain binding; the composite's label or the part's name otherwise.</summary>
    public string? Name { get; init; }

    public string? Id { get; init; }

    /// <summary>A control path, or on a composite binding its kind ("1DAxis", "2DVector").</summary>
    public string? Path { get; init; }

    public string? Interactions { get; init; }

    public string? Processors { get; init; }

    /// <summary>Control-scheme names separated by ';'.</summary>
    public string? Groups { get; init; }

    /// <summary>The name of the action it feeds.</summary>
    public string? Action { get; init; }

    public bool IsComposite { get; init; }

    public bool IsPartOfComposite { get; init; }

    /// <summary>A mask that lets through the bindings listing <paramref name="group"/>.</summary>
    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    /// <summary>Whether <paramref name="binding"/> passes this mask.</summary>
    public bool Matches(InputBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        return Same(Name, binding.Name) && Same(Id, binding.Id) && Same(Path, binding.Path) && Same(Action, binding.Action)
            && (Groups == null || SharesGroup(Groups, binding.Groups ?? string.Empty));
    }

    private static bool Same(string? mask, string? value) => mask == null || string.Equals(mask, value, StringComparison.OrdinalIgnoreCase);

    private static bool SharesGroup(string mask, string groups)
    {
        foreach (var wanted in mask.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var group in groups.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                if (string.Equals(wanted, group, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }

        return false;
    }
}

using Veltrand.Engine.DependencyInjection;

namespace Veltrand.GamePlay;

/// <summary>
/// One binding of the game container: its place in the order, the service's name, how it is reached, the class
/// that provides it and where the instance comes from. A row whose class has not been written yet is pending: it
/// names the issue that turns it on and binds nothing until then.
/// </summary>
/// <param name="Number">The row's place, from 1; the container binds in this order.</param>
/// <param name="Service">The service's name.</param>
/// <param name="Form">How the instance is reached.</param>
/// <param name="Implementation">The class bound; a stand-in where the service's own class is still to come; null while pending.</param>
public sealed record GameServiceRow(int Number, string Service, ServiceBindingForm Form, Type? Implementation)
{
    /// <summary>The one interface of <see cref="ServiceBindingForm.Interface"/>.</summary>
    public Type? Interface { get; init; }

    /// <summary>The installer's template the instance is taken from; none when the container constructs it.</summary>
    public GameServiceTemplate Template { get; init; }

    /// <summary>The service whose object the template instance goes under; none: it lives on its own across scene loads.</summary>
    public Type? Parent { get; init; }

    /// <summary>The issue that brings the service; set only while the row is pending.</summary>
    public string? PendingIssue { get; init; }

    /// <summary>The execution order of its container callbacks, when not the default 0.</summary>
    public int? ExecutionOrder { get; init; }

    public bool IsPending => Implementation == null;

    /// <summary>Makes <paramref name="binding"/> reachable the way this row's form says.</summary>
    public Binding Reach(Binding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        return Form switch
        {
            ServiceBindingForm.SelfAndInterfaces => binding.AsSelf().AsInterfaces(),
            ServiceBindingForm.InterfacesOnly => binding.AsInterfaces(),
            ServiceBindingForm.OwnClassOnly => binding.AsSelf(),
            ServiceBindingForm.Interface => binding.As(Interface!),
            _ => throw new InvalidOperationException($"[GameServiceRow] row {Number} has no binding form {Form}"),
        };
    }
}

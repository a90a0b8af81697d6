namespace Veltrand.GamePlay;

/// <summary>How a service of the game container can be reached.</summary>
public enum ServiceBindingForm
{
    /// <summary>By its own class and every interface it implements.</summary>
    SelfAndInterfaces = 0,

    /// <summary>By its interfaces, not by its class.</summary>
    InterfacesOnly = 1,

    /// <summary>By its class alone.</summary>
    OwnClassOnly = 2,

    /// <summary>By one interface (<see cref="GameServiceRow.Interface"/>) alone.</summary>
    Interface = 3,
}

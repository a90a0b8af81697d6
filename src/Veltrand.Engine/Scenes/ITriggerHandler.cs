namespace Veltrand.Engine.Scenes;

/// <summary>A component beside a trigger <see cref="BoxCollider"/>, told when another box enters or leaves it.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(BoxCollider other);

    void OnTriggerExit(BoxCollider other);
}

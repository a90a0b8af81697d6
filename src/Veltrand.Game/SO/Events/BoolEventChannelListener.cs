using Veltrand.Engine.Scenes;

namespace Veltrand.SO.Events;

/// <summary>Answers every raise of a bool channel with the raised value, turned over when <see cref="inverse"/> is set.</summary>
public sealed class BoolEventChannelListener : EventChannelListener<bool>
{
#pragma warning disable IDE1006 // The designers' field name.
    [SerializeField]
    public bool inverse;
#pragma warning restore IDE1006

    public override void OnEventRaised(bool value) => responseEvent.Invoke(value ^ inverse);
}

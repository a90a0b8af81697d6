using Veltrand.Engine.Scenes;

namespace Veltrand.Core.GameEventsSubSystem;

public sealed partial class GameEventBroker
{
    /// <summary>Which channel a listener takes: any channel, or exactly one object (by reference; null means "sends without channel").</summary>
    public readonly struct ChannelSelector
    {
        public static readonly ChannelSelector AnyChannel;

        public ChannelSelector(object? channel)
        {
            FiltersByChannel = true;
            Channel = channel;
        }

        /// <summary>The channel of a scene component: its scene object (a literal null reads as the explicit empty channel).</summary>
        public ChannelSelector(Component? component)
            : this((object?)component?.SceneObject)
        {
        }

        /// <summary>True: the listener takes only sends on <see cref="Channel"/>; false (<see cref="AnyChannel"/>): every send.</summary>
        public bool FiltersByChannel { get; }

        /// <summary>The one channel object sends must carry while <see cref="FiltersByChannel"/> holds.</summary>
        public object? Channel { get; }

        public static ChannelSelector FromChannel(object? channel) => new(channel);

        public bool Accepts(object? channel) => !FiltersByChannel || ReferenceEquals(channel, Channel);
    }

    /// <summary>One registered listener; disposing it unsubscribes once.</summary>
    public abstract class ListenerWrapper(GameEventBroker owner) : ISubscription
    {
        private GameEventBroker? _owner = owner;

        public abstract Type EventType { get; }

        internal bool IsSubscribed => _owner != null;

        public override string ToString() => $"GameEvent<{EventType.FullName}>";

        public void Dispose()
        {
            if (_owner == null)
            {
                return;
            }

            _owner.RemoveListener(this);
            _owner = null;
            GC.SuppressFinalize(this);
        }

        public abstract void Notify(GameEvent evt, object? channel);
    }

    public sealed class ListenerWrapper<T>(IGameEventListener.ChannelListener<T> listener, ChannelSelector channel, GameEventBroker owner)
        : ListenerWrapper(owner)
        where T : GameEvent
    {
        private readonly IGameEventListener.ChannelListener<T> _listener = listener;
        private readonly ChannelSelector _channel = channel;

        public override Type EventType => typeof(T);

        public override void Notify(GameEvent evt, object? channel)
        {
            if (!_channel.Accepts(channel))
            {
                return;
            }

            _listener((T)evt, channel);
        }
    }
}

using System.Runtime.CompilerServices;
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

    public sealed class ListenerWrapper<T> : ListenerWrapper
        where T : GameEvent
    {
        // One of the two is set: a plain listener is called as it is, not through a second delegate that drops the channel.
        private readonly IGameEventListener.ChannelListener<T>? _listener;
        private readonly IGameEventListener.Listener<T>? _plain;
        private readonly ChannelSelector _channel;

        public ListenerWrapper(IGameEventListener.ChannelListener<T> listener, ChannelSelector channel, GameEventBroker owner)
            : base(owner)
        {
            _listener = listener;
            _channel = channel;
        }

        public ListenerWrapper(IGameEventListener.Listener<T> listener, ChannelSelector channel, GameEventBroker owner)
            : base(owner)
        {
            _plain = listener;
            _channel = channel;
        }

        public override Type EventType => typeof(T);

        public override void Notify(GameEvent evt, object? channel)
        {
            if (!_channel.Accepts(channel))
            {
                return;
            }

            // The broker hands a wrapper only events of its class or a subclass.
            var typed = Unsafe.As<T>(evt);
            if (_plain != null)
            {
                _plain(typed);
            }
            else
            {
                _listener!(typed, channel);
            }
        }
    }

    /// <summary>
    /// The listeners of one class in subscription order. The array is replaced, never changed, when a listener
    /// comes or goes, so a send walks the array it read without copying it.
    /// </summary>
    private sealed class ListenerList
    {
        public ListenerWrapper[] Items { get; private set; } = [];

        public void Add(ListenerWrapper wrapper) => Items = [.. Items, wrapper];

        /// <summary>Removes the first occurrence of <paramref name="wrapper"/> (by identity); false when it is not here.</summary>
        public bool Remove(ListenerWrapper wrapper)
        {
            var index = Array.IndexOf(Items, wrapper);
            if (index < 0)
            {
                return false;
            }

            var items = new ListenerWrapper[Items.Length - 1];
            Array.Copy(Items, items, index);
            Array.Copy(Items, index + 1, items, index, items.Length - index);
            Items = items;
            return true;
        }
    }
}

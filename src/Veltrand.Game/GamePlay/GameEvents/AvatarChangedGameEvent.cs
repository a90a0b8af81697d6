/*
 * Carries the avatar as a typed data id, not as the AvatarData object.
 */
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The player's avatar changed.</summary>
public sealed class AvatarChangedGameEvent : GameEvent
{
    public DataId<AvatarData> Avatar;
}

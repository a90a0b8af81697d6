using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// Makes a new car a bot, with its description's bot profile or else its car blob's and a move target that the
/// bot systems enable, or, with neither profile, the player's car (input focus and player tags). Tags and
/// components through a private buffer played back at the end of the update.
/// </summary>
[UpdateInGroup(typeof(SetupCarInstanceSystemGroup))]
public sealed class SetupCarBotSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<SetupCarInstanceEcs> _setups;
    private ComponentLookup<CarEcs> _carComponents;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<CarEcs, SetupCarInstanceEcs>().Build();
        _setups = GetComponentLookup<SetupCarInstanceEcs>();
        _carComponents = GetComponentLookup<CarEcs>();
        RequireForUpdate(_cars);
    }

    protected override void OnUpdate()
    {
        using var buffer = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            var bot = BotOf(_setups[car].CarDesc, _carComponents[car].CarId);
            if (bot.IsNull)
            {
                buffer.AddComponent<InputFocusTagEcs>(car);
                buffer.AddComponent<PlayerTagEcs>(car);
                continue;
            }

            buffer.AddComponent(car, new CarBotEcs { BotData = bot });
            buffer.AddComponent(car, default(AiMoveTargetEcs));
            buffer.SetComponentEnabled<AiMoveTargetEcs>(car, false);
        }

        buffer.Playback();
    }

    /// <summary>The description's bot profile, else the car blob's; none for the player's car.</summary>
    public static BlobRef<BotProfileBlob> BotOf(in CarDesc desc, BlobRef<CarBlob> carId)
    {
        if (desc.BotId)
        {
            return desc.BotId;
        }

        var car = carId.ResolveBlob();
        return car.IsCreated ? car.Value.Bot : default;
    }
}

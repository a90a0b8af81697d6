using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Every unpaused frame, one <see cref="MinimapStateGameEvent"/>: the road points of the rivals (a view of this
/// system's own buffer, valid during the send), the player's road point and heading, and a zoom that widens from
/// 80 to 120 as the nearest rival falls from 20 m to 120 m behind or ahead, eased by 0.15 per frame. A frame
/// without a player car leaves the player fields as the pooled event last carried them. Allocates nothing per frame.
/// </summary>
[UpdateInGroup(typeof(CarPresentationSystemGroup))]
public sealed class MinimapBroadcastStateSystem : SystemBase
{
    private const float BaseZoom = 80f;
    private const float NearDistance = 20f;
    private const float FarDistance = 120f;
    private const float ZoomRange = 40f;
    private const float Smoothing = 0.15f;

    private EntityQuery _cars = null!;
    private ComponentLookup<RoadBoundEcs> _roadBounds;
    private ComponentLookup<LocalTransform> _locals;
    private ComponentLookup<PlayerTagEcs> _players;
    private Vector3[] _enemiesPositions = new Vector3[8];
    private int _enemyCount;
    private float _lastZoom;

    /// <summary>The smoothed zoom of the last update; 0 before the first.</summary>
    public float LastZoom => _lastZoom;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<CarEcs, RoadBoundEcs, LocalTransform>().Build();
        _roadBounds = GetComponentLookup<RoadBoundEcs>();
        _locals = GetComponentLookup<LocalTransform>();
        _players = GetComponentLookup<PlayerTagEcs>();
        this.RequireServicesForUpdate();
        RequireForUpdate(_cars);
    }

    protected override void OnUpdate()
    {
        if (this.GetServiceDirect<IGameEventSender>() is not { } sender)
        {
            return;
        }

        var evt = sender.Acquire<MinimapStateGameEvent>();
        _enemyCount = 0;
        foreach (var car in _cars)
        {
            var point = _roadBounds.GetRefUnchecked(car).SplinePoint;
            if (_players.HasComponent(car))
            {
                evt.PlayerPosition = point;
                evt.PlayerYaw = _locals.GetRefUnchecked(car).Rotation.GetYaw();
            }
            else
            {
                AddEnemy(point);
            }
        }

        evt.EnemiesPositions = new ReadOnlyMemory<Vector3>(_enemiesPositions, 0, _enemyCount);
        evt.Zoom = CalculateZoom(evt.PlayerPosition);
        sender.SendEvent(evt);
    }

    /// <summary>The zoom target from the nearest rival's straight-line distance to <paramref name="playerPosition"/>, smoothed.</summary>
    public float CalculateZoom(Vector3 playerPosition)
    {
        var target = BaseZoom;
        if (_enemyCount > 0)
        {
            var nearest = float.MaxValue;
            for (var i = 0; i < _enemyCount; i++)
            {
                var distance = Vector3.Distance(playerPosition, _enemiesPositions[i]);
                if (distance < nearest)
                {
                    nearest = distance;
                }
            }

            var c = nearest > FarDistance || float.IsNaN(nearest) ? FarDistance : nearest;
            target = c < NearDistance ? BaseZoom : BaseZoom + ((c - NearDistance) / 100f * ZoomRange);
        }

        return SmoothZoom(target);
    }

    /// <summary>Moves the zoom 0.15 of the way to <paramref name="target"/>: per update, not per second.</summary>
    public float SmoothZoom(float target)
    {
        _lastZoom += (target - _lastZoom) * Smoothing;
        return _lastZoom;
    }

    /// <summary>Test access: the rivals' positions the next <see cref="CalculateZoom"/> measures against.</summary>
    internal void SetEnemiesPositions(ReadOnlySpan<Vector3> positions)
    {
        _enemyCount = 0;
        foreach (var p in positions)
        {
            AddEnemy(p);
        }
    }

    private void AddEnemy(Vector3 point)
    {
        if (_enemyCount == _enemiesPositions.Length)
        {
            Array.Resize(ref _enemiesPositions, _enemiesPositions.Length * 2);
        }

        _enemiesPositions[_enemyCount++] = point;
    }
}

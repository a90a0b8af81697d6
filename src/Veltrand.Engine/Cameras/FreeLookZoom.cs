using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Cameras;

/// <summary>
/// Zooms the free-look camera on its object: <see cref="ZoomAxis"/> (0..1, axis 2 of an axis provider on the same object) scales every ring's height
/// and radius from 1 to <see cref="ZoomedScale"/>. <see cref="Reinitialize"/> takes the camera's current rings as
/// the unzoomed base, after code has set new ones.
/// </summary>
public sealed class FreeLookZoom : Component
{
    private readonly FreeLookOrbit[] _base = new FreeLookOrbit[3];
    private FreeLookCamera? _camera;
    private bool _hasBase;

    /// <summary>Scale of the rings at full zoom.</summary>
    [SerializeField]
    public float ZoomedScale { get; set; } = 0.5f;

    [SerializeField]
    public AxisState ZoomAxis { get; set; } = new() { MinValue = 0f, MaxValue = 1f, MaxSpeed = 0.5f };

    /// <summary>The unzoomed rings.</summary>
    public ReadOnlySpan<FreeLookOrbit> BaseOrbits => _base;

    /// <summary>Takes the camera's rings as they are now as the unzoomed base.</summary>
    public void Reinitialize()
    {
        _camera ??= GetComponent<FreeLookCamera>();
        if (_camera == null)
        {
            return;
        }

        _camera.Orbits.CopyTo(_base);
        _hasBase = true;
        Apply();
    }

    protected override void Awake()
    {
        if (GetComponent<IAxisInputProvider>() is { } provider)
        {
            ZoomAxis.SetInputAxisProvider(2, provider);
        }

        if (!_hasBase)
        {
            Reinitialize();
        }
    }

    protected override void LateUpdate()
    {
        if (ZoomAxis.Update(Time.DeltaTime))
        {
            Apply();
        }
    }

    private void Apply()
    {
        if (_camera == null || !_hasBase)
        {
            return;
        }

        var scale = 1f + ((ZoomedScale - 1f) * Math.Clamp(ZoomAxis.Value, 0f, 1f));
        for (var i = 0; i < _base.Length; i++)
        {
            _camera.SetOrbit(i, new FreeLookOrbit(_base[i].Height * scale, _base[i].Radius * scale));
        }
    }
}

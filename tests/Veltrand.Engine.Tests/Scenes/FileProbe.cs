using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

public enum ProbeMode
{
    Idle,
    Spin,
}

/// <summary>A component with one serialized member of each kind a file can set.</summary>
public sealed class FileProbe : Component
{
    [SerializeField]
    private float _speed = 1f;

    [SerializeField]
    public int Count { get; set; }

    [SerializeField]
    public string Label { get; set; } = "";

    [SerializeField]
    public ProbeMode Mode { get; set; }

    [SerializeField]
    public Vector3 Axis { get; set; }

    [SerializeField]
    public Quaternion Turn { get; set; } = Quaternion.Identity;

    [SerializeField]
    public Color Tint { get; set; }

    [SerializeField]
    public float[] Steps { get; set; } = [];

    [SerializeField]
    public SceneObject? Target { get; set; }

    [SerializeField]
    public FileProbe? Partner { get; set; }

    [SerializeField]
    public List<SceneObject> Group { get; set; } = [];

    [SerializeField]
    public SceneTemplate? Spawn { get; set; }

    /// <summary>Not serialized: a file may not set it.</summary>
    public int Hidden { get; set; }

    public float Speed => _speed;

    /// <summary>What Awake saw of the partner reference (fields are set before any Awake).</summary>
    public bool PartnerSetAtAwake { get; private set; }

    protected override void Awake() => PartnerSetAtAwake = Partner != null;
}

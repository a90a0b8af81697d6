using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Cameras;

/// <summary>
/// Shows a weighted mix of the virtual cameras on its object's direct children (the first <see cref="MaxChildren"/>
/// live ones, in child order): positions and lenses averaged by weight, rotations blended in turn. Weights are
/// relative; children of weight 0 are still updated, so a weight can rise without a jump. All weights 0 shows the
/// first child.
/// </summary>
public sealed class MixingCamera : VirtualCameraBase
{
    public const int MaxChildren = 8;

    private readonly float[] _weights = [0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f];
    private readonly List<VirtualCameraBase> _children = [];

    /// <summary>The weight of child <paramref name="index"/> (0 to <see cref="MaxChildren"/> − 1).</summary>
    public float GetWeight(int index) => _weights[index];

    /// <summary>Sets the weight of child <paramref name="index"/>; negative or non-finite weights count as 0.</summary>
    public void SetWeight(int index, float weight) => _weights[index] = float.IsFinite(weight) ? MathF.Max(0f, weight) : 0f;

    [SerializeField]
    public float Weight0 { get => _weights[0]; set => SetWeight(0, value); }

    [SerializeField]
    public float Weight1 { get => _weights[1]; set => SetWeight(1, value); }

    /// <summary>The child cameras of the last update, in weight order.</summary>
    public IReadOnlyList<VirtualCameraBase> ChildCameras => _children;

    public override void UpdateCameraState(float deltaTime)
    {
        CollectChildren();
        if (_children.Count == 0)
        {
            State = new CameraState(SceneObject.Position, SceneObject.Rotation, State.FieldOfView);
            return;
        }

        var total = 0f;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].UpdateCameraState(deltaTime);
            total += _weights[i];
        }

        if (!(total > 0f))
        {
            State = _children[0].State;
            return;
        }

        // Running blend: each child pulls the mix toward itself by its share of the weight so far.
        var mixed = _children[0].State;
        var sum = _weights[0];
        var position = mixed.Position * _weights[0];
        var fov = mixed.FieldOfView * _weights[0];
        for (var i = 1; i < _children.Count; i++)
        {
            var w = _weights[i];
            if (w <= 0f)
            {
                continue;
            }

            var child = _children[i].State;
            sum += w;
            position += child.Position * w;
            fov += child.FieldOfView * w;
            mixed = new CameraState(mixed.Position, sum > 0f ? Quaternion.Normalize(Quaternion.Slerp(mixed.Rotation, child.Rotation, w / sum)) : child.Rotation, mixed.FieldOfView);
        }

        State = new CameraState(position / total, mixed.Rotation, fov / total);
    }

    private void CollectChildren()
    {
        _children.Clear();
        var kids = SceneObject.Children;
        for (var i = 0; i < kids.Count && _children.Count < MaxChildren; i++)
        {
            if (kids[i].IsLive && kids[i].GetComponent<VirtualCameraBase>() is { IsActiveAndEnabled: true } camera)
            {
                _children.Add(camera);
            }
        }
    }
}

using Veltrand.Engine.Particles;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// A material a custom shader draws with (the terrain's): named structured buffers, integers and textures it
/// reads. <see cref="Shader"/> names the shader the renderer uses. Main thread only.
/// </summary>
public sealed class GpuMaterial
{
    private readonly Dictionary<string, GraphicsBuffer> _buffers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public string Shader { get; set; } = string.Empty;

    public void SetBuffer(string name, GraphicsBuffer buffer) => _buffers[name] = buffer;

    public GraphicsBuffer? GetBuffer(string name) => _buffers.GetValueOrDefault(name);

    public void SetInt(string name, int value) => _ints[name] = value;

    public int GetInt(string name) => _ints.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);
}

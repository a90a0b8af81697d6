namespace Veltrand.Engine.Rendering;

/// <summary>A 2-D picture the renderer draws into (a mirror's reflection); its size may change, which counts as a new picture.</summary>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;

    public RenderTexture(int width, int height)
    {
        Resize(width, height);
    }

    public override int Width => _width;

    public override int Height => _height;

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != _width || height != _height)
        {
            (_width, _height) = (width, height);
            Version++;
        }
    }
}

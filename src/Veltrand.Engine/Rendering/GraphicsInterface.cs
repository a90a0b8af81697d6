namespace Veltrand.Engine.Rendering;

/// <summary>The graphics interface a window draws through; <see cref="None"/> without a window or GPU.</summary>
public enum GraphicsInterface
{
    None = 0,
    OpenGL21 = 1,
    OpenGL33 = 2,
    OpenGL43 = 3,
    OpenGLES2 = 4,
    OpenGLES3 = 5,
    Vulkan = 6,
    Metal = 7,
    Direct3D11 = 8,
    Direct3D12 = 9,
}

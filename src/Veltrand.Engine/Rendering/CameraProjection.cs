/*
 * Selects whether Camera.ProjectionMatrix uses FieldOfView or OrthographicSize for its matrix.
 */
namespace Veltrand.Engine.Rendering;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}

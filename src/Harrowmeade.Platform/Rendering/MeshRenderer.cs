/*
 * Adds a mesh shape to the visibility and registration of Renderer.
 */
namespace Harrowmeade.Platform;

public sealed class MeshRenderer : Renderer
{
    public MeshKind Mesh { get; set; } = MeshKind.Box;
}

namespace Engine;

/// <summary>
/// The built-in meshes, in object space: a cube of side 1, a sphere of diameter 1, a cylinder and a capsule
/// of diameter 1 and height 2 along y, a plane of 10 x 10 facing up (+y), a quad of 1 x 1 facing back (-z),
/// and a disc of diameter 1 at y = 0 facing up (+y).
/// </summary>
public enum PrimitiveMesh
{
    None,
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Disc,
}

/*
 * Chooses which shared built-in mesh Primitives.Get returns, by explicitly numbered values.
 */
namespace Engine;

public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}

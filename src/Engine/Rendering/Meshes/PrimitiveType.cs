/*
 * Selects which shared built-in mesh Primitives.Get builds or returns.
 */
namespace Engine;

public enum PrimitiveType
{
    Sphere = 0,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}

/*
 * Lists five primitive shapes and Custom, numbered from 0 in order.
 */
namespace Ragfall.Engine;

public enum MeshShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Custom,
}

namespace Flingfall.Engine;

/// <summary>Built-in shapes, each fitting a unit cube centred on the object (plane and quad lie flat / face -z).</summary>
public enum PrimitiveMesh { Cube, Sphere, Capsule, Cylinder, Cone, Plane, Quad, Torus }

/// <summary>Draws a mesh with a colour at its object's pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    [SerializeField] PrimitiveMesh mesh = PrimitiveMesh.Cube;
    [SerializeField] Color color = Color.White;

    public PrimitiveMesh Mesh { get => mesh; set => mesh = value; }
    public Color Color { get => color; set => color = value; }
}

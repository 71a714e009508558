namespace PF.Geometry;

/// <summary>Collider kind given to generated scene objects.</summary>
public enum ColliderType { None = 0, Box = 1, Sphere = 2, Capsule = 3, Mesh = 4, ConvexMesh = 5 }

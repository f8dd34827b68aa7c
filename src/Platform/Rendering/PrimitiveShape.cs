namespace Platform.Rendering;

public enum PrimitiveShape
{
    /// <summary>A mesh of its own.</summary>
    None = 0,

    /// <summary>A sphere of diameter 1 about the origin.</summary>
    Sphere = 1,

    /// <summary>A cube of side 1 about the origin.</summary>
    Cube = 2,

    /// <summary>A 1 × 1 square in the XY plane about the origin, facing -Z.</summary>
    Quad = 3,
}

using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Triangles over vertices with normals, texture coordinates and per-vertex colours (white unless
/// set). <see cref="Shape"/> tells the window when a mesh is one of the built-in primitives.
/// </summary>
public sealed partial class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(triangles);
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("Every vertex needs one normal and one texture coordinate.", nameof(normals));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("Triangles come in threes of vertex indices.", nameof(triangles));
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException("A triangle names the vertex " + index.ToString(CultureInfo.InvariantCulture)
                    + " of " + vertices.Length.ToString(CultureInfo.InvariantCulture) + ".", nameof(triangles));
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Triangles = triangles;
        Colours = new Colour[vertices.Length];
        Array.Fill(Colours, Colour.White);
    }

    public string Name { get; }

    public PrimitiveShape Shape { get; private init; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    /// <summary>Texture coordinates, (0, 0) at the texture's lower-left corner.</summary>
    public Vector2[] Uvs { get; }

    /// <summary>Vertex indices, three per triangle (a, b, c), with (b − a) × (c − a) pointing out of the front.</summary>
    public int[] Triangles { get; }

    /// <summary>One colour per vertex.</summary>
    public Colour[] Colours { get; }

    public int VertexCount => Vertices.Length;

    /// <summary>Gives every vertex the same colour.</summary>
    public void SetColour(Colour colour) => Array.Fill(Colours, colour);
}

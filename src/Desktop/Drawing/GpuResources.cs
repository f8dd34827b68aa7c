using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Raylib_cs;
using PlatformMesh = Platform.Rendering.Mesh;
using PlatformTexture = Platform.Rendering.Texture;
using Colour = Platform.Rendering.Colour;

namespace Desktop.Drawing;

/// <summary>
/// The native copies of the scene's meshes and textures, made the first time each is drawn and
/// kept while the program runs. Vertex colours that scene code changes go up again when they differ
/// from what was sent.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // The native index buffer holds 16-bit indices; bigger meshes go up as plain triangles.
    private const int MaxIndexedVertices = ushort.MaxValue + 1;

    private sealed class GpuMesh
    {
        public Raylib_cs.Mesh Mesh;
        public required Colour[] SentColours;
        /// <summary>Native vertex for each sent vertex: itself when indexed, the triangle corner's vertex otherwise.</summary>
        public int[]? CornerVertex;
        public byte[] ColourBytes = [];
        /// <summary>For a sphere, the factor that makes its faces enclose the true sphere (<see cref="SphereImpostor.ProxyScaleOf"/>).</summary>
        public float SphereProxyScale = 1f;
    }

    private readonly Dictionary<PlatformMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PlatformTexture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<PlatformTexture> warnedTextures = new(ReferenceEqualityComparer.Instance);

    /// <summary>The native mesh of <paramref name="mesh"/>, sent up first if needed.</summary>
    public Raylib_cs.Mesh MeshOf(PlatformMesh mesh) => MeshOf(mesh, out _);

    /// <summary>As <see cref="MeshOf(PlatformMesh)"/>, with the factor that makes a sphere mesh's faces enclose its sphere.</summary>
    public Raylib_cs.Mesh MeshOf(PlatformMesh mesh, out float sphereProxyScale)
    {
        if (!meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            gpu = Upload(mesh);
            meshes.Add(mesh, gpu);
        }
        else if (!mesh.Colours.AsSpan().SequenceEqual(gpu.SentColours))
        {
            SendColours(mesh, gpu);
        }
        sphereProxyScale = gpu.SphereProxyScale;
        return gpu.Mesh;
    }

    /// <summary>The native texture of <paramref name="texture"/>; null for one without pixels (warned once).</summary>
    public Texture2D? TextureOf(PlatformTexture? texture)
    {
        if (texture == null)
            return null;
        if (textures.TryGetValue(texture, out Texture2D native))
            return native;
        if (texture.Width == 0 || texture.Height == 0)
        {
            if (warnedTextures.Add(texture))
                Log.Warning("The texture " + texture.Name + " has no pixels; it is drawn without it");
            return null;
        }
        native = UploadTexture(texture);
        textures.Add(texture, native);
        return native;
    }

    public void Dispose()
    {
        foreach (GpuMesh gpu in meshes.Values)
            Raylib.UnloadMesh(gpu.Mesh);
        meshes.Clear();
        foreach (Texture2D t in textures.Values)
            Raylib.UnloadTexture(t);
        textures.Clear();
    }

    private static GpuMesh Upload(PlatformMesh source)
    {
        bool indexed = source.VertexCount <= MaxIndexedVertices;
        int[] triangles = source.Triangles;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = indexed ? source.VertexCount : triangles.Length,
            TriangleCount = triangles.Length / 3,
        };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        var corners = new int[triangles.Length];
        SceneFrame.TurnWindings(triangles, corners);
        if (indexed)
        {
            mesh.AllocIndices();
            Span<ushort> indices = mesh.IndicesAs<ushort>();
            for (int t = 0; t < corners.Length; t++)
                indices[t] = (ushort)corners[t];
        }
        Span<Vector3> vertices = mesh.VerticesAs<Vector3>();
        Span<Vector3> normals = mesh.NormalsAs<Vector3>();
        Span<Vector2> uvs = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            int v = indexed ? i : corners[i];
            vertices[i] = source.Vertices[v];
            normals[i] = source.Normals[v];
            // The texture's first row is its bottom one, the renderer's its top one.
            uvs[i] = new Vector2(source.Uvs[v].X, 1f - source.Uvs[v].Y);
        }
        var gpu = new GpuMesh
        {
            Mesh = mesh,
            SentColours = new Colour[source.VertexCount],
            CornerVertex = indexed ? null : corners,
            SphereProxyScale = source.Shape == PrimitiveShape.Sphere ? SphereImpostor.ProxyScaleOf(source.Vertices, triangles) : 1f,
        };
        WriteColours(source, gpu, mesh.ColorsAs<byte>());
        Raylib.UploadMesh(ref gpu.Mesh, false);
        return gpu;
    }

    private static void SendColours(PlatformMesh source, GpuMesh gpu)
    {
        int bytes = gpu.Mesh.VertexCount * 4;
        if (gpu.ColourBytes.Length != bytes)
            gpu.ColourBytes = new byte[bytes];
        WriteColours(source, gpu, gpu.ColourBytes);
        Raylib.UpdateMeshBuffer(gpu.Mesh, Raylib_cs.Mesh.VboIdIndexColors, (ReadOnlySpan<byte>)gpu.ColourBytes, 0);
    }

    private static void WriteColours(PlatformMesh source, GpuMesh gpu, Span<byte> rgba)
    {
        source.Colours.AsSpan().CopyTo(gpu.SentColours);
        int count = gpu.Mesh.VertexCount;
        for (int i = 0; i < count; i++)
        {
            Colour c = source.Colours[gpu.CornerVertex == null ? i : gpu.CornerVertex[i]];
            Color native = Paint.ToColor(c);
            rgba[4 * i] = native.R;
            rgba[4 * i + 1] = native.G;
            rgba[4 * i + 2] = native.B;
            rgba[4 * i + 3] = native.A;
        }
    }

    private static Texture2D UploadTexture(PlatformTexture source)
    {
        Image image = Raylib.GenImageColor(source.Width, source.Height, Color.White);
        var pixels = new Span<byte>(image.Data, source.Width * source.Height * 4);
        int rowBytes = 4 * source.Width;
        for (int y = 0; y < source.Height; y++)
        {
            // Rows go bottom-up in the scene's texture, top-down in the image.
            Span<byte> row = pixels.Slice((source.Height - 1 - y) * rowBytes, rowBytes);
            if (source.Format == TextureFormat.RGBA32)
            {
                source.Bytes.Slice(y * rowBytes, rowBytes).CopyTo(row);
                continue;
            }
            ReadOnlySpan<Colour> from = source.Pixels.Slice(y * source.Width, source.Width);
            for (int x = 0; x < source.Width; x++)
            {
                Color c = Paint.ToColor(from[x]);
                row[4 * x] = c.R;
                row[4 * x + 1] = c.G;
                row[4 * x + 2] = c.B;
                row[4 * x + 3] = c.A;
            }
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}

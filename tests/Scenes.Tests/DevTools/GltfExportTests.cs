using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.DevTools;
using Scenes.Tests.Support;
using SharpGLTF.Schema2;
using GltfNode = SharpGLTF.Schema2.Node;
using Material = Platform.Rendering.Material;
using Mesh = Platform.Rendering.Mesh;
using Scene = Platform.Scenes.Scene;

namespace Scenes.Tests.DevTools;

public class GltfExportTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>A ship of parts at odd poses: a hull with a panel below it, a copy of the hull, an empty mount, a hidden part.</summary>
    private static SceneObject Ship(Scene scene)
    {
        SceneObject ship = scene.CreateObject("Ship");
        ship.Position = new Vector3(1f, 2f, 3f);
        ship.Rotation = Rotations.Euler(10f, 40f, -20f);
        ship.LocalScale = new Vector3(2f);
        var red = new Material("Red paint") { Colour = new Colour(1f, 0f, 0f) };
        var glass = new Material("Glass") { Colour = new Colour(0.2f, 0.4f, 1f, 0.5f) };
        Mesh cube = Mesh.Cube();

        SceneObject hull = scene.CreateObject("Hull", ship);
        hull.LocalPosition = new Vector3(0f, 1f, 0f);
        hull.LocalRotation = Rotations.AngleAxis(30f, Vector3.UnitY);
        hull.LocalScale = new Vector3(1f, 2f, 1f);
        hull.Attach(new MeshView { Mesh = cube, Material = red });
        SceneObject panel = scene.CreateObject("Panel", hull);
        panel.LocalPosition = new Vector3(1f, 0f, -0.5f);
        panel.LocalRotation = Rotations.AngleAxis(-70f, new Vector3(1f, 0.3f, 0f));
        panel.Attach(new MeshView { Mesh = Mesh.Quad(), Material = glass });
        scene.CreateObject("Mount", ship).LocalPosition = new Vector3(0f, -1f, 0f);
        SceneObject copy = scene.CreateObject("Hull copy", ship);
        copy.LocalPosition = new Vector3(0f, 3f, 0f);
        copy.Attach(new MeshView { Mesh = cube, Material = red });
        SceneObject hidden = scene.CreateObject("Hidden", ship);
        hidden.Attach(new MeshView { Mesh = cube, Material = red });
        hidden.SetActive(false);
        return ship;
    }

    private static (Player Player, GltfExportTest Exporter) Load(Scene scene, SceneObject? target, string dataFolder)
    {
        GltfExportTest exporter = scene.CreateObject("Exporter").Attach(new GltfExportTest { target = target });
        var player = new Player { PersistentDataFolder = dataFolder };
        player.LoadScene(scene);
        return (player, exporter);
    }

    private static IEnumerable<(GltfNode Node, int Depth)> Walk(GltfNode node, int depth = 0)
    {
        yield return (node, depth);
        foreach (GltfNode child in node.VisualChildren)
        {
            foreach ((GltfNode, int) below in Walk(child, depth + 1))
                yield return below;
        }
    }

    [Fact]
    public void TheFileWrittenAtStartHoldsTheSubtreesNodesMeshesTransformsAndColours()
    {
        using var folder = new TempFolder();
        var scene = new Scene("s");
        SceneObject ship = Ship(scene);
        using var cap = Log.Capture();
        var (player, _) = Load(scene, ship, folder.Path);
        player.RunFrame(0.1);

        string path = Path.Combine(folder.Path, "test111.glb");
        Assert.Equal(["Exported GLB to: " + path], cap.Infos);
        Assert.Empty(cap.Errors);
        Assert.Equal([path], Directory.GetFiles(folder.Path));
        ModelRoot model = ModelRoot.Load(path);

        GltfNode root = Assert.Single(model.DefaultScene.VisualChildren);
        string[] tree = [.. Walk(root).Select(n => new string(' ', n.Depth) + n.Node.Name)];
        Assert.Equal(["Ship", " Hull", "  Panel", " Mount", " Hull copy"], tree);

        // Every vertex lands where the scene draws it, seen in glTF's mirrored frame.
        foreach ((GltfNode node, _) in Walk(root))
        {
            SceneObject o = scene.FindObject(node.Name)!;
            MeshView? view = o.Get<MeshView>();
            Assert.Equal(view == null, node.Mesh == null);
            if (view == null)
                continue;
            MeshPrimitive primitive = Assert.Single(node.Mesh!.Primitives);
            IList<Vector3> vertices = primitive.GetVertexAccessor("POSITION").AsVector3Array();
            Assert.Equal(view.Mesh!.VertexCount, vertices.Count);
            for (int i = 0; i < vertices.Count; i++)
            {
                Vector3 expected = o.TransformPoint(view.Mesh.Vertices[i]);
                Vector3 inFile = Vector3.Transform(vertices[i], node.WorldMatrix);
                Assert.True(Vector3.Distance(new Vector3(-expected.X, expected.Y, expected.Z), inFile) < Tolerance,
                    $"{node.Name} vertex {i}: {inFile}, drawn at {expected}");
            }
            // Front faces stay front faces: each triangle turns towards its normals.
            IList<Vector3> normals = primitive.GetVertexAccessor("NORMAL").AsVector3Array();
            foreach ((int a, int b, int c) in primitive.GetTriangleIndices())
            {
                Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                if (face.LengthSquared() > 1e-10f)
                    Assert.True(Vector3.Dot(face, normals[a] + normals[b] + normals[c]) > 0f, node.Name + " has a triangle turned over");
            }
        }

        GltfNode hull = Walk(root).First(n => n.Node.Name == "Hull").Node;
        GltfNode copy = Walk(root).First(n => n.Node.Name == "Hull copy").Node;
        Assert.Same(hull.Mesh, copy.Mesh);
        Assert.Equal(2, model.LogicalMeshes.Count);
        Assert.Equal(["Red paint", "Glass"], model.LogicalMaterials.Select(m => m.Name));
        SharpGLTF.Schema2.Material red = hull.Mesh!.Primitives[0].Material;
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), red.FindChannel("BaseColor")!.Value.Color);
        Assert.Equal(AlphaMode.OPAQUE, red.Alpha);
        SharpGLTF.Schema2.Material glass = model.LogicalMaterials[1];
        Assert.Equal(new Vector4(0.2f, 0.4f, 1f, 0.5f), glass.FindChannel("BaseColor")!.Value.Color);
        Assert.Equal(AlphaMode.BLEND, glass.Alpha);
        player.Dispose();
    }

    [Fact]
    public void ASubtreeWithoutMeshesStillWritesAValidFile()
    {
        using var folder = new TempFolder();
        var scene = new Scene("s");
        // The root goes in at its pose in the scene; what lies above it stays out.
        SceneObject stage = scene.CreateObject("Stage");
        stage.Position = new Vector3(0f, 5f, 0f);
        SceneObject rig = scene.CreateObject("Camera rig", stage);
        rig.LocalPosition = new Vector3(0f, 0f, -2f);
        scene.CreateObject("Pivot", rig).LocalPosition = new Vector3(1f, 0f, 0f);
        using var cap = Log.Capture();
        var (player, exporter) = Load(scene, rig, folder.Path);
        player.RunFrame(0.1);

        Assert.True(exporter.ExportGLB("rig"));
        Assert.Empty(cap.Errors);
        ModelRoot model = ModelRoot.Load(Path.Combine(folder.Path, "rig.glb"));
        Assert.Empty(model.LogicalMeshes);
        GltfNode root = Assert.Single(model.DefaultScene.VisualChildren);
        Assert.Equal("Camera rig", root.Name);
        Assert.Equal(new Vector3(0f, 5f, -2f), root.WorldMatrix.Translation);
        Assert.Equal(new Vector3(-1f, 5f, -2f), Assert.Single(root.VisualChildren).WorldMatrix.Translation);
        player.Dispose();
    }

    /// <summary>
    /// A link planted in the data folder, under the name a temporary file would once have had or under
    /// the file's own name, to another file (or to one that does not exist yet): the export never
    /// writes through it, and leaves its own file and nothing else.
    /// </summary>
    [Theory]
    [InlineData("test111.glb.partial", false)]
    [InlineData("test111.glb.partial", true)]
    [InlineData("test111.glb", false)]
    [InlineData("test111.glb", true)]
    public void APlantedLinkIsNeverWrittenThrough(string planted, bool dangling)
    {
        using var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        string elsewhere = Path.Combine(folder.Path, "elsewhere.txt");
        if (!dangling)
            File.WriteAllText(elsewhere, "other data");
        File.CreateSymbolicLink(Path.Combine(data, planted), elsewhere);
        var scene = new Scene("s");
        using var cap = Log.Capture();
        var (player, _) = Load(scene, Ship(scene), data);
        player.RunFrame(0.1);

        Assert.Empty(cap.Errors);
        if (dangling)
            Assert.False(File.Exists(elsewhere));
        else
            Assert.Equal("other data", File.ReadAllText(elsewhere));
        string glb = Path.Combine(data, "test111.glb");
        Assert.Null(new FileInfo(glb).LinkTarget);
        Assert.NotEmpty(ModelRoot.Load(glb).LogicalMeshes);
        string[] left = [.. Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        Assert.Equal(planted == "test111.glb" ? ["test111.glb"] : ["test111.glb", planted], left);
        player.Dispose();
    }

    [Theory]
    [InlineData(false, "has no target to export")]
    [InlineData(true, "failed: ")]
    public void AnExportThatFailsAtStartSaysWhyInItsOwnErrorLine(bool withTarget, string reason)
    {
        using var folder = new TempFolder();
        var scene = new Scene("s");
        SceneObject? target = withTarget ? Ship(scene) : null;
        // A data folder under a file cannot be made.
        string file = Path.Combine(folder.Path, "taken");
        File.WriteAllText(file, "not a folder");
        using var cap = Log.Capture();
        var (player, _) = Load(scene, target, Path.Combine(file, "data"));
        player.RunFrames(3, 0.1);

        // The reason, said by the export itself; an exception out of the start would be the frame loop's line instead.
        string error = Assert.Single(cap.Errors);
        Assert.StartsWith("Export of GLB", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", error, StringComparison.Ordinal);
        Assert.Empty(cap.Infos);
        player.Dispose();
    }

    [Theory]
    [InlineData("no target", "test111", "has no target to export")]
    [InlineData("folder is a file", "test111", "failed: ")]
    [InlineData("empty name", "", "\"\" is not a file name")]
    [InlineData("name with a folder", "out/ship", "\"out/ship\" is not a file name")]
    [InlineData("a vertex that is not a number", "test111", "failed: the mesh \"Broken\" has a vertex that is not a finite number")]
    [InlineData("a pose that is not a number", "test111", "failed: the object \"Hull\" has a pose that is not a finite number")]
    public void AFailedExportIsAnErrorLineWithTheReasonAndWritesNothing(string fault, string fileName, string reason)
    {
        using var folder = new TempFolder();
        var scene = new Scene("s");
        SceneObject? target = fault == "no target" ? null : Ship(scene);
        if (fault == "a vertex that is not a number")
        {
            var broken = new Mesh("Broken", [new(float.NaN, 0f, 0f), Vector3.UnitX, Vector3.UnitY],
                [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);
            scene.CreateObject("Broken part", target).Attach(new MeshView { Mesh = broken });
        }
        if (fault == "a pose that is not a number")
            scene.FindObject("Hull")!.LocalPosition = new Vector3(0f, float.NaN, 0f);
        string dataFolder = folder.Path;
        if (fault == "folder is a file")
        {
            string file = Path.Combine(folder.Path, "taken");
            File.WriteAllText(file, "not a folder");
            dataFolder = Path.Combine(file, "data");
        }
        using var cap = Log.Capture();
        var (player, exporter) = Load(scene, target, dataFolder);
        player.RunFrame(0.1);
        cap.Clear();

        Assert.False(exporter.ExportGLB(fileName));
        string error = Assert.Single(cap.Errors);
        Assert.StartsWith("Export of GLB", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Empty(cap.Infos);
        // Only the export on start, which a bad name given later does not touch.
        string[] written = [.. Directory.GetFiles(folder.Path, "*.glb*", SearchOption.AllDirectories).Select(Path.GetFileName)!];
        Assert.Equal(fault.Contains("name", StringComparison.Ordinal) ? ["test111.glb"] : [], written);
        player.Dispose();
    }
}

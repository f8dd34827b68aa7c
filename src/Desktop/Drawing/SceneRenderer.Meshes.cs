using Platform.Rendering;
using Raylib_cs;
using PlatformCamera = Platform.Rendering.Camera;
using PlatformMaterial = Platform.Rendering.Material;

namespace Desktop.Drawing;

internal sealed partial class SceneRenderer
{
    // Below this material alpha a surface is drawn after the solid ones, blended.
    private const float SolidAlpha = 0.999f;

    private readonly List<MeshView> preparing = [];

    /// <summary>
    /// Sends the meshes and textures of every mesh view of the scene up now, inactive ones too: one
    /// first shown later (a highlight that appears on hover) would make that frame allocate.
    /// </summary>
    public void Prepare(Platform.Scenes.Scene scene)
    {
        foreach (Platform.Scenes.SceneObject root in scene.Roots)
        {
            root.GetAllInChildren(preparing, includeInactive: true);
            foreach (MeshView view in preparing)
            {
                if (view.Mesh != null)
                    gpu.MeshOf(view.Mesh);
                gpu.TextureOf(view.Material?.Texture);
            }
        }
        preparing.Clear();
    }

    private void DrawMeshes(Platform.Scenes.Scene scene, PlatformCamera camera)
    {
        seeThrough.Clear();
        foreach (MeshView view in scene.MeshViews)
        {
            if (!view.IsActiveAndEnabled || view.Mesh == null || !camera.Draws(view.Owner.Layer))
                continue;
            PlatformMaterial material = view.Material ?? plain;
            if (material.Colour.a < SolidAlpha)
            {
                seeThrough.Add(view);
                continue;
            }
            DrawMesh(view, material);
        }
    }

    private void DrawSeeThroughMeshes()
    {
        foreach (MeshView view in seeThrough)
            DrawMesh(view, view.Material ?? plain);
        seeThrough.Clear();
    }

    private unsafe void DrawMesh(MeshView view, PlatformMaterial material)
    {
        Raylib_cs.Mesh mesh = gpu.MeshOf(view.Mesh!);
        MaterialMap* albedo = &nativeMaterial.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = Paint.ToColor(material.Colour);
        albedo->Texture = gpu.TextureOf(material.Texture) ?? whiteTexture;
        shader.SetEmission(material.GetFloat(PlatformMaterial.EmissionProperty));
        shader.SetStripes(material.GetFloat(PlatformMaterial.StripesProperty));
        Platform.Scenes.SceneObject o = view.Owner;
        Raylib.DrawMesh(mesh, nativeMaterial, SceneFrame.ModelMatrix(o.Position, o.Rotation, o.WorldScale));
    }
}

using System.Numerics;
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
            DrawMesh(view, material, camera);
        }
    }

    private void DrawSeeThroughMeshes()
    {
        foreach (MeshView view in seeThrough)
            DrawMesh(view, view.Material ?? plain);
        seeThrough.Clear();
    }

    /// <summary>
    /// A mesh as it is; a solid sphere, seen through <paramref name="camera"/>, as the sphere it stands
    /// for. A see-through sphere stays a mesh: the sphere's pixels come from its faces on both sides,
    /// which a see-through surface would blend twice.
    /// </summary>
    private unsafe void DrawMesh(MeshView view, PlatformMaterial material, PlatformCamera? camera = null)
    {
        Raylib_cs.Mesh mesh = gpu.MeshOf(view.Mesh!, out float proxyScale);
        Platform.Scenes.SceneObject o = view.Owner;
        bool trueSphere = camera != null && view.Mesh!.Shape == PrimitiveShape.Sphere && sphereShader.DrawsSpheres;
        LitShader lit = trueSphere ? sphereShader : shader;
        ref Raylib_cs.Material native = ref trueSphere ? ref sphereMaterial : ref nativeMaterial;
        MaterialMap* albedo = &native.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = Paint.ToColor(material.Colour);
        albedo->Texture = gpu.TextureOf(material.Texture) ?? whiteTexture;
        lit.SetEmission(material.GetFloat(PlatformMaterial.EmissionProperty));
        lit.SetStripes(material.GetFloat(PlatformMaterial.StripesProperty));
        Matrix4x4 model = SceneFrame.ModelMatrix(o.Position, o.Rotation, o.WorldScale);
        if (!trueSphere)
        {
            Raylib.DrawMesh(mesh, native, model);
            return;
        }
        lit.SetSphere(SphereImpostor.Of(proxyScale, o.Position, o.Rotation, o.WorldScale, camera!.Owner.Position));
        // From an eye inside the pushed-out faces (just over a moon's ground) only their inner sides
        // lie in front of it.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, native, model);
        Rlgl.EnableBackfaceCulling();
    }
}

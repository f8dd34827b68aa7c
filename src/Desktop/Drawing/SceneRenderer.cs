using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Raylib_cs;
using PlatformCamera = Platform.Rendering.Camera;
using PlatformMaterial = Platform.Rendering.Material;
using Colour = Platform.Rendering.Colour;

namespace Desktop.Drawing;

/// <summary>
/// Draws what the loaded scene holds, through its main camera: the sky (one colour or a gradient),
/// lit meshes, lines, particles and texts placed in the scene; then the views of its inset cameras. Everything it keeps between frames
/// (native meshes and textures, point buffers) is made once, so a steady frame allocates nothing.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private static readonly Colour DefaultSky = new(0.05f, 0.05f, 0.08f);
    private static readonly Vector3 Ambient = new(0.24f, 0.24f, 0.27f);

    private readonly GpuResources gpu = new();
    private readonly LitShader shader = LitShader.ForMeshes();
    private readonly LitShader sphereShader = LitShader.ForSpheres();
    private readonly SoftParticles softParticles = new();
    private readonly ParticleSpots particleSpots = new();
    private readonly TextPainter text;
    private readonly PlatformMaterial plain = new("Plain");
    private readonly List<MeshView> seeThrough = [];
    private Raylib_cs.Material nativeMaterial;
    private Raylib_cs.Material sphereMaterial;
    private Texture2D whiteTexture;
    private Texture2D particleTexture;
    private Raylib_cs.Material plainParticleMaterial;
    private bool plainParticleMaterialMade;
    private Camera3D view;
    private Vector3 eye;

    public SceneRenderer(TextPainter text)
    {
        this.text = text;
        nativeMaterial = Raylib.LoadMaterialDefault();
        nativeMaterial.Shader = shader.Shader;
        sphereMaterial = Raylib.LoadMaterialDefault();
        sphereMaterial.Shader = sphereShader.Shader;
        unsafe
        {
            whiteTexture = nativeMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }
        // A soft round spot: particles fade out towards their edges.
        Image spot = Raylib.GenImageGradientRadial(64, 64, 0.35f, Color.White, new Color(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(spot);
        Raylib.UnloadImage(spot);
        Raylib.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        // A spot's triangle reaches past the texture, whose edge is transparent.
        Raylib.SetTextureWrap(particleTexture, TextureWrap.Clamp);
    }

    /// <summary>True when the mesh shader compiled; without it meshes are drawn unlit.</summary>
    public bool IsLit => shader.IsValid;

    /// <summary>The native textures, which the widgets' pictures share with the meshes.</summary>
    public GpuResources Resources => gpu;

    /// <summary>
    /// Clears to the sky and draws the scene through its main camera, its labels kept off the
    /// <paramref name="keptBottom"/> pixels at the bottom of the window; the caller is between the
    /// window's begin and end of drawing.
    /// </summary>
    public void Draw(Scene scene, float keptBottom = 0f)
    {
        PlatformMaterial? skyMaterial = scene.SkyMaterial;
        Colour sky = skyMaterial?.Colour ?? DefaultSky;
        PlatformCamera? camera = scene.MainCamera;
        bool soft = camera != null && HasParticles(scene, camera) && softParticles.BeginScene(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.ClearBackground(Paint.ToColor(sky with { a = 1f }));
        if (camera == null)
            return;
        if (skyMaterial != null && SkyGradient.IsGradient(skyMaterial))
            DrawSky(skyMaterial, camera);
        DrawSurfaces(scene, camera);
        if (soft)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndMode3D();
            softParticles.EndScene();
            Raylib.BeginMode3D(view);
            softParticles.BeginParticles(camera.NearClip, camera.FarClip);
            DrawParticles(scene, camera, softParticles.QuadMaterial(particleTexture));
            softParticles.EndParticles();
        }
        else
        {
            DrawParticles(scene, camera, PlainParticleMaterial());
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        DrawWorldTexts(scene, camera, keptBottom);
        DrawInsets(scene, sky);
    }

    /// <summary>
    /// Opens the 3D view of <paramref name="camera"/> and draws its lit meshes, lines and see-through
    /// surfaces; the depth mask is left off for what the caller draws next.
    /// </summary>
    private void DrawSurfaces(Scene scene, PlatformCamera camera)
    {
        SetView(camera);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        SetLights(scene);
        DrawMeshes(scene, camera);
        DrawLines(scene, camera);
        Rlgl.DrawRenderBatchActive();
        // See-through surfaces and particles test depth but do not write it, so they never hide each other.
        Rlgl.DisableDepthMask();
        DrawSeeThroughMeshes();
    }

    public void Dispose()
    {
        gpu.Dispose();
        shader.Dispose();
        sphereShader.Dispose();
        skyShader.Dispose();
        softParticles.Dispose();
        particleSpots.Dispose();
        unsafe
        {
            // The default material's shader and texture are the renderer's own: only its maps go.
            if (plainParticleMaterialMade)
                Raylib.MemFree(plainParticleMaterial.Maps);
            Raylib.MemFree(sphereMaterial.Maps);
        }
        DisposeInsets();
        Raylib.UnloadTexture(particleTexture);
    }

    private void SetView(PlatformCamera camera)
    {
        SceneObject o = camera.Owner;
        (eye, Vector3 target, Vector3 up) = SceneFrame.CameraView(o.Position, o.Rotation);
        view = new Camera3D
        {
            Position = eye,
            Target = target,
            Up = up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    private void SetLights(Scene scene)
    {
        SetLights(scene, shader);
        if (sphereShader.DrawsSpheres)
            SetLights(scene, sphereShader);
    }

    private static void SetLights(Scene scene, LitShader lit)
    {
        lit.BeginLights();
        foreach (Light light in scene.Lights)
        {
            if (!light.IsActiveAndEnabled || !(light.Intensity > 0f))
                continue;
            Vector4 vector = light.Kind == LightKind.Point
                ? new Vector4(SceneFrame.ToView(light.Owner.Position), 1f)
                : new Vector4(Vector3.Normalize(SceneFrame.ToView(light.Owner.Forward)), 0f);
            var colour = new Vector3(light.Colour.r, light.Colour.g, light.Colour.b) * light.Intensity;
            // Lights past the shader's slots are left out, in the scene's order.
            if (!lit.AddLight(vector, colour))
                break;
        }
        lit.EndLights(Ambient);
    }
}

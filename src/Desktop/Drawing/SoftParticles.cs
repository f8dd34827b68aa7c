using System.Numerics;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// Particles that fade where they meet the scene instead of being cut by it. A smoke puff is a flat
/// card facing the camera; tested against the depth buffer, a card that reaches into the ground
/// ends in a hard line there. So the opaque scene is drawn into an image of its own with a depth
/// texture, the image is copied to the window, and the particles are drawn over it by a shader that
/// reads the scene's depth: a particle fades out over a short distance in front of whatever lies
/// behind it, and is hidden behind it.
/// </summary>
internal sealed class SoftParticles : IDisposable
{
    /// <summary>The distance over which a particle fades into a surface, against its distance from the camera.</summary>
    public const float Softness = 0.06f;

    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D sceneDepth;
        uniform vec2 screenSize;
        // Near and far clip distances of the camera.
        uniform vec2 clip;
        uniform float softness;
        out vec4 finalColor;
        float distanceAt(float depth)
        {
            float z = 2.0 * depth - 1.0;
            return 2.0 * clip.x * clip.y / (clip.y + clip.x - z * (clip.y - clip.x));
        }
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float own = distanceAt(gl_FragCoord.z);
            float behind = distanceAt(texture(sceneDepth, gl_FragCoord.xy / screenSize).r);
            float fade = clamp((behind - own) / (softness * own), 0.0, 1.0);
            finalColor = vec4(texel.rgb, texel.a * fade);
        }
        """;

    private readonly Shader shader;
    private readonly int depthLocation;
    private readonly int screenSizeLocation;
    private readonly int clipLocation;
    private readonly int softnessLocation;
    private RenderTexture2D target;
    private bool failed;
    private Raylib_cs.Material quadMaterial;
    private bool quadMaterialMade;

    public SoftParticles()
    {
        shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        depthLocation = Raylib.GetShaderLocation(shader, "sceneDepth");
        screenSizeLocation = Raylib.GetShaderLocation(shader, "screenSize");
        clipLocation = Raylib.GetShaderLocation(shader, "clip");
        softnessLocation = Raylib.GetShaderLocation(shader, "softness");
        failed = shader.Id == 0 || depthLocation < 0;
    }

    /// <summary>
    /// Starts drawing the scene into the image of its own; false when that cannot be had (the shader
    /// did not compile, the image could not be made), and the scene is drawn as before.
    /// </summary>
    public bool BeginScene(int width, int height)
    {
        if (failed || width <= 0 || height <= 0)
            return false;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Unload();
            target = Load(width, height);
            if (target.Id == 0)
            {
                failed = true;
                return false;
            }
        }
        Raylib.BeginTextureMode(target);
        return true;
    }

    /// <summary>Ends the scene's image and copies it to the window, as it is: no blending, its transparency is the scene's own business.</summary>
    public void EndScene()
    {
        Raylib.EndTextureMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are upside down to the window's 2D frame.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0f, 0f, target.Texture.Width, -target.Texture.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Sets the particles' shader up for this frame; the caller is in 3D mode with the camera of the
    /// scene just drawn. The particles are one mesh drawn with <see cref="QuadMaterial"/>, which
    /// binds the shader and the scene's depth itself.
    /// </summary>
    public void BeginParticles(float nearClip, float farClip)
    {
        // The shader tests depth itself, softly.
        Rlgl.DisableDepthTest();
        Raylib.SetShaderValue(shader, screenSizeLocation, new Vector2(target.Texture.Width, target.Texture.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, clipLocation, new Vector2(nearClip, farClip), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, softnessLocation, Softness, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The material that draws a mesh of particle spots with this shader: the spot as its texture, and
    /// the scene's depth in a second map, which the mesh draw binds.
    /// </summary>
    public unsafe Raylib_cs.Material QuadMaterial(Texture2D spot)
    {
        if (!quadMaterialMade)
        {
            quadMaterial = Raylib.LoadMaterialDefault();
            quadMaterial.Shader = shader;
            shader.Locs[(int)ShaderLocationIndex.MapNormal] = depthLocation;
            quadMaterialMade = true;
        }
        quadMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = spot;
        quadMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        quadMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = target.Depth;
        return quadMaterial;
    }

    public void EndParticles()
    {
        Rlgl.EnableDepthTest();
    }

    public unsafe void Dispose()
    {
        Unload();
        if (quadMaterialMade)
        {
            // The shader and the textures have owners of their own: only the material's maps go.
            Raylib.MemFree(quadMaterial.Maps);
            quadMaterialMade = false;
        }
        Raylib.UnloadShader(shader);
    }

    /// <summary>A colour image and a depth texture of the window's size, one framebuffer.</summary>
    private static RenderTexture2D Load(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            return default;
        Rlgl.EnableFramebuffer(framebuffer);
        unsafe
        {
            uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            uint depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Rlgl.FramebufferComplete(framebuffer);
            Rlgl.DisableFramebuffer();
            var loaded = new RenderTexture2D
            {
                Id = framebuffer,
                Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
            };
            if (complete && colour != 0 && depth != 0)
                return loaded;
            Raylib.UnloadRenderTexture(loaded);
            return default;
        }
    }

    private void Unload()
    {
        // Unloading the framebuffer also deletes the depth texture attached to it.
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        target = default;
    }
}

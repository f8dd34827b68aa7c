using System.Numerics;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// The mesh shader: texture × material colour × vertex colour, lit by an ambient term and up to
/// <see cref="MaxLights"/> lights with a plain diffuse term (no fall-off with distance). The
/// material's emission blends towards the unlit colour; its stripes darken diagonal bands (and make
/// them at least half opaque). Its sphere variant (<see cref="ForSpheres"/>) draws the true sphere
/// that a sphere mesh stands for, found along each pixel's ray (see <see cref="SphereImpostor"/>).
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private const string MeshVertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The sphere's mesh, pushed out so that its faces enclose the sphere, only says which pixels to look at.
    private const string SphereVertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float proxyScale;
        out vec3 fragModel;
        out vec4 fragColor;
        void main()
        {
            fragModel = vertexPosition * proxyScale;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(fragModel, 1.0);
        }
        """;

    private const string LightingCode = """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform float emission;
        uniform float stripes;
        uniform int lightCount;
        // xyz: the direction the light travels (w = 0) or the light's position (w = 1).
        uniform vec4 lightVector[4];
        uniform vec3 lightColour[4];
        out vec4 finalColor;
        vec4 shade(vec4 base, vec3 position, vec3 normal)
        {
            vec3 n = normalize(normal);
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight = lightVector[i].w > 0.5 ? normalize(lightVector[i].xyz - position) : -lightVector[i].xyz;
                light += lightColour[i] * max(dot(n, toLight), 0.0);
            }
            vec3 lit = base.rgb * mix(light, vec3(1.0), emission);
            // Diagonal bands fixed on the screen, 12 pixels apart: every other one darkened, and
            // made at least half opaque, so a see-through surface shows its stripes too.
            float band = stripes * step(0.5, fract((gl_FragCoord.x + gl_FragCoord.y) / 12.0));
            lit *= 1.0 - 0.55 * band;
            return vec4(lit, max(base.a, 0.5 * band));
        }
        """;

    private const string MeshFragmentCode = "#version 330\n" + LightingCode + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        void main()
        {
            finalColor = shade(texture(texture0, fragTexCoord) * colDiffuse * fragColor, fragPosition, fragNormal);
        }
        """;

    // In the model's frame the sphere has radius 0.5 about the origin. eyeModel is the eye there, and
    // eyeLift |eye|² − 0.25, worked out on the machine in double: near the surface of a big sphere it is
    // the small difference of two large numbers. The nearer root is taken as eyeLift / (−b + √disc),
    // which loses nothing, where −b − √disc would cancel to a few metres' noise on a moon seen from
    // a few hundred metres up.
    private const string SphereFragmentCode = "#version 330\n" + LightingCode + """
        in vec3 fragModel;
        in vec4 fragColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 eyeModel;
        uniform float eyeLift;
        const float PI = 3.14159265358979;
        void main()
        {
            vec3 d = normalize(fragModel - eyeModel);
            float b = dot(eyeModel, d);
            vec3 closest = eyeModel - b * d;
            float disc = 0.25 - dot(closest, closest);
            // An eye inside the sphere sees none of it, as a mesh's culled faces show nothing.
            if (eyeLift <= 0.0 || b >= 0.0 || disc < 0.0)
                discard;
            float t = eyeLift / (sqrt(disc) - b);
            vec3 hit = eyeModel + t * d;
            vec3 n = normalize(hit);
            // The sphere mesh's texture coordinates: u with the azimuth from +X towards +Z, the rows
            // from the north pole (the native texture's first row) down.
            float u = atan(n.z, n.x) / (2.0 * PI);
            vec2 uv = vec2(u < 0.0 ? u + 1.0 : u, acos(clamp(n.y, -1.0, 1.0)) / PI);
            vec4 clip = mvp * vec4(hit, 1.0);
            gl_FragDepth = 0.5 * clip.z / clip.w + 0.5;
            vec3 position = vec3(matModel * vec4(hit, 1.0));
            vec3 normal = vec3(matNormal * vec4(n, 0.0));
            finalColor = shade(texture(texture0, uv) * colDiffuse * fragColor, position, normal);
        }
        """;

    private readonly int ambientLocation;
    private readonly int emissionLocation;
    private readonly int stripesLocation;
    private readonly int lightCountLocation;
    private readonly int lightVectorLocation;
    private readonly int lightColourLocation;
    private readonly int proxyScaleLocation;
    private readonly int eyeModelLocation;
    private readonly int eyeLiftLocation;
    private readonly Vector4[] vectors = new Vector4[MaxLights];
    private readonly Vector3[] colours = new Vector3[MaxLights];
    private int count;

    private LitShader(string vertexCode, string fragmentCode)
    {
        Shader = Raylib.LoadShaderFromMemory(vertexCode, fragmentCode);
        ambientLocation = Raylib.GetShaderLocation(Shader, "ambient");
        emissionLocation = Raylib.GetShaderLocation(Shader, "emission");
        stripesLocation = Raylib.GetShaderLocation(Shader, "stripes");
        lightCountLocation = Raylib.GetShaderLocation(Shader, "lightCount");
        lightVectorLocation = Raylib.GetShaderLocation(Shader, "lightVector");
        lightColourLocation = Raylib.GetShaderLocation(Shader, "lightColour");
        proxyScaleLocation = Raylib.GetShaderLocation(Shader, "proxyScale");
        eyeModelLocation = Raylib.GetShaderLocation(Shader, "eyeModel");
        eyeLiftLocation = Raylib.GetShaderLocation(Shader, "eyeLift");
    }

    /// <summary>The shader of meshes as they are.</summary>
    public static LitShader ForMeshes() => new(MeshVertexCode, MeshFragmentCode);

    /// <summary>The shader of sphere meshes drawn as the spheres they stand for.</summary>
    public static LitShader ForSpheres() => new(SphereVertexCode, SphereFragmentCode);

    public Shader Shader { get; }

    public bool IsValid => Shader.Id != 0 && lightCountLocation >= 0;

    /// <summary>True for the sphere variant that compiled with all its inputs.</summary>
    public bool DrawsSpheres => IsValid && proxyScaleLocation >= 0 && eyeModelLocation >= 0 && eyeLiftLocation >= 0;

    public void BeginLights() => count = 0;

    /// <summary>Adds a light (renderer frame); false once <see cref="MaxLights"/> are in.</summary>
    public bool AddLight(Vector4 vector, Vector3 colour)
    {
        if (count == MaxLights)
            return false;
        vectors[count] = vector;
        colours[count] = colour;
        count++;
        return true;
    }

    /// <summary>Sends the frame's lights and ambient term to the shader.</summary>
    public void EndLights(Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, ambientLocation, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightCountLocation, count, ShaderUniformDataType.Int);
        if (count == 0)
            return;
        Raylib.SetShaderValueV(Shader, lightVectorLocation, vectors.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, lightColourLocation, colours.AsSpan(0, count), ShaderUniformDataType.Vec3, count);
    }

    public void SetEmission(float emission) =>
        Raylib.SetShaderValue(Shader, emissionLocation, Math.Clamp(emission, 0f, 1f), ShaderUniformDataType.Float);

    public void SetStripes(float stripes) =>
        Raylib.SetShaderValue(Shader, stripesLocation, Math.Clamp(stripes, 0f, 1f), ShaderUniformDataType.Float);

    /// <summary>The sphere variant's view of the sphere about to be drawn.</summary>
    public void SetSphere(in SphereImpostor sphere)
    {
        Raylib.SetShaderValue(Shader, proxyScaleLocation, sphere.ProxyScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, eyeModelLocation, sphere.EyeModel, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, eyeLiftLocation, sphere.EyeLift, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

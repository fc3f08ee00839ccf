using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// The scene shader: one directional light plus ambient, linear fog by view depth, a colour, an optional texture
/// with offset and scale. Uniform locations are looked up once; per-draw values are only sent when they change.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec2 uv = vertexTexCoord * texTransform.zw + texTransform.xy;
            // Mesh coordinates start at the bottom of an image; textures are stored from the top.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            vec3 color = mix(lit, base.rgb, unlit);
            if (fogParams.z > 0.5)
            {
                float depth = dot(fragPosition - viewPos, viewForward);
                float f = clamp((fogParams.y - depth) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                color = mix(fogColor.rgb, color, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    private readonly int m_LightDir, m_LightColor, m_Ambient, m_ViewPos, m_ViewForward, m_FogColor, m_FogParams, m_Unlit, m_TexTransform;
    private Vector4 m_LastTexTransform = new(float.NaN);
    private float m_LastUnlit = float.NaN;
    private bool m_Disposed;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The scene shader did not compile (see the Raylib log above)");
        m_LightDir = Loc("lightDir");
        m_LightColor = Loc("lightColor");
        m_Ambient = Loc("ambient");
        m_ViewPos = Loc("viewPos");
        m_ViewForward = Loc("viewForward");
        m_FogColor = Loc("fogColor");
        m_FogParams = Loc("fogParams");
        m_Unlit = Loc("unlit");
        m_TexTransform = Loc("texTransform");
        // Raylib binds the model and normal matrices only where it knows their locations.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");

        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        SetTextureTransform(Vector2.Zero, Vector2.One);
        SetUnlit(false);
    }

    public RlShader Shader { get; }

    /// <summary>The one Raylib material every draw goes through; its diffuse colour and texture change per draw.</summary>
    public RlMaterial Material;

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Per-camera values: light, ambient, eye and fog, all in Raylib's right-handed space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 viewForward, Vector4 fogColor, Vector3 fogParams)
    {
        Raylib.SetShaderValue(Shader, m_LightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_LightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_Ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_ViewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_ViewForward, viewForward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_FogColor, fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, m_FogParams, fogParams, ShaderUniformDataType.Vec3);
    }

    public void SetTextureTransform(Vector2 offset, Vector2 scale)
    {
        var v = new Vector4(offset.X, offset.Y, scale.X, scale.Y);
        if (v == m_LastTexTransform) return;
        m_LastTexTransform = v;
        Raylib.SetShaderValue(Shader, m_TexTransform, v, ShaderUniformDataType.Vec4);
    }

    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (v == m_LastUnlit) return;
        m_LastUnlit = v;
        Raylib.SetShaderValue(Shader, m_Unlit, v, ShaderUniformDataType.Float);
    }

    /// <summary>Colour and texture of the next draw (id 0 means the plain white texture).</summary>
    public void SetSurface(Raylib_cs.Color color, Texture2D texture)
    {
        var map = &Material.Maps[(int)MaterialMapIndex.Diffuse];
        map->Color = color;
        map->Texture = texture.Id != 0 ? texture : White;
    }

    private static Texture2D s_White;

    /// <summary>Raylib's built-in 1×1 white texture.</summary>
    internal static Texture2D White
    {
        get
        {
            if (s_White.Id == 0) s_White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return s_White;
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        // UnloadMaterial would also unload the shader and the default texture; free only what is ours.
        Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
    }
}

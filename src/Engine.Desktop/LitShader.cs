using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>How a surface is shaded; each kind is its own small program, so a pixel pays only for what it shows.</summary>
public enum SurfaceShading
{
    /// <summary>Colour (and texture) only.</summary>
    Unlit,
    /// <summary>Lit at the corners: exact for meshes whose triangles are flat (the three normals of each equal).</summary>
    LitPerVertex,
    /// <summary>Lit at every pixel from the interpolated normal (smooth meshes).</summary>
    LitPerPixel,
}

/// <summary>
/// The scene shader: one directional light plus ambient, linear fog by view depth, a colour, an optional texture
/// with offset and scale. On a software rasteriser the pixels are the frame, so the work is split into variants
/// (unlit, lit per corner, lit per pixel; with or without a texture) compiled on first use; each gives the same
/// picture the full per-pixel program would. Uniform locations are looked up once; per-draw values are only sent
/// when they change.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        out float fragDepth;
        out vec4 fragColor;
        #if TEXTURED
        out vec2 fragTexCoord;
        #endif
        #if PIXEL_LIGHT
        out vec3 fragNormal;
        #endif
        void main()
        {
            // Fog depth is linear in the position, so it is interpolated as it is.
            fragDepth = dot(vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos, viewForward);
        #if TEXTURED
            vec2 uv = vertexTexCoord * texTransform.zw + texTransform.xy;
            // Mesh coordinates start at the bottom of an image; textures are stored from the top.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
        #endif
        #if PIXEL_LIGHT
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #elif VERTEX_LIGHT
            // The corners of a flat triangle share one normal: each pixel would light it the same.
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = colDiffuse * vertexColor;
            fragColor.rgb *= ambient + lightColor * max(dot(n, -lightDir), 0.0);
        #else
            fragColor = colDiffuse * vertexColor;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in float fragDepth;
        in vec4 fragColor;
        #if TEXTURED
        in vec2 fragTexCoord;
        #endif
        #if PIXEL_LIGHT
        in vec3 fragNormal;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
        #if PIXEL_LIGHT
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = fragColor;
        #endif
        #if TEXTURED
            base = texture(texture0, fragTexCoord) * base;
        #endif
            vec3 color = base.rgb;
        #if PIXEL_LIGHT
            vec3 n = normalize(fragNormal);
            color *= ambient + lightColor * max(dot(n, -lightDir), 0.0);
        #endif
            if (fogParams.z > 0.5)
            {
                float f = clamp((fogParams.y - fragDepth) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                color = mix(fogColor.rgb, color, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>The source of one variant.</summary>
    public static (string Vertex, string Fragment) Sources(SurfaceShading shading, bool textured)
    {
        string defines = "#version 330\n" +
            $"#define TEXTURED {(textured ? 1 : 0)}\n" +
            $"#define PIXEL_LIGHT {(shading == SurfaceShading.LitPerPixel ? 1 : 0)}\n" +
            $"#define VERTEX_LIGHT {(shading == SurfaceShading.LitPerVertex ? 1 : 0)}\n";
        return (defines + VertexBody, defines + FragmentBody);
    }

    private sealed class Variant
    {
        public RlShader Shader;
        public RlMaterial Material;
        public int LightDir, LightColor, Ambient, ViewPos, ViewForward, FogColor, FogParams, TexTransform;
        public int Mvp, Model, Normal, Diffuse;
        public int FrameSent = -1;
        public Vector4 LastTexTransform = new(float.NaN);
        public Vector4 LastColor = new(float.NaN);
    }

    private readonly Variant?[] m_Variants = new Variant?[6];
    private Vector3 m_LightDir, m_LightColor, m_Ambient, m_ViewPos, m_ViewForward, m_Fog;
    private Vector4 m_FogColor;
    private int m_Frame;
    private bool m_Disposed;

    /// <summary>Needs an open window; compiles the per-pixel variant at once, so a broken driver shows at start.</summary>
    public LitShader()
    {
        Get(SurfaceShading.LitPerPixel, textured: true);
    }

    private Variant Get(SurfaceShading shading, bool textured)
    {
        int index = (int)shading * 2 + (textured ? 1 : 0);
        return m_Variants[index] ??= Compile(shading, textured);
    }

    private static Variant Compile(SurfaceShading shading, bool textured)
    {
        var (vs, fs) = Sources(shading, textured);
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The scene shader ({shading}, textured {textured}) did not compile (see the Raylib log above)");
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        var v = new Variant
        {
            Shader = shader,
            LightDir = Loc("lightDir"),
            LightColor = Loc("lightColor"),
            Ambient = Loc("ambient"),
            ViewPos = Loc("viewPos"),
            ViewForward = Loc("viewForward"),
            FogColor = Loc("fogColor"),
            FogParams = Loc("fogParams"),
            TexTransform = Loc("texTransform"),
        };
        // Raylib binds the model and normal matrices only where it knows their locations.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
        v.Mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        v.Model = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        v.Normal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        v.Diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        v.Material = Raylib.LoadMaterialDefault();
        v.Material.Shader = shader;
        return v;
    }

    /// <summary>Per-camera values: light, ambient, eye and fog, all in Raylib's right-handed space; each variant gets them when it is next used.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 viewForward, Vector4 fogColor, Vector3 fogParams)
    {
        m_LightDir = lightDirection;
        m_LightColor = lightColor;
        m_Ambient = ambient;
        m_ViewPos = viewPosition;
        m_ViewForward = viewForward;
        m_FogColor = fogColor;
        m_Fog = fogParams;
        m_Frame++;
    }

    /// <summary>
    /// The material for a draw through Raylib's DrawMesh (the render bench's bare loop compares against it): its
    /// variant with the frame's values, the colour and the texture (id 0: none).
    /// </summary>
    public RlMaterial Prepare(SurfaceShading shading, Raylib_cs.Color color, Texture2D texture, Vector2 textureOffset, Vector2 textureScale)
    {
        bool textured = texture.Id != 0;
        var v = Get(shading, textured);
        var shader = v.Shader;
        if (v.FrameSent != m_Frame)
        {
            v.FrameSent = m_Frame;
            Raylib.SetShaderValue(shader, v.LightDir, m_LightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, v.LightColor, m_LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, v.Ambient, m_Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, v.ViewPos, m_ViewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, v.ViewForward, m_ViewForward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, v.FogColor, m_FogColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, v.FogParams, m_Fog, ShaderUniformDataType.Vec3);
        }
        if (textured)
        {
            var t = new Vector4(textureOffset.X, textureOffset.Y, textureScale.X, textureScale.Y);
            if (t != v.LastTexTransform)
            {
                v.LastTexTransform = t;
                Raylib.SetShaderValue(shader, v.TexTransform, t, ShaderUniformDataType.Vec4);
            }
        }
        // DrawMesh sends the colour itself: a pass must send its own again.
        v.LastColor = new Vector4(float.NaN);
        var map = &v.Material.Maps[(int)MaterialMapIndex.Diffuse];
        map->Color = color;
        map->Texture = textured ? texture : White;
        return v.Material;
    }

    // ---------- a pass of mesh draws with the pipeline kept bound ----------

    private uint m_BoundProgram, m_BoundTexture, m_BoundVao;
    private Matrix4x4 m_View, m_Projection;
    private bool m_InPass;

    /// <summary>
    /// Starts a run of <see cref="Draw"/> and <see cref="DrawWorldArray"/> calls under the current view and
    /// projection. Raylib's DrawMesh binds and unbinds the program, texture and vertex array around every mesh and
    /// sends every value; a pass binds each only when it changes, and draws the merged batches' own vertex arrays
    /// through the same programs.
    /// </summary>
    public void BeginPass()
    {
        Rlgl.DrawRenderBatchActive();
        m_View = Rlgl.GetMatrixModelview();
        m_Projection = Rlgl.GetMatrixProjection();
        m_BoundProgram = m_BoundTexture = m_BoundVao = 0;
        m_InPass = true;
    }

    /// <summary>Draws one uploaded mesh part with the given look; <paramref name="model"/> is in Raylib's layout.</summary>
    public void Draw(in RlMesh part, SurfaceShading shading, Raylib_cs.Color color, Texture2D texture, Vector2 textureOffset, Vector2 textureScale, in Matrix4x4 model)
    {
        var v = Use(shading, color, texture, textureOffset, textureScale);
        if (v.Model != -1) Rlgl.SetUniformMatrix(v.Model, model);
        if (v.Normal != -1) Rlgl.SetUniformMatrix(v.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(v.Mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, m_View), m_Projection));
        BindVertexArray(part.VaoId);
        if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, part.VertexCount);
    }

    /// <summary>Draws indexed triangles whose corners are already in the world and carry their colour (see <see cref="MeshBatches"/>).</summary>
    public void DrawWorldArray(uint vao, int indexCount, SurfaceShading shading)
    {
        var v = Use(shading, Raylib_cs.Color.White, default, Vector2.Zero, Vector2.One);
        if (v.Model != -1) Rlgl.SetUniformMatrix(v.Model, Matrix4x4.Identity);
        if (v.Normal != -1) Rlgl.SetUniformMatrix(v.Normal, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(v.Mvp, Raymath.MatrixMultiply(m_View, m_Projection));
        BindVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
    }

    /// <summary>Unbinds the vertex array, before a buffer upload that would otherwise change the bound array's index buffer.</summary>
    public void UnbindVertexArray()
    {
        Rlgl.DisableVertexArray();
        m_BoundVao = 0;
    }

    private void BindVertexArray(uint vao)
    {
        if (vao == m_BoundVao) return;
        Rlgl.EnableVertexArray(vao);
        m_BoundVao = vao;
    }

    /// <summary>Binds the variant, sends what changed of the frame's values and the look, and binds the texture.</summary>
    private Variant Use(SurfaceShading shading, Raylib_cs.Color color, Texture2D texture, Vector2 textureOffset, Vector2 textureScale)
    {
        if (!m_InPass) throw new InvalidOperationException("Draw needs BeginPass first");
        bool textured = texture.Id != 0;
        var v = Get(shading, textured);
        uint program = v.Shader.Id;
        if (program != m_BoundProgram)
        {
            Rlgl.EnableShader(program);
            m_BoundProgram = program;
        }
        if (v.FrameSent != m_Frame)
        {
            v.FrameSent = m_Frame;
            Uniform(v.LightDir, m_LightDir);
            Uniform(v.LightColor, m_LightColor);
            Uniform(v.Ambient, m_Ambient);
            Uniform(v.ViewPos, m_ViewPos);
            Uniform(v.ViewForward, m_ViewForward);
            Uniform(v.FogColor, m_FogColor);
            Uniform(v.FogParams, m_Fog);
        }
        var rgba = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        if (rgba != v.LastColor)
        {
            v.LastColor = rgba;
            Uniform(v.Diffuse, rgba);
        }
        if (textured)
        {
            var t = new Vector4(textureOffset.X, textureOffset.Y, textureScale.X, textureScale.Y);
            if (t != v.LastTexTransform)
            {
                v.LastTexTransform = t;
                Uniform(v.TexTransform, t);
            }
        }
        uint textureId = textured ? texture.Id : White.Id;
        if (textureId != m_BoundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId);
            m_BoundTexture = textureId;
        }
        return v;
    }

    /// <summary>Unbinds what the pass bound, so the batched 2D drawing after it starts clean.</summary>
    public void EndPass()
    {
        if (!m_InPass) return;
        m_InPass = false;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void Uniform(int location, Vector3 value)
    {
        if (location != -1) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void Uniform(int location, Vector4 value)
    {
        if (location != -1) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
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
        foreach (var v in m_Variants)
        {
            if (v == null) continue;
            // UnloadMaterial would also unload the default texture; free only what is ours.
            Raylib.UnloadShader(v.Shader);
            Raylib.MemFree(v.Material.Maps);
        }
    }
}

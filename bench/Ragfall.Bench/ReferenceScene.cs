/*
 * Builds the GPU resources once in the constructor, then replays them in DrawFrame: a depth pass
 * from the light fills the shadow map, a second pass draws the lit objects while reading that map,
 * and DrawUi lays the flat shapes and text on top. Both passes walk the same object list, so an
 * object added there is lit and, unless it is the first entry, casts a shadow. The picture depends
 * on the frame counter and not on a clock, so a given frame number shows the same pose in each
 * run. InNewWindow opens the window before constructing; a direct caller must have opened one
 * already.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ragfall.Bench;

/// <summary>
/// The yardstick for the level frame: the same kind of scene as a level, drawn the plain way with
/// the window library's own calls — 26 lit meshes (a course of boxes, a ten-limb doll of capsules
/// and a sphere head), one 1024² depth shadow map, filtered, read with a 5x5 lookup turned by a
/// per-pixel angle, a sky gradient, about 30 UI shapes and 10 labels with drop shadows. It is the
/// scene the shared frame-time anchor draws, so the Ratio column reads against the same yardstick.
/// Needs an open window.
/// </summary>
internal sealed class ReferenceScene : IDisposable
{
    /// <summary>
    /// Side of the square shadow map in texels. The light camera sees 24 world units across it, so
    /// one texel covers about 24 / 1024 = 0.023 units.
    /// </summary>
    private const int ShadowSize = 1024;
    private readonly Shader _lit, _depth;
    private readonly Material _litMaterial, _depthMaterial;
    private readonly RenderTexture2D _shadow;
    private readonly Mesh _cube, _sphere, _capsule;
    /// <summary>
    /// Models follow the System.Numerics convention (row vectors, translation in the last row).
    /// Doll marks the entries that take the sway rotation in both passes; the others stay still.
    /// </summary>
    private readonly List<(Mesh Mesh, Matrix4x4 Model, Color Color, bool Doll)> _objects = new();
    private readonly Camera3D _camera = new(new Vector3(1.8f, 4.4f, 7f), new Vector3(0, 1.4f, 0), Vector3.UnitY, 55, CameraProjection.Perspective);
    private readonly Camera3D _lightCamera;
    private readonly int _locLightVP, _locShadowMap;
    /// <summary>
    /// Depth margin, in the map's 0 to 1 range, that a surface must exceed before it counts as
    /// shadowed; without it surfaces would speckle with their own shadow.
    /// </summary>
    private const float Bias = 0.0015f;
    /// <summary>
    /// Number of the next frame; it drives the sway and the moving bar.
    /// </summary>
    private int _frame;

    /// <summary>
    /// Set only by InNewWindow; a scene constructed directly leaves the window open when disposed.
    /// </summary>
    private bool _ownsWindow;

    /// <summary>Opens the 540x960 window and the scene in it, drawing <paramref name="warmUpFrames"/> first; disposing it closes the window.</summary>
    public static ReferenceScene InNewWindow(int warmUpFrames)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(540, 960, "reference");
        if (!IsWindowReady()) throw new InvalidOperationException("no window: run the window benchmarks under xvfb-run -a");
        var scene = new ReferenceScene { _ownsWindow = true };
        // Warm-up frames advance the counter too: after 119 of them the next frame drawn is number
        // 119, the 120th.
        for (int i = 0; i < warmUpFrames; i++) scene.DrawFrame();
        return scene;
    }

    public ReferenceScene()
    {
        _lit = LoadShaderFromMemory(LitVertex, LitFragment);
        _depth = LoadShaderFromMemory("#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }\n",
            "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n");
        // These two locations are kept because DrawFrame sets them on each frame; the light
        // direction, spread and bias never change and are set once here.
        _locLightVP = GetShaderLocation(_lit, "lightVP");
        _locShadowMap = GetShaderLocation(_lit, "shadowMap");
        var lightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.55f));
        SetShaderValue(_lit, GetShaderLocation(_lit, "lightDir"), lightDir, ShaderUniformDataType.Vec3);
        // Distance between neighbouring shadow samples in texture coordinates: 1.5 texels, so the
        // 5x5 grid reaches 3 texels from its centre along each of its axes.
        SetShaderValue(_lit, GetShaderLocation(_lit, "spread"), 1.5f / ShadowSize, ShaderUniformDataType.Float);
        SetShaderValue(_lit, GetShaderLocation(_lit, "bias"), Bias, ShaderUniformDataType.Float);
        // For an orthographic camera the fourth value is the height of the view in world units,
        // not an angle. The light stands 30 units back from the origin, and whatever falls outside
        // its 24-unit square is treated as lit by the shader.
        _lightCamera = new Camera3D(-lightDir * 30f, Vector3.Zero, Vector3.UnitY, 24f, CameraProjection.Orthographic);
        _litMaterial = LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = LoadMaterialDefault();
        _depthMaterial.Shader = _depth;

        _shadow = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // No colour texture is created or attached; only the size is filled in, because
        // BeginTextureMode takes the viewport and aspect ratio from this member.
        _shadow.Texture = new Texture2D { Width = ShadowSize, Height = ShadowSize };
        _shadow.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false), Width = ShadowSize, Height = ShadowSize, Format = (PixelFormat)19, Mipmaps = 1 };
        Rlgl.EnableFramebuffer(_shadow.Id);
        Rlgl.FramebufferAttach(_shadow.Id, _shadow.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        // Samples close to the border can step just outside the map; clamping gives them the edge
        // texel instead of wrapping round to the opposite side.
        foreach (var (parameter, value) in new[]
                 {
                     (Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR), (Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR),
                     (Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP), (Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP),
                 })
            Rlgl.TextureParameters(_shadow.Depth.Id, parameter, value);

        _cube = GenMeshCube(1, 1, 1);
        _sphere = GenMeshSphere(0.5f, 16, 24);
        _capsule = MakeCapsule(0.5f, 0.5f, 20, 8);
        void Box(float x, float y, float z, float sx, float sy, float sz, Color c) =>
            _objects.Add((_cube, Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z), c, false));
        // The ground must stay the first entry: the shadow pass starts at index 1 to leave it out.
        // Its centre at -0.5 and height of 1 put its top at y = 0.
        Box(0, -0.5f, 0, 60, 1, 60, new Color(226, 226, 218, 255));
        Box(0, 0.25f, -3, 4, 0.5f, 10, new Color(200, 200, 190, 255));
        // Each centre is half the box's height, so the bases stand on y = 0: for i = 3 the height
        // is 4, the centre 2, and the box runs from 0 to 4.
        for (int i = 0; i < 4; i++) Box(-3 + i * 2, 0.5f + i * 0.5f, -9, 1.6f, 1 + i, 1.6f, new Color(250, 180, 60, 255));
        for (int i = 0; i < 4; i++) Box(i % 2 == 0 ? -4 : 4, 1, -2 - i * 3, 0.4f, 2, 2, new Color(90, 160, 240, 255));
        for (int i = 0; i < 5; i++) Box(-2 + i, 1.5f, -14, 0.3f, 3, 0.3f, new Color(230, 80, 80, 255));
        var doll = new Color(235, 235, 240, 255);
        _objects.Add((_sphere, Matrix4x4.CreateScale(0.9f) * Matrix4x4.CreateTranslation(0, 3f, 0), doll, true));
        // The unit capsule has radius 0.5 and height 1, so scaling by r * 2 and len gives radius r
        // and full height len. Scale comes first, then tilt, then the move, which makes a limb
        // lean about its own centre. A limb at y = 1.95 with len 1.1 spans 1.4 to 2.5.
        void Limb(float x, float y, float r, float len, float tilt) =>
            _objects.Add((_capsule, Matrix4x4.CreateScale(r * 2, len, r * 2) * Matrix4x4.CreateRotationZ(tilt) * Matrix4x4.CreateTranslation(x, y, 0), doll, true));
        Limb(0, 1.95f, 0.32f, 1.1f, 0); Limb(0, 1.35f, 0.3f, 0.5f, 0);
        Limb(-0.55f, 2.15f, 0.12f, 0.55f, -0.3f); Limb(-0.7f, 1.6f, 0.11f, 0.5f, -0.2f);
        Limb(0.55f, 2.15f, 0.12f, 0.55f, 0.3f); Limb(0.7f, 1.6f, 0.11f, 0.5f, 0.2f);
        Limb(-0.2f, 0.95f, 0.15f, 0.55f, 0); Limb(-0.2f, 0.35f, 0.14f, 0.5f, 0);
        Limb(0.2f, 0.95f, 0.15f, 0.55f, 0); Limb(0.2f, 0.35f, 0.14f, 0.5f, 0);
    }

    /// <summary>One whole frame, the doll swaying so the shadow map changes; with a path, the frame is also saved there.</summary>
    public unsafe void DrawFrame(string? shotPath = null)
    {
        int frame = _frame++;
        // Swings between -0.3 and 0.3 radians, one full cycle taking about 126 frames (2π / 0.05).
        var sway = Matrix4x4.CreateRotationY(MathF.Sin(frame * 0.05f) * 0.3f);
        BeginTextureMode(_shadow);
        ClearBackground(Color.White);
        BeginMode3D(_lightCamera);
        // The library's current matrices are the light's only between BeginMode3D and EndMode3D,
        // so they are read here. The lit pass needs exactly the matrices the map was drawn with,
        // or the shadows would shift.
        var lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Skips the ground, which receives shadows but casts none.
        for (int i = 1; i < _objects.Count; i++)
        {
            var (mesh, m, _, dollPart) = _objects[i];
            // Multiplying by sway last turns the doll about the world's Y axis, not each limb
            // about itself. The transpose converts to the column-vector layout raylib expects;
            // lightVP needs none since it comes from raylib already.
            DrawMesh(mesh, _depthMaterial, Matrix4x4.Transpose(dollPart ? m * sway : m));
        }
        EndMode3D();
        EndTextureMode();

        BeginDrawing();
        ClearBackground(new Color(221, 242, 255, 255));
        DrawRectangleGradientV(0, 0, 540, 288, new Color(126, 200, 248, 255), new Color(221, 242, 255, 255));
        BeginMode3D(_camera);
        SetShaderValueMatrix(_lit, _locLightVP, lightVP);
        // Rlgl.SetUniform writes to the shader in use, so the lit shader has to be enabled before
        // the sampler is set.
        Rlgl.EnableShader(_lit.Id);
        // The depth map is bound by hand to a texture unit away from unit 0, where the material's
        // own texture goes; the sampler uniform receives the unit's number, not the texture's id.
        // Unit 0 is made active again for the drawing that follows.
        int slot = 10;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(_shadow.Depth.Id);
        Rlgl.SetUniform(_locShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        foreach (var (mesh, m, c, dollPart) in _objects)
        {
            // All objects share one material, so the colour has to be written before each draw; it
            // reaches the shader as colDiffuse.
            _litMaterial.Maps[0].Color = c;
            DrawMesh(mesh, _litMaterial, Matrix4x4.Transpose(dollPart ? m * sway : m));
        }
        EndMode3D();
        DrawUi(frame);
        if (shotPath is not null)
        {
            // Shapes and text wait in a batch, so they are flushed before the pixels are read,
            // otherwise the picture would miss the latest of them. The read comes before
            // EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            ExportImage(image, shotPath);
            UnloadImage(image);
        }
        EndDrawing();
    }

    /// <summary>
    /// Works in pixels of the 540x960 window and must follow EndMode3D, so that the shapes land on
    /// top of the scene. Later calls cover earlier ones.
    /// </summary>
    private static void DrawUi(int frame)
    {
        var blue = new Color(64, 150, 245, 255); var dark = new Color(40, 60, 90, 140); var grey = new Color(90, 100, 120, 160);
        var orange = new Color(255, 180, 0, 255); var shade = new Color(0, 0, 0, 70);
        void Panel(float x, float y, float w, float h, Color c, float round = 0.35f)
        {
            DrawRectangleRounded(new Rectangle(x + 2, y + 5, w, h), round, 8, shade);
            DrawRectangleRounded(new Rectangle(x, y, w, h), round, 8, c);
        }
        void Label(string t, int x, int y, int size, Color? ink = null)
        {
            DrawText(t, x + 2, y + 2, size, new Color(30, 30, 40, 255));
            DrawText(t, x, y, size, ink ?? Color.White);
        }
        Panel(20, 22, 150, 46, dark, 1f); DrawCircle(42, 45, 24, orange);
        Panel(186, 22, 150, 46, dark, 1f); DrawCircle(208, 45, 22, orange);
        Panel(460, 20, 58, 58, blue); Panel(22, 88, 52, 52, blue);
        // The bar's width moves between 50 and 250 pixels, so from x = 120 it ends at 370 at most,
        // inside the panel that ends at 424.
        Panel(116, 216, 308, 22, grey, 1f); DrawRectangle(120, 220, (int)(150 + 100 * MathF.Sin(frame * 0.02f)), 14, orange);
        Panel(76, 262, 388, 60, Color.White, 0.4f); DrawRectangle(0, 322, 540, 48, shade);
        Panel(14, 314, 72, 70, blue); Panel(14, 410, 72, 70, blue);
        Panel(470, 320, 50, 380, grey, 1f); DrawRectangleRounded(new Rectangle(476, 380, 38, 314), 1f, 8, new Color(255, 105, 50, 255));
        Panel(130, 792, 280, 100, orange, 0.3f);
        for (int i = 0; i < 3; i++) DrawRectangleRounded(new Rectangle(150 + i * 90, 900, 60, 12), 1f, 6, grey);
        DrawRectangle(0, 0, 540, 4, blue); DrawRectangle(0, 956, 540, 4, blue); DrawRectangle(266, 240, 8, 8, Color.White);
        Label("0", 110, 30, 32); Label("0", 272, 30, 32); Label("LEVEL 1", 214, 80, 34); Label("0", 255, 118, 60);
        Label("REACH 4,500", 208, 184, 22); Label("TAP THE DOLL TO AIM", 120, 276, 30, new Color(40, 40, 50, 255)); Label("TRY YOUR BEST!", 186, 334, 22);
        Label("POWER", 464, 286, 20); Label("SKINS", 26, 362, 16); Label("PUSH", 208, 820, 54);
    }

    /// <summary>
    /// The attribute and uniform names here are raylib's defaults, which it looks up when loading
    /// the shader and fills in on each DrawMesh; renaming one would leave it unset. matNormal keeps
    /// normals right under the uneven scales of the boxes and limbs.
    /// </summary>
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// shadowAt returns the share of 25 samples that are hidden from the light, and 0 outside the
    /// map. With 10 hidden it gives 0.4, and the direct light is multiplied by 1 - 0.4 * 0.6 =
    /// 0.76; full shadow still leaves 0.4 of it. The direct term fades out at a dot product of -0.3
    /// rather than 0, and surfaces beyond that skip the 25 texture reads.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float spread;
        uniform float bias;
        out vec4 finalColor;
        float shadowAt(vec3 n)
        {
            vec4 lp = lightVP * vec4(fragPos + n * 0.03, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float a = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) * 6.2831853;
            mat2 turn = mat2(cos(a), sin(a), -sin(a), cos(a));
            float sum = 0.0;
            for (int x = -2; x <= 2; x++)
            for (int y = -2; y <= 2; y++)
                sum += (p.z - bias > texture(shadowMap, p.xy + turn * vec2(float(x), float(y)) * spread).r) ? 1.0 : 0.0;
            return sum / 25.0;
        }
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -normalize(lightDir);
            float ndl = clamp((dot(n, l) + 0.3) / 1.3, 0.0, 1.0);
            float shadow = 0.0;
            if (ndl > 0.0) shadow = shadowAt(n);
            vec3 light = vec3(0.45, 0.5, 0.6) * (0.85 + 0.15 * n.y) + vec3(1.0, 0.97, 0.9) * 0.75 * ndl * (1.0 - shadow * 0.6);
            finalColor = vec4(min(colDiffuse.rgb * light, vec3(1.0)), colDiffuse.a);
        }
        """;

    /// <summary>A capsule along Y, one unit tall at scale 1 (radius r, tube h), with normals, uploaded.</summary>
    private static unsafe Mesh MakeCapsule(float r, float h, int slices, int capRings)
    {
        // Rings run from the top pole to the bottom one. With r and h at 0.5 the caps are 0.25
        // tall, half their radius, so the whole spans -0.5 to 0.5. Each cap adds its own widest
        // ring, at y = 0.25 and y = -0.25, and the strip between those two is the tube.
        var rings = new List<(float Y, float Radius, float NormalY)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * (1f - i / (float)capRings);
            rings.Add((h * 0.5f + r * 0.5f * MathF.Sin(a), r * MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI * 0.5f * (i / (float)capRings);
            rings.Add((-h * 0.5f + r * 0.5f * MathF.Sin(a), r * MathF.Cos(a), MathF.Sin(a)));
        }
        // The first column is repeated at the full turn, so the index a + 1 needs no wrap-around
        // at the last slice. For 20 slices and 8 cap rings that makes 18 * 21 = 378 vertices and
        // 17 * 20 * 2 = 680 triangles, well within 16-bit indices.
        int columns = slices + 1;
        var mesh = new Mesh(rings.Count * columns, (rings.Count - 1) * slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (int ring = 0; ring < rings.Count; ring++)
            for (int c = 0; c < columns; c++)
            {
                float t = c / (float)slices * MathF.Tau;
                var (y, radius, ny) = rings[ring];
                // The Max keeps rounding at the poles from handing Sqrt a negative number, which
                // would give NaN normals.
                float nr = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
                vertices[ring * columns + c] = new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius);
                normals[ring * columns + c] = Vector3.Normalize(new Vector3(MathF.Cos(t) * nr, ny, MathF.Sin(t) * nr));
            }
        int k = 0;
        for (int ring = 0; ring + 1 < rings.Count; ring++)
            for (int c = 0; c < slices; c++)
            {
                // b lies directly below a on the next ring. Both triangles wind counter-clockwise
                // seen from outside, so back-face culling keeps the outer surface; at the poles
                // one triangle of each pair has no area.
                int a = ring * columns + c, b = a + columns;
                indices[k++] = (ushort)a; indices[k++] = (ushort)(a + 1); indices[k++] = (ushort)b;
                indices[k++] = (ushort)(a + 1); indices[k++] = (ushort)(b + 1); indices[k++] = (ushort)b;
            }
        // Sends the arrays to the GPU, so they must be completely filled by now.
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public unsafe void Dispose()
    {
        UnloadMesh(_cube); UnloadMesh(_sphere); UnloadMesh(_capsule);
        UnloadShader(_lit); UnloadShader(_depth);
        // Only the map arrays are freed here: the shaders are already unloaded above, and
        // unloading the whole material would release them a second time.
        MemFree(_litMaterial.Maps); MemFree(_depthMaterial.Maps);
        Rlgl.UnloadFramebuffer(_shadow.Id);
        Rlgl.UnloadTexture(_shadow.Depth.Id);
        // Comes last because the unload calls above need the window's graphics context.
        if (_ownsWindow) CloseWindow();
    }
}

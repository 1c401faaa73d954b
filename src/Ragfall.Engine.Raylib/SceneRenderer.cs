using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Draws the render registry: sky, the main light's shadow map, the lit opaque meshes nearest
/// first, transparent meshes back to front, then lines and particles. Needs an open window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 10;

    /// <summary>Meshes and effect batches submitted since the last <see cref="TakeDrawCalls"/>, shadow map included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The draw calls counted since the last call (a frame's views: render targets and the main one), and starts counting again.</summary>
    public int TakeDrawCalls()
    {
        int n = DrawCalls;
        DrawCalls = 0;
        return n;
    }

    /// <summary>Textures drawn into before the window's view (the shadow map, render targets), sampled up front when the view starts.</summary>
    public FreshTextures Fresh { get; } = new();

    private readonly GpuMeshCache _meshes = new();
    private readonly ShadowMap _shadowMap;
    private readonly LitProgram _shadowed;
    private readonly LitProgram _lit;
    private readonly LitProgram _unlit;
    private readonly List<MeshRenderer> _transparent = new();
    // The sky when the scene has no camera.
    private static readonly Color DefaultSkyTop = Color.FromHex("#7EC8F8");
    private static readonly Color DefaultSkyHorizon = Color.FromHex("#DDF2FF");

    private int _lastLoadCount = -1;
    // The scene load the main view was last drawn for.
    private int _drawnLoad = -1;
    private Matrix4x4 _viewProj;
    private ViewFrustum _frustum;
    // Pixels per world unit at one unit in front of the eye, for picking levels of detail.
    private float _pixelsPerUnit;
    private Vector3 _eye, _forward;
    private LitProgram? _bound;
    private Queued[] _queue = new Queued[64];
    private int _queued;

    /// <summary>An opaque mesh waiting to be drawn, with its program and its distance in front of the eye.</summary>
    private struct Queued
    {
        public MeshRenderer Renderer;
        public LitProgram Program;
        public int ProgramOrder;
        public float Depth;
    }

    /// <summary>By program (each is bound once), then nearest first so hidden pixels fail the depth test before shading.</summary>
    private static readonly Comparison<Queued> FrontToBack = static (a, b) =>
        a.ProgramOrder != b.ProgramOrder ? a.ProgramOrder.CompareTo(b.ProgramOrder) : a.Depth.CompareTo(b.Depth);

    public SceneRenderer(Log log)
    {
        if (!NativeGl.Available) log.Warning("renderer: the system GL library's depth comparison is not reachable; shadows use the slower lookup");
        _shadowed = new LitProgram(LitVariant.Shadowed, NativeGl.Available);
        _lit = new LitProgram(LitVariant.Lit, NativeGl.Available);
        _unlit = new LitProgram(LitVariant.Unlit, NativeGl.Available);
        _shadowMap = new ShadowMap(_meshes);
    }

    /// <summary>
    /// Draws the whole 3D view into the current target (inside BeginDrawing). Pixels in
    /// <paramref name="hidden"/> (window rectangles the UI paints over opaquely) are left unshaded:
    /// what shows there comes from the UI drawn after.
    /// </summary>
    public void Draw(Runtime runtime, int width, int height, IReadOnlyList<PixelRect>? hidden = null)
    {
        _drawnLoad = runtime.Scenes.LoadCount;
        DrawView(runtime, runtime.Rendering, Camera.Main(runtime), width, height, shadowPass: true, hidden);
    }

    /// <summary>
    /// The 3D view while an opaque screen covers the whole window: only cleared, since none of it
    /// shows. Once per scene load it is drawn in full behind the cover all the same, so its
    /// programs are compiled and its meshes uploaded before it comes into view; but not on the
    /// window's first frame, which should reach the screen as soon as it can.
    /// </summary>
    public void DrawCovered(Runtime runtime, int width, int height, bool firstFrame)
    {
        if (!firstFrame && _drawnLoad != runtime.Scenes.LoadCount)
        {
            Draw(runtime, width, height);
            return;
        }
        Fresh.Touch();
        ClearBackground((Camera.Main(runtime)?.SkyHorizon ?? DefaultSkyHorizon).ToRl());
    }

    /// <summary>
    /// Draws one world through one camera into the current target. A view drawn into a render
    /// target goes without the shadow pass, which binds a framebuffer of its own and would leave the target.
    /// </summary>
    public void DrawView(Runtime runtime, RenderWorld world, Camera? camera, int width, int height, bool shadowPass, IReadOnlyList<PixelRect>? hidden = null)
    {
        if (runtime.Scenes.LoadCount != _lastLoadCount) ReleaseUnusedMeshes(runtime);

        var sky = camera is null ? (DefaultSkyTop, DefaultSkyHorizon) : (camera.SkyTop, camera.SkyHorizon);
        if (camera is null)
        {
            if (shadowPass) Fresh.Touch();
            ClearBackground(sky.Item2.ToRl());
            DrawRectangleGradientV(0, 0, width, height, sky.Item1.ToRl(), sky.Item2.ToRl());
            return;
        }
        int horizon = HorizonRow(camera, height);

        var light = world.MainLight;
        bool shadows = shadowPass && light is not null && light.Shadows && light.Intensity > 0f;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows)
        {
            shadows = _shadowMap.Update(world, camera, light!);
            lightVP = _shadowMap.LightViewProj;
            DrawCalls += _shadowMap.DrawCalls;
            if (shadows) Fresh.Add(_shadowMap.Texture);
        }
        // The view is cleared after the shadow map is drawn, not before: the software rasteriser
        // runs all pending work for a target when another is bound, so a clear left waiting while
        // the map is drawn costs a pass of its own over the whole window. What was drawn into
        // textures this frame is sampled first, while the view has nothing waiting (see FreshTextures).
        if (shadowPass) Fresh.Touch();
        ClearBackground(sky.Item2.ToRl());

        var view = camera.ShakenViewMatrix;
        var proj = camera.ProjectionMatrix;
        var eye = camera.Transform.Position + camera.ShakeOffset;

        Begin3D(view, proj);
        _viewProj = view * proj;
        // Everything below binds a program once per run of draws and draws straight from each mesh's
        // vertex array: the library's per-mesh draw re-binds the program, every material texture and the arrays each time.
        Rlgl.DrawRenderBatchActive();
        if (hidden is { Count: > 0 } && NativeGl.Available) HideUnder(hidden, width, height);
        SetFrameUniforms(light, shadows, lightVP);

        _frustum = ViewFrustum.From(_viewProj);
        var forward = camera.Transform.Forward;
        _eye = eye;
        _forward = forward;
        _pixelsPerUnit = height * 0.5f / MathF.Tan(camera.FieldOfView * Mathx.Deg2Rad * 0.5f);
        var meshes = world.Meshes;
        _queued = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Mesh is null || r.Material.IsTransparent || !InView(r)) continue;
            if (_queued == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
            var program = ProgramFor(r, shadows);
            _queue[_queued++] = new Queued
            {
                Renderer = r,
                Program = program,
                ProgramOrder = (int)program.Variant,
                Depth = Vector3.Dot(r.Transform.Position - eye, forward),
            };
        }
        // A span sort with a kept delegate: sorting an array through a comparer makes a delegate each time.
        _queue.AsSpan(0, _queued).Sort(FrontToBack);
        // Opaque surfaces and the sky replace what is under them: with blending off each pixel is only
        // written, not read back and mixed (at full opacity the mix gives the same colour).
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _queued; i++) DrawLit(_queue[i].Renderer, _queue[i].Program, _queue[i].Depth);
        // Drop the references so a destroyed renderer is not kept alive by the queue.
        Array.Clear(_queue, 0, _queued);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _bound = null;
        if (horizon > 0) DrawSkyBehind(sky.Item1, sky.Item2, horizon, height);
        Rlgl.EnableColorBlend();

        world.CollectTransparent(eye, _transparent);
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var r = _transparent[i];
                if (r.Mesh is not null && InView(r)) DrawLit(r, ProgramFor(r, shadows), Vector3.Dot(r.Transform.Position - _eye, _forward));
            }
            Rlgl.EnableDepthMask();
        }
        _transparent.Clear();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _bound = null;

        DrawEffects(world, eye, camera);
        EndMode3D();
    }

    /// <summary>
    /// Fills the depth buffer at the near plane in these window rectangles, writing no colour, so
    /// every mesh there fails the depth test before its pixels are shaded.
    /// </summary>
    private static void HideUnder(IReadOnlyList<PixelRect> hidden, int width, int height)
    {
        // The library's matrix stack moves vertices on the CPU instead; clip space straight is wanted here.
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        NativeGl.ColorWrites(false);
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(hidden.Count * 4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float sx = 2f / width, sy = 2f / height;
        for (int i = 0; i < hidden.Count; i++)
        {
            var r = hidden[i];
            // x right, y up, z -1 the near plane.
            float x0 = r.X * sx - 1f, x1 = (r.X + r.Width) * sx - 1f;
            float y0 = 1f - r.Y * sy, y1 = 1f - (r.Y + r.Height) * sy;
            Rlgl.Vertex3f(x0, y0, -1f);
            Rlgl.Vertex3f(x0, y1, -1f);
            Rlgl.Vertex3f(x1, y1, -1f);
            Rlgl.Vertex3f(x1, y0, -1f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        NativeGl.ColorWrites(true);
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(proj);
    }

    /// <summary>
    /// The sky's gradient from the top of the view down to the horizon row, drawn after the opaque
    /// meshes at the far plane so it fills only the pixels none of them (nor the hidden rectangles) took.
    /// </summary>
    private static void DrawSkyBehind(Color top, Color horizonColor, int horizon, int height)
    {
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        var a = top.ToRl();
        var b = horizonColor.ToRl();
        // Clip space: x right, y up, z 1 the far plane, which the cleared depth still passes.
        float y1 = 1f - 2f * horizon / height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(a.R, a.G, a.B, a.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Rlgl.Vertex3f(-1f, y1, 1f);
        Rlgl.Vertex3f(1f, y1, 1f);
        Rlgl.Color4ub(a.R, a.G, a.B, a.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(proj);
    }

    /// <summary>The pixel row (from the top) where the sky meets the horizon, so the gradient ends there.</summary>
    private static int HorizonRow(Camera camera, int height)
    {
        var f = camera.Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f) return height;
        var far = camera.Transform.Position + Vector3.Normalize(flat) * (camera.FarClip * 0.9f);
        var p = camera.WorldToScreenPoint(far);
        if (!float.IsFinite(p.Y) || p.Z <= 0f) return height;
        // Screen y counts from the bottom; the view may have been resized since the runtime's frame.
        float fromTop = (1f - p.Y / camera.Runtime.Screen.Height) * height;
        // A camera tilted down puts the true horizon off the top; keep some of the gradient in view.
        return (int)Math.Clamp(fromTop, height * 0.3f, height);
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 proj)
    {
        // BeginMode3D saves the 2D matrices and turns on depth; the camera's own matrices then replace its.
        BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(proj.ToRl());
        Rlgl.SetMatrixModelView(view.ToRl());
    }

    /// <summary>Whether any of the renderer's mesh can be inside this frame's view.</summary>
    private bool InView(MeshRenderer r)
    {
        var t = r.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        float radius = r.Mesh!.BoundingRadius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return _frustum.Intersects(t.Position, radius);
    }

    private LitProgram ProgramFor(MeshRenderer r, bool shadows) =>
        r.Material.Emissive ? _unlit : shadows && r.ReceiveShadows ? _shadowed : _lit;

    private void SetFrameUniforms(Light? light, bool shadows, in Matrix4x4 lightVP)
    {
        var dir = light is null ? new Vector3(0f, -1f, 0f) : Vector3.Normalize(light.Direction);
        var lc = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var amb = light is null ? Vector3.One : new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B) * light.AmbientIntensity;
        _lit.Use();
        _lit.SetLight(dir, lc, amb);
        if (shadows)
        {
            _shadowed.Use();
            _shadowed.SetLight(dir, lc, amb);
            _shadowed.SetShadow(lightVP, ShadowSlot, 1f / ShadowMap.Size, _shadowMap.Bias, _shadowMap.TexelWorld, light!.ShadowStrength, _shadowMap.Spread);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowMap.Texture);
            Rlgl.ActiveTextureSlot(0);
        }
        _bound = null;
    }

    private void DrawLit(MeshRenderer r, LitProgram program, float depth)
    {
        float pixelRadius = GpuMeshCache.RoundRadius(r) * _pixelsPerUnit / MathF.Max(depth, 0.01f);
        var gpu = _meshes.Get(r.Mesh!, r.Transform.LocalToWorld, pixelRadius, out var model);
        if (_bound != program)
        {
            program.Use();
            _bound = program;
        }
        program.SetDraw(r.Material.Color, model, _viewProj);
        Submit(gpu);
    }

    /// <summary>Draws an uploaded mesh with whatever program and uniforms are bound.</summary>
    private void Submit(in RlMesh gpu)
    {
        Rlgl.EnableVertexArray(gpu.VaoId);
        if (gpu.Indices is not null) Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, gpu.VertexCount);
        DrawCalls++;
    }

    private void DrawEffects(RenderWorld world, Vector3 eye, Camera camera)
    {
        var lines = world.Lines;
        var particles = world.Particles;
        if (lines.Count == 0 && particles.Count == 0) return;
        DrawCalls++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < lines.Count; i++) DrawLine(lines[i], eye);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        for (int i = 0; i < particles.Count; i++) DrawParticles(particles[i], right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.Points.Count;
        if (n < 2 || line.Width <= 0f) return;
        if (line.Glow)
        {
            // Stacked translucent strips, widest and faintest first, fake a falloff without a blur pass.
            var g = line.GlowColor;
            float halo = line.Width * line.GlowWidthFactor;
            DrawStrip(line, eye, halo, g.WithAlpha(g.A * 0.18f));
            DrawStrip(line, eye, halo * 0.66f, g.WithAlpha(g.A * 0.25f));
            DrawStrip(line, eye, halo * 0.4f, g.WithAlpha(g.A * 0.45f));
            DrawStrip(line, eye, line.Width * 1.6f, Color.Lerp(g, line.Color, 0.5f));
        }
        DrawStrip(line, eye, line.Width, line.Color);
    }

    private static void DrawStrip(LineRenderer line, Vector3 eye, float width, Color color)
    {
        var c = color.ToRl();
        float h = width * 0.5f;
        var a = line.WorldPoint(0);
        for (int i = 1; i < line.Points.Count; i++)
        {
            var b = line.WorldPoint(i);
            var seg = b - a;
            var side = Vector3.Cross(seg, eye - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) { a = b; continue; }
            side = Vector3.Normalize(side) * h;
            var along = seg.LengthSquared() > 1e-12f ? Vector3.Normalize(seg) * h : Vector3.Zero;
            // Extend each segment by half the width so joints and ends look closed.
            var a0 = a - along; var b0 = b + along;
            DrawTriangle3D(a0 - side, b0 - side, b0 + side, c);
            DrawTriangle3D(a0 - side, b0 + side, a0 + side, c);
            a = b;
        }
    }

    // Unit octagon corners, so particles read as round dots without a texture.
    private static readonly Vector2[] Octagon = BuildOctagon();

    private static Vector2[] BuildOctagon()
    {
        var v = new Vector2[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector2(MathF.Cos(i * MathF.Tau / 8f), MathF.Sin(i * MathF.Tau / 8f));
        return v;
    }

    private static void DrawParticles(ParticleEmitter emitter, Vector3 right, Vector3 up)
    {
        var alive = emitter.Alive;
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            float h = emitter.SizeAt(p) * 0.5f;
            var c = emitter.ColorAt(p).ToRl();
            var prev = p.Position + (right * Octagon[7].X + up * Octagon[7].Y) * h;
            for (int k = 0; k < 8; k++)
            {
                var next = p.Position + (right * Octagon[k].X + up * Octagon[k].Y) * h;
                DrawTriangle3D(p.Position, prev, next, c);
                prev = next;
            }
        }
    }

    private void ReleaseUnusedMeshes(Runtime runtime)
    {
        _lastLoadCount = runtime.Scenes.LoadCount;
        _meshes.PrepareCapsules(runtime.Rendering.Meshes);
        if (_meshes.CustomCount == 0) return;
        var inUse = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var r in runtime.Rendering.Meshes)
            if (r.Mesh is not null) inUse.Add(r.Mesh);
        _meshes.ReleaseCustomExcept(inUse);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shadowMap.Dispose();
        _shadowed.Dispose();
        _lit.Dispose();
        _unlit.Dispose();
    }
}

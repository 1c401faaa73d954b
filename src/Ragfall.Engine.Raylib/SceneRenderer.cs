using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Draws the render registry: sky, a shadow depth pass from the main light, the lit opaque
/// meshes, transparent meshes back to front, then lines and particles. Needs an open window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    public const int ShadowMapSize = 1024;
    private const int ShadowSlot = 10;

    /// <summary>Largest side, in world units, of the square the shadow map covers.</summary>
    public float MaxShadowExtent { get; set; } = 40f;

    private readonly GpuMeshCache _meshes = new();
    private readonly Shader _lit;
    private readonly Shader _depth;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private readonly uint _shadowFbo;
    private readonly uint _shadowDepthTex;
    private readonly uint _shadowColorTex;
    private readonly List<MeshRenderer> _transparent = new();
    private int _lastLoadCount = -1;

    private readonly int _locLightVP, _locLightDir, _locLightColor, _locAmbient, _locShadowMap, _locShadowTexel,
        _locShadowOn, _locShadowBias, _locShadowTexelWorld, _locShadowStrength, _locShadowSpread, _locReceive, _locUnlit;

    public SceneRenderer()
    {
        _lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (_lit.Id == Rlgl.GetShaderIdDefault() || _depth.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lighting shaders did not compile (needs OpenGL 3.3)");
        _locLightVP = GetShaderLocation(_lit, "lightVP");
        _locLightDir = GetShaderLocation(_lit, "lightDir");
        _locLightColor = GetShaderLocation(_lit, "lightColor");
        _locAmbient = GetShaderLocation(_lit, "ambientColor");
        _locShadowMap = GetShaderLocation(_lit, "shadowMap");
        _locShadowTexel = GetShaderLocation(_lit, "shadowTexel");
        _locShadowOn = GetShaderLocation(_lit, "shadowOn");
        _locShadowBias = GetShaderLocation(_lit, "shadowBias");
        _locShadowTexelWorld = GetShaderLocation(_lit, "shadowTexelWorld");
        _locShadowStrength = GetShaderLocation(_lit, "shadowStrength");
        _locShadowSpread = GetShaderLocation(_lit, "shadowSpread");
        _locReceive = GetShaderLocation(_lit, "receiveShadows");
        _locUnlit = GetShaderLocation(_lit, "unlit");

        _litMaterial = LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = LoadMaterialDefault();
        _depthMaterial.Shader = _depth;

        // A depth texture to sample, plus a colour target so the framebuffer is complete on strict drivers.
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowColorTex = Rlgl.LoadTexture(null, ShadowMapSize, ShadowMapSize, PixelFormat.UncompressedR8G8B8A8, 1);
        _shadowDepthTex = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowColorTex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo)) throw new InvalidOperationException("the shadow framebuffer is incomplete");
        Rlgl.DisableFramebuffer();
        Rlgl.TextureParameters(_shadowDepthTex, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_shadowDepthTex, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_shadowDepthTex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(_shadowDepthTex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);

        float texel = 1f / ShadowMapSize;
        SetShaderValue(_lit, _locShadowTexel, texel, ShaderUniformDataType.Float);
    }

    /// <summary>Draws the whole 3D view into the current target (inside BeginDrawing).</summary>
    public void Draw(Runtime runtime, int width, int height) => DrawView(runtime, runtime.Rendering, Camera.Main(runtime), width, height, shadowPass: true);

    /// <summary>
    /// Draws one world through one camera into the current target. A view drawn into a render
    /// target goes without the shadow pass, which binds a framebuffer of its own and would leave the target.
    /// </summary>
    public void DrawView(Runtime runtime, RenderWorld world, Camera? camera, int width, int height, bool shadowPass)
    {
        if (runtime.Scenes.LoadCount != _lastLoadCount) ReleaseUnusedMeshes(runtime);

        var sky = camera is null ? (Color.FromHex("#7EC8F8"), Color.FromHex("#DDF2FF")) : (camera.SkyTop, camera.SkyHorizon);
        ClearBackground(sky.Item2.ToRl());
        int horizon = camera is null ? height : HorizonRow(camera, height);
        if (horizon > 0) DrawRectangleGradientV(0, 0, width, horizon, sky.Item1.ToRl(), sky.Item2.ToRl());
        if (camera is null) return;

        var light = world.MainLight;
        bool shadows = shadowPass && light is not null && light.Shadows && light.Intensity > 0f;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows) shadows = DrawShadowPass(world, camera, light!, out lightVP);

        var view = camera.ShakenViewMatrix;
        var proj = camera.ProjectionMatrix;
        var eye = camera.Transform.Position + camera.ShakeOffset;

        Begin3D(view, proj);
        SetLightUniforms(light, shadows, lightVP);

        var meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Mesh is null || r.Material.IsTransparent) continue;
            DrawLit(r);
        }

        world.CollectTransparent(eye, _transparent);
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
                if (_transparent[i].Mesh is not null) DrawLit(_transparent[i]);
            Rlgl.EnableDepthMask();
        }
        _transparent.Clear();

        DrawEffects(world, eye, camera);
        EndMode3D();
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

    private bool DrawShadowPass(RenderWorld world, Camera camera, Light light, out Matrix4x4 lightVP)
    {
        var dir = Vector3.Normalize(light.Direction);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);

        // Fit the light's square to the casters as the light sees them: a shadow falls at its caster's light-space x, y.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        var meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Mesh is null) continue;
            var p = Vector3.Transform(r.Transform.Position, lightView);
            var ext = r.Mesh.Size * r.Transform.LossyScale;
            float rad = 0.5f * MathF.Sqrt(ext.X * ext.X + ext.Y * ext.Y + ext.Z * ext.Z);
            min = Vector3.Min(min, p - new Vector3(rad));
            max = Vector3.Max(max, p + new Vector3(rad));
            if (r.CastShadows && !r.Material.IsTransparent && !r.Material.Emissive) any = true;
        }
        lightVP = Matrix4x4.Identity;
        if (!any) return false;

        // Only casters decide x, y; receivers widen the depth range.
        var cmin = new Vector2(float.MaxValue);
        var cmax = new Vector2(float.MinValue);
        bool fitted = false;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Mesh is null || !r.CastShadows || r.Material.IsTransparent || r.Material.Emissive) continue;
            var p = Vector3.Transform(r.Transform.Position, lightView);
            var ext = r.Mesh.Size * r.Transform.LossyScale;
            float rad = 0.5f * MathF.Sqrt(ext.X * ext.X + ext.Y * ext.Y + ext.Z * ext.Z);
            // A ground larger than the map still casts into it but must not decide where the map lies.
            if (rad * 2f > MaxShadowExtent) continue;
            fitted = true;
            cmin = Vector2.Min(cmin, new Vector2(p.X - rad, p.Y - rad));
            cmax = Vector2.Max(cmax, new Vector2(p.X + rad, p.Y + rad));
        }
        float extent = fitted ? MathF.Max(cmax.X - cmin.X, cmax.Y - cmin.Y) : float.MaxValue;
        Vector2 centre = fitted ? (cmin + cmax) * 0.5f : Vector2.Zero;
        if (extent > MaxShadowExtent)
        {
            // Too spread out for one map: keep the detail where the camera looks.
            var focus = camera.Transform.Position + camera.Transform.Forward * (MaxShadowExtent * 0.5f);
            var f = Vector3.Transform(focus, lightView);
            centre = new Vector2(f.X, f.Y);
            extent = MaxShadowExtent;
        }
        extent = MathF.Max(extent * 1.05f + light.ShadowSoftness * 2f, 1f);
        // Snap to whole texels so shadow edges do not crawl as things move.
        float texel = extent / ShadowMapSize;
        centre = new Vector2(MathF.Floor(centre.X / texel) * texel, MathF.Floor(centre.Y / texel) * texel);

        // Light space looks down -Z: near is the largest z.
        float near = -max.Z - 1f, far = -min.Z + 1f;
        var proj = Ortho(centre.X - extent / 2, centre.X + extent / 2, centre.Y - extent / 2, centre.Y + extent / 2, near, far);
        lightVP = lightView * proj;
        // Depth is linear in an orthographic map: one texel of slope in world units, as a fraction of the depth range.
        SetShaderValue(_lit, _locShadowBias, texel / (far - near), ShaderUniformDataType.Float);
        SetShaderValue(_lit, _locShadowTexelWorld, texel, ShaderUniformDataType.Float);
        // The filter's tap spacing: a quarter of the soft edge's world width, never under half a texel.
        float spreadUv = MathF.Max(light.ShadowSoftness * 0.25f / extent, 0.5f / ShadowMapSize);
        SetShaderValue(_lit, _locShadowSpread, spreadUv, ShaderUniformDataType.Float);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        // Saved by hand: the library's matrix stack is shared between modes and a modelview push redirects later calls.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(proj.ToRl());
        Rlgl.SetMatrixModelView(lightView.ToRl());
        Rlgl.EnableDepthTest();
        // Cull nothing: planes and open custom meshes still cast from either side.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Mesh is null || !r.CastShadows || r.Material.IsTransparent || r.Material.Emissive) continue;
            var gpu = _meshes.Get(r.Mesh, r.Transform.LocalToWorld, out var model);
            DrawMesh(gpu, _depthMaterial, model.ToRl());
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        return true;
    }

    /// <summary>An orthographic projection with OpenGL's -1..1 depth, for row vectors.</summary>
    private static Matrix4x4 Ortho(float l, float r, float b, float t, float n, float f) => new(
        2f / (r - l), 0, 0, 0,
        0, 2f / (t - b), 0, 0,
        0, 0, -2f / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    private void SetLightUniforms(Light? light, bool shadows, in Matrix4x4 lightVP)
    {
        var dir = light is null ? new Vector3(0f, -1f, 0f) : Vector3.Normalize(light.Direction);
        var lc = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var amb = light is null ? Vector3.One : new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B) * light.AmbientIntensity;
        SetShaderValue(_lit, _locLightDir, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locLightColor, lc, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locAmbient, amb, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locShadowOn, shadows ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(_lit, _locShadowStrength, light?.ShadowStrength ?? 0f, ShaderUniformDataType.Float);
        SetShaderValueMatrix(_lit, _locLightVP, lightVP.ToRl());
        Rlgl.EnableShader(_lit.Id);
        int slot = ShadowSlot;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowDepthTex);
        Rlgl.SetUniform(_locShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawLit(MeshRenderer r)
    {
        var gpu = _meshes.Get(r.Mesh!, r.Transform.LocalToWorld, out var model);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = r.Material.Color.ToRl();
        SetShaderValue(_lit, _locUnlit, r.Material.Emissive ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(_lit, _locReceive, r.ReceiveShadows ? 1f : 0f, ShaderUniformDataType.Float);
        DrawMesh(gpu, _litMaterial, model.ToRl());
    }

    private static void DrawEffects(RenderWorld world, Vector3 eye, Camera camera)
    {
        var lines = world.Lines;
        var particles = world.Particles;
        if (lines.Count == 0 && particles.Count == 0) return;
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
        if (_meshes.CustomCount == 0) return;
        var inUse = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var r in runtime.Rendering.Meshes)
            if (r.Mesh is not null) inUse.Add(r.Mesh);
        _meshes.ReleaseCustomExcept(inUse);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Rlgl.UnloadFramebuffer(_shadowFbo);
        Rlgl.UnloadTexture(_shadowDepthTex);
        Rlgl.UnloadTexture(_shadowColorTex);
        UnloadShader(_lit);
        UnloadShader(_depth);
        // The materials share the default texture, so only their map arrays are theirs to free.
        MemFree(_litMaterial.Maps);
        MemFree(_depthMaterial.Maps);
    }
}

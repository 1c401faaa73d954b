using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// The main light's shadow map: a depth render of the casters from the light, fitted to them.
/// Casters that have not moved for a while (platforms, props at rest) are kept in a layer of
/// their own that is drawn again only when that set or the fit changes; each frame copies it and
/// adds the casters that move (the doll, swinging hazards). With nothing moving the map is not
/// drawn at all. The fit moves in coarse steps so a tumbling doll does not redraw the still layer
/// every frame.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 1024;

    /// <summary>Frames a caster must keep still before it joins the still layer, the first time.</summary>
    public const int StillFrames = 30;

    // A caster that moves again after joining the still layer (a hazard that pauses at each end of
    // its swing) waits twice as long the next time, up to this many doublings: each join and each
    // leave draws the still layer again.
    private const int MaxStillDoublings = 5;

    /// <summary>Frames a caster must keep still to join the still layer after it has left it this many times.</summary>
    public static int StillFramesAfter(int restarts) => StillFrames << Math.Min(restarts, MaxStillDoublings);

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    // Fit steps: the extent grows by an eighth of an octave, the centre by a sixteenth of the map, the depth range by whole units.
    private const float ExtentStep = 1.0905077f; // 2^(1/8)
    private const float CentreSteps = 16f;
    private const float DepthStep = 2f;

    private readonly GpuMeshCache _meshes;
    private readonly Shader _depth;
    private readonly int _locMvp;
    private readonly Layer _still;
    private readonly Layer _full;
    private readonly List<MeshRenderer> _stillNow = new();
    private readonly List<MeshRenderer> _stillDrawn = new();
    private readonly List<MeshRenderer> _moving = new();
    private Matrix4x4 _stillFit;
    private bool _stillValid;
    private bool _fullValid;
    private Matrix4x4 _fullFit;

    /// <summary>One depth target: a framebuffer with a depth texture and, where the GL calls to go without one are missing, a colour texture.</summary>
    private readonly struct Layer
    {
        public readonly uint Framebuffer, Depth, Color;

        public Layer(bool depthCompare)
        {
            Framebuffer = Rlgl.LoadFramebuffer();
            Depth = Rlgl.LoadTextureDepth(Size, Size, false);
            Rlgl.EnableFramebuffer(Framebuffer);
            if (NativeGl.Available) NativeGl.NoColorBuffers();
            else
            {
                Color = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
                Rlgl.FramebufferAttach(Framebuffer, Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            }
            Rlgl.FramebufferAttach(Framebuffer, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Rlgl.FramebufferComplete(Framebuffer);
            Rlgl.DisableFramebuffer();
            if (!complete) throw new InvalidOperationException("the shadow framebuffer is incomplete");
            Rlgl.TextureParameters(Depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(Depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(Depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(Depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            if (depthCompare) NativeGl.EnableDepthCompare(Depth);
        }

        public void Dispose()
        {
            Rlgl.UnloadFramebuffer(Framebuffer);
            Rlgl.UnloadTexture(Depth);
            if (Color != 0) Rlgl.UnloadTexture(Color);
        }
    }

    public ShadowMap(GpuMeshCache meshes)
    {
        _meshes = meshes;
        _depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (_depth.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the shadow shader did not compile (needs OpenGL 3.3)");
        _locMvp = GetShaderLocation(_depth, "mvp");
        _still = new Layer(NativeGl.Available);
        _full = new Layer(NativeGl.Available);
    }

    /// <summary>Largest side, in world units, of the square the map covers.</summary>
    public float MaxExtent { get; set; } = 40f;

    /// <summary>World to the map's clip space, this frame.</summary>
    public Matrix4x4 LightViewProj { get; private set; }

    /// <summary>The depth texture to sample this frame.</summary>
    public uint Texture { get; private set; }

    /// <summary>Depth of one texel of slope, as a fraction of the map's depth range.</summary>
    public float Bias { get; private set; }

    /// <summary>World units one texel spans.</summary>
    public float TexelWorld { get; private set; }

    /// <summary>The soft filter's tap spacing in texture coordinates.</summary>
    public float Spread { get; private set; }

    /// <summary>Meshes drawn into the map by the last <see cref="Update"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Times the still layer was drawn since the map was made (for tests: a steady scene draws it once).</summary>
    public int StillLayerDraws { get; private set; }

    /// <summary>Brings the map up to date for this frame. False when nothing casts a shadow.</summary>
    public bool Update(RenderWorld world, Camera camera, Light light)
    {
        DrawCalls = 0;
        if (!Fit(world, camera, light, out var lightView, out var proj, out float texel)) return false;
        var fit = lightView * proj;
        LightViewProj = fit;

        // Sort the casters into the still and the moving.
        _stillNow.Clear();
        _moving.Clear();
        bool movingChanged = false;
        var meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!Casts(r)) continue;
            var m = r.Transform.LocalToWorld;
            int needed = StillFramesAfter(r.ShadowRestarts);
            if (m != r.ShadowMatrix || !ReferenceEquals(r.Mesh, r.ShadowMesh))
            {
                if (r.ShadowStillFrames >= needed) r.ShadowRestarts++;
                r.ShadowMatrix = m;
                r.ShadowMesh = r.Mesh;
                r.ShadowStillFrames = 0;
                movingChanged = true;
            }
            else if (r.ShadowStillFrames < needed) r.ShadowStillFrames++;
            if (r.ShadowStillFrames >= needed) _stillNow.Add(r);
            else _moving.Add(r);
        }

        bool stillChanged = !_stillValid || fit != _stillFit || !SameList(_stillNow, _stillDrawn);
        if (stillChanged)
        {
            // With nothing still yet (a scene just loaded, everything moving) the layer would only be
            // cleared, and nothing reads it until a caster joins it, which draws it again.
            if (_stillNow.Count > 0)
            {
                DrawLayer(_still, _stillNow, lightView, proj, texel, clear: true);
                StillLayerDraws++;
            }
            CopyInto(_stillNow, _stillDrawn);
            _stillFit = fit;
            _stillValid = true;
            _fullValid = false;
        }

        if (_moving.Count == 0)
        {
            Texture = _still.Depth;
            _fullValid = false;
            return true;
        }
        // Moving casters that held still this frame (a pause mid-swing) leave the full map as it was.
        if (!_fullValid || movingChanged || fit != _fullFit)
        {
            if (_stillNow.Count == 0) DrawLayer(_full, _moving, lightView, proj, texel, clear: true);
            else
            {
                CopyDepth(_still, _full);
                DrawLayer(_full, _moving, lightView, proj, texel, clear: false);
            }
            _fullValid = true;
            _fullFit = fit;
        }
        Texture = _full.Depth;
        return true;
    }

    private static bool Casts(MeshRenderer r) => r.Mesh is not null && r.CastShadows && !r.Material.IsTransparent && !r.Material.Emissive;

    private static bool SameList(List<MeshRenderer> a, List<MeshRenderer> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private static void CopyInto(List<MeshRenderer> from, List<MeshRenderer> into)
    {
        into.Clear();
        for (int i = 0; i < from.Count; i++) into.Add(from[i]);
    }

    /// <summary>Fits the light's square to the casters as the light sees them, in coarse steps so small moves keep the same fit.</summary>
    private bool Fit(RenderWorld world, Camera camera, Light light, out Matrix4x4 lightView, out Matrix4x4 proj, out float texel)
    {
        var dir = Vector3.Normalize(light.Direction);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        lightView = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        proj = default;
        texel = 0;

        // A shadow falls at its caster's light-space x, y; every mesh widens the depth range.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = new Vector2(float.MaxValue);
        var cmax = new Vector2(float.MinValue);
        bool any = false, fitted = false;
        var meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Mesh is null) continue;
            var p = Vector3.Transform(r.Transform.Position, lightView);
            var ext = r.Mesh.Size * r.Transform.LossyScale;
            float rad = 0.5f * ext.Length();
            min = Vector3.Min(min, p - new Vector3(rad));
            max = Vector3.Max(max, p + new Vector3(rad));
            if (!Casts(r)) continue;
            any = true;
            // A ground larger than the map still casts into it but must not decide where the map lies.
            if (rad * 2f > MaxExtent) continue;
            fitted = true;
            cmin = Vector2.Min(cmin, new Vector2(p.X - rad, p.Y - rad));
            cmax = Vector2.Max(cmax, new Vector2(p.X + rad, p.Y + rad));
        }
        if (!any) return false;

        float extent = fitted ? MathF.Max(cmax.X - cmin.X, cmax.Y - cmin.Y) : float.MaxValue;
        Vector2 centre = fitted ? (cmin + cmax) * 0.5f : Vector2.Zero;
        if (extent > MaxExtent)
        {
            // Too spread out for one map: keep the detail where the camera looks.
            var focus = camera.Transform.Position + camera.Transform.Forward * (MaxExtent * 0.5f);
            var f = Vector3.Transform(focus, lightView);
            centre = new Vector2(f.X, f.Y);
            extent = MaxExtent;
        }
        extent = MathF.Max(extent * 1.05f + light.ShadowSoftness * 2f, 1f);
        // Whole steps of the extent, then of the centre: the still layer outlives small moves, and
        // whole texels keep shadow edges from crawling.
        extent = MathF.Pow(ExtentStep, MathF.Ceiling(MathF.Log(extent) / MathF.Log(ExtentStep)));
        float step = extent / CentreSteps;
        // The rounding can move the centre by half a step, so the square grows by one to keep everything in it.
        extent += step;
        centre = new Vector2(MathF.Round(centre.X / step) * step, MathF.Round(centre.Y / step) * step);
        texel = extent / Size;

        // Light space looks down -Z: near is the largest z.
        float near = MathF.Floor((-max.Z - 1f) / DepthStep) * DepthStep;
        float far = MathF.Ceiling((-min.Z + 1f) / DepthStep) * DepthStep;
        proj = Ortho(centre.X - extent / 2, centre.X + extent / 2, centre.Y - extent / 2, centre.Y + extent / 2, near, far);
        // Depth is linear in an orthographic map: one texel of slope in world units, as a fraction of the depth range.
        Bias = texel / (far - near);
        TexelWorld = texel;
        // A quarter of the soft edge's world width, never under half a texel.
        Spread = MathF.Max(light.ShadowSoftness * 0.25f / extent, 0.5f / Size);
        return true;
    }

    /// <summary>An orthographic projection with OpenGL's -1..1 depth, for row vectors.</summary>
    private static Matrix4x4 Ortho(float l, float r, float b, float t, float n, float f) => new(
        2f / (r - l), 0, 0, 0,
        0, 2f / (t - b), 0, 0,
        0, 0, -2f / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    private void DrawLayer(in Layer layer, List<MeshRenderer> casters, in Matrix4x4 lightView, in Matrix4x4 proj, float texel, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(layer.Framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        if (clear)
        {
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.EnableDepthTest();
        // Cull nothing: planes and open custom meshes still cast from either side.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_depth.Id);
        var viewProj = lightView * proj;
        for (int i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            // A round caster needs only as many sides as the map has texels across it.
            var gpu = _meshes.Get(r.Mesh!, r.Transform.LocalToWorld, GpuMeshCache.RoundRadius(r) / texel, out var model);
            Rlgl.SetUniformMatrix(_locMvp, (model * viewProj).ToRl());
            Submit(gpu);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    private static void CopyDepth(in Layer from, in Layer to)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, to.Framebuffer);
        BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        Rlgl.DisableFramebuffer();
    }

    // The binding declares this call without its arguments, so it is declared here as the library has it.
    [System.Runtime.InteropServices.DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void Submit(in RlMesh gpu)
    {
        Rlgl.EnableVertexArray(gpu.VaoId);
        if (gpu.Indices is not null) Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, gpu.VertexCount);
        DrawCalls++;
    }

    public void Dispose()
    {
        _still.Dispose();
        _full.Dispose();
        UnloadShader(_depth);
    }
}

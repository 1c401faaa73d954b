using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Draws every enabled camera that has a render target into a texture of the target's size,
/// before the main view, and keeps the textures for the UI painter. A still target is drawn only
/// when it asks to be; textures are freed when the scene reloads (a target that outlives the
/// load is drawn again).
/// </summary>
internal sealed class RenderTargetPass : IDisposable
{
    private readonly Dictionary<RenderTarget, RenderTexture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTarget> _released = new();
    private int _loadCount = -1;

    /// <summary>Where the textures drawn this frame are noted, for the window's view to sample them up front.</summary>
    public FreshTextures? Fresh { get; set; }

    /// <summary>Targets drawn by the last <see cref="Draw"/>.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws the targets that need it; call inside the drawing block, before the main view.</summary>
    public void Draw(Runtime runtime, SceneRenderer renderer)
    {
        Drawn = 0;
        if (runtime.Scenes.LoadCount != _loadCount)
        {
            _loadCount = runtime.Scenes.LoadCount;
            ReleaseAll();
        }
        var cameras = runtime.Rendering.TargetCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var target = camera.TargetTexture;
            if (target is null || !target.NeedsDrawing) continue;
            var world = camera.RenderLayer < 0 ? runtime.Rendering : runtime.Rendering.LayerWorld(camera.RenderLayer);
            var rt = TextureFor(target);
            BeginTextureMode(rt);
            renderer.DrawView(runtime, world, camera, target.Width, target.Height, shadowPass: false);
            EndTextureMode();
            Fresh?.Add(rt.Texture.Id);
            target.MarkDrawn();
            Drawn++;
        }
    }

    /// <summary>The texture a target was last drawn into; false before its first drawing.</summary>
    public bool TryGet(RenderTarget target, out Texture2D texture)
    {
        if (_textures.TryGetValue(target, out var rt) && target.DrawCount > 0)
        {
            texture = rt.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    private RenderTexture2D TextureFor(RenderTarget target)
    {
        if (_textures.TryGetValue(target, out var rt)) return rt;
        rt = LoadRenderTexture(target.Width, target.Height);
        if (!IsRenderTextureValid(rt)) throw new InvalidOperationException($"could not make a {target.Width}x{target.Height} render texture");
        // Cards show their portraits smaller or larger than drawn.
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _textures.Add(target, rt);
        return rt;
    }

    private void ReleaseAll()
    {
        foreach (var (target, rt) in _textures)
        {
            UnloadRenderTexture(rt);
            _released.Add(target);
        }
        _textures.Clear();
        // A target kept across the load lost its picture with the texture.
        foreach (var target in _released) target.Refresh();
        _released.Clear();
    }

    public void Dispose() => ReleaseAll();
}

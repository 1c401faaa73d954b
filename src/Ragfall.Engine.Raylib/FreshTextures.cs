using Raylib_cs;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Textures drawn into (the shadow map, render targets) that the window's view samples. On the
/// software rasteriser a draw that samples a texture some recent pass drew into first waits for
/// every pass and runs what waits in the current target as a pass of its own: for the shadow map
/// that was the window's clear, a whole-window pass with nothing else in it. Sampled once by
/// <see cref="Touch"/> while the target has nothing waiting, the wait costs no pass, and the
/// rasteriser lets go of the passes it waited for as it starts the next.
/// </summary>
internal sealed class FreshTextures
{
    private uint[] _ids = new uint[8];
    private int _count;

    /// <summary>Textures noted since the last <see cref="Touch"/>.</summary>
    public int Count => _count;

    /// <summary>Notes a texture just drawn into.</summary>
    public void Add(uint id)
    {
        if (id == 0) return;
        for (int i = 0; i < _count; i++)
            if (_ids[i] == id) return;
        if (_count == _ids.Length) Array.Resize(ref _ids, _ids.Length * 2);
        _ids[_count++] = id;
    }

    /// <summary>
    /// Samples each noted texture with a quad of no area (it covers no pixel) and forgets them.
    /// Call with the target bound and nothing drawn into it yet this frame, not even its clear.
    /// </summary>
    public void Touch()
    {
        if (_count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.CheckRenderBatchLimit(_count * 4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i < _count; i++)
        {
            Rlgl.SetTexture(_ids[i]);
            for (int k = 0; k < 4; k++)
            {
                Rlgl.TexCoord2f(0f, 0f);
                Rlgl.Vertex2f(0f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // One submission: its draws all go into the same empty pass.
        Rlgl.DrawRenderBatchActive();
        _count = 0;
    }

    /// <summary>Forgets the noted textures without sampling them (a frame that does not draw the view).</summary>
    public void Clear() => _count = 0;
}

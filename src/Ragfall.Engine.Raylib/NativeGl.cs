using System.Runtime.InteropServices;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// The few OpenGL 1.x calls the window library does not wrap (depth-compare sampling, polygon
/// offset, draw-buffer selection, colour masking), taken from the system's GL library, which exports every 1.x
/// entry point on each desktop platform and dispatches them to the current context.
/// </summary>
internal static unsafe class NativeGl
{
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int PolygonOffsetFill = 0x8037;
    public const int None = 0;

    private static readonly delegate* unmanaged<int, int, int, void> s_texParameteri;
    private static readonly delegate* unmanaged<int, uint, void> s_bindTexture;
    private static readonly delegate* unmanaged<float, float, void> s_polygonOffset;
    private static readonly delegate* unmanaged<int, void> s_enable;
    private static readonly delegate* unmanaged<int, void> s_disable;
    private static readonly delegate* unmanaged<int, void> s_drawBuffer;
    private static readonly delegate* unmanaged<int, void> s_readBuffer;
    private static readonly delegate* unmanaged<byte, byte, byte, byte, void> s_colorMask;

    static NativeGl()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        nint Get(string f) => NativeLibrary.TryGetExport(lib, f, out var p) ? p : 0;
        nint tex = Get("glTexParameteri"), bind = Get("glBindTexture"), offset = Get("glPolygonOffset"), enable = Get("glEnable"),
            disable = Get("glDisable"), draw = Get("glDrawBuffer"), read = Get("glReadBuffer"), mask = Get("glColorMask");
        if (tex == 0 || bind == 0 || offset == 0 || enable == 0 || disable == 0 || draw == 0 || read == 0 || mask == 0) return;
        s_texParameteri = (delegate* unmanaged<int, int, int, void>)tex;
        s_bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        s_polygonOffset = (delegate* unmanaged<float, float, void>)offset;
        s_enable = (delegate* unmanaged<int, void>)enable;
        s_disable = (delegate* unmanaged<int, void>)disable;
        s_drawBuffer = (delegate* unmanaged<int, void>)draw;
        s_readBuffer = (delegate* unmanaged<int, void>)read;
        s_colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)mask;
        Available = true;
    }

    /// <summary>False when the system's GL library or one of these calls could not be found; callers then keep to what the window library offers.</summary>
    public static bool Available { get; }

    /// <summary>Makes a depth texture answer lookups with the filtered result of comparing against it.</summary>
    public static void EnableDepthCompare(uint texture)
    {
        s_bindTexture(Texture2D, texture);
        s_texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        s_texParameteri(Texture2D, TextureCompareFunc, Lequal);
        s_bindTexture(Texture2D, 0);
    }

    public static void PolygonOffset(float factor, float units)
    {
        if (factor == 0f && units == 0f) s_disable(PolygonOffsetFill);
        else
        {
            s_enable(PolygonOffsetFill);
            s_polygonOffset(factor, units);
        }
    }

    /// <summary>Turns writing colour on or off for the draws that follow (depth is written either way).</summary>
    public static void ColorWrites(bool on)
    {
        byte v = on ? (byte)1 : (byte)0;
        s_colorMask(v, v, v, v);
    }

    /// <summary>Selects no colour buffer for the bound framebuffer: a depth-only target.</summary>
    public static void NoColorBuffers()
    {
        s_drawBuffer(None);
        s_readBuffer(None);
    }
}

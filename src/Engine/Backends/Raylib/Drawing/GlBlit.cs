using System.Runtime.InteropServices;

namespace Engine.Backends.Raylib;

/// <summary>The GL values and the filtered framebuffer copy that rlgl does not offer (its blit takes the nearest pixel).</summary>
internal static partial class GlBlit
{
    public const int One = 1;
    public const int FuncAdd = 0x8006;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    const uint ColorBufferBit = 0x4000;
    const uint Linear = 0x2601;

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    /// <summary>The bound read framebuffer's colour from (x0, y0) to (x1, y1) over the bound draw framebuffer's (u0, v0) to (u1, v1), bilinear.</summary>
    public static void Color(int x0, int y0, int x1, int y1, int u0, int v0, int u1, int v1) =>
        BlitFramebuffer(x0, y0, x1, y1, u0, v0, u1, v1, ColorBufferBit, Linear);
}

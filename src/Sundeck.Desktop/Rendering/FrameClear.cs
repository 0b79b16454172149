using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Clears the colour, depth and stencil of the current target in one call. Raylib's own clear leaves the stencil
/// out, and software GL then rewrites every depth value one by one keeping its stencil bits (a read and a write a
/// pixel, a tenth of a bare frame's work); clearing all three together is a plain fill. Where the GL library cannot
/// be found, Raylib's clear does it.
/// </summary>
public static unsafe class FrameClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private static readonly delegate* unmanaged<uint, void> GlClear = FindClear();

    public static void Clear(Color color)
    {
        if (GlClear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        GlClear(ColorBit | DepthBit | StencilBit);
    }

    private static delegate* unmanaged<uint, void> FindClear()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glClear", out IntPtr clear))
                return (delegate* unmanaged<uint, void>)clear;
        return null;
    }
}

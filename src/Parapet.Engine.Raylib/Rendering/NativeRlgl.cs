using System.Runtime.InteropServices;

namespace Parapet.Engine.Raylib;

/// <summary>rlgl calls that the bindings expose without their arguments.</summary>
internal static partial class NativeRlgl
{
    /// <summary>
    /// Copies a rectangle from the read framebuffer to the draw framebuffer (nearest texel). The
    /// arguments go to the GL unchanged: corners, not sizes, whatever rlgl calls them.
    /// </summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}

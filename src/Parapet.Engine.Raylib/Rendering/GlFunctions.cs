using System.Runtime.InteropServices;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The few GL entry points that neither raylib nor its bindings reach, looked up once in the
/// system's GL library. Each is null when the library or the export is missing; callers then
/// do without it.
/// </summary>
internal static unsafe class GlFunctions
{
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int LessOrEqual = 0x0203;

    static readonly nint Library = Load();

    /// <summary>glFinish: waits until the GL has done everything queued.</summary>
    public static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)Export("glFinish");

    /// <summary>glFlush: starts the GL on everything queued, without waiting for it.</summary>
    public static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Export("glFlush");

    /// <summary>glTexParameteri on the texture bound to a target.</summary>
    public static readonly delegate* unmanaged<int, int, int, void> TexParameterI = (delegate* unmanaged<int, int, int, void>)Export("glTexParameteri");

    static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library))
            {
                return library;
            }
        }
        return 0;
    }

    static nint Export(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;
}

using System.Runtime.InteropServices;
using System.Text;

namespace Parapet.Engine;

/// <summary>What a path names, following symbolic links: only regular files are ever opened.</summary>
internal enum FileKindResult
{
    Missing,
    Regular,
    /// <summary>A directory, a named pipe, a socket or a device: opening it could block or never end.</summary>
    NotRegular,
    /// <summary>The kind can't be learnt (no permission on the folder, say); opening it will tell.</summary>
    Unknown,
}

/// <summary>
/// Looks at a path without opening it. On Linux this asks the kernel for the file type (opening a
/// named pipe to find out would block until a writer appears); elsewhere only files and folders
/// are told apart.
/// </summary>
internal static class FileKind
{
    const int AtCurrentDirectory = -100;
    const uint WantType = 0x1;
    const int ModeOffset = 28;
    const int TypeMask = 0xF000;
    const int RegularType = 0x8000;
    const int NoSuchFile = 2;
    const int NotAFolder = 20;
    const int StatxSize = 256;

    public static FileKindResult Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OfLinux(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library without statx: fall through to the portable check.
            }
        }
        if (Directory.Exists(path))
        {
            return FileKindResult.NotRegular;
        }
        return File.Exists(path) ? FileKindResult.Regular : FileKindResult.Missing;
    }

    static FileKindResult OfLinux(string path)
    {
        byte[] name = Encoding.UTF8.GetBytes(path + "\0");
        byte[] buffer = new byte[StatxSize];
        if (Statx(AtCurrentDirectory, name, 0, WantType, buffer) != 0)
        {
            // A path through a plain file ("file/prefs.json") names nothing, like a missing one.
            return Marshal.GetLastPInvokeError() is NoSuchFile or NotAFolder ? FileKindResult.Missing : FileKindResult.Unknown;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset);
        return (mode & TypeMask) == RegularType ? FileKindResult.Regular : FileKindResult.NotRegular;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int directory, byte[] path, int flags, uint mask, byte[] result);
}

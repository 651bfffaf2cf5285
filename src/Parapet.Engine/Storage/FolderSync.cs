using System.Runtime.InteropServices;
using System.Text;

namespace Parapet.Engine;

/// <summary>
/// Makes a rename in a folder durable. A rename only changes the folder's entry; until the folder
/// itself reaches the disk, a power cut can bring back the old entry or leave none at all. Opening
/// a folder is not something .NET's file APIs do, so on Unix this asks the C library directly.
/// </summary>
internal static class FolderSync
{
    const int ReadOnly = 0;
    const int LinuxDirectoryOnly = 0x10000;
    const int MacDirectoryOnly = 0x100000;
    const int CloseOnExec = 0x80000;
    const int MacCloseOnExec = 0x1000000;
    const int Interrupted = 4;
    const int InvalidArgument = 22;
    const int NotSupported = 95;
    const int MacNotSupported = 45;

    /// <summary>
    /// Flushes <paramref name="folder"/>'s entries to the disk. Null when that worked or the
    /// platform or file system has no such thing (there is then nothing more to do); otherwise the
    /// system's reason.
    /// </summary>
    public static string? TryFlush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return null;
        }
        int flags = ReadOnly | (OperatingSystem.IsLinux() ? LinuxDirectoryOnly | CloseOnExec : MacDirectoryOnly | MacCloseOnExec);
        byte[] name = Encoding.UTF8.GetBytes(folder + "\0");
        try
        {
            int handle = Open(name, flags);
            if (handle < 0)
            {
                return Reason(Marshal.GetLastPInvokeError());
            }
            try
            {
                int result;
                do
                {
                    result = Fsync(handle);
                }
                while (result != 0 && Marshal.GetLastPInvokeError() == Interrupted);
                // Some file systems (network or virtual ones) have no folder flush to offer.
                return result == 0 || Marshal.GetLastPInvokeError() is InvalidArgument or NotSupported or MacNotSupported
                    ? null
                    : Reason(Marshal.GetLastPInvokeError());
            }
            finally
            {
                _ = Close(handle);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static string Reason(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int handle);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int handle);
}

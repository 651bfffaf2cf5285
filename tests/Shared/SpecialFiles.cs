using System.Runtime.InteropServices;
using System.Text;

namespace Parapet.Tests.Shared;

/// <summary>
/// Paths that a careless reader would hang or drown on: a named pipe (an open blocks until a
/// writer comes), a link to /dev/zero (never ends), a folder. Linux only; elsewhere the table is empty.
/// </summary>
public static class SpecialFiles
{
    public static TheoryData<string> Kinds() => OperatingSystem.IsLinux() ? new() { "/dev/zero", "fifo", "folder" } : new();

    /// <summary>Makes <paramref name="path"/> the special file <paramref name="kind"/> names.</summary>
    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                Assert.Equal(0, Mkfifo(Encoding.UTF8.GetBytes(path + "\0"), Convert.ToInt32("600", 8)));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.CreateSymbolicLink(path, kind);
                break;
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int Mkfifo(byte[] path, int mode);
}

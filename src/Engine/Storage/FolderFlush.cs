using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Flushes a folder's entry list to the device, so a rename done in it survives a power cut.
/// Only where the system allows opening a folder (Linux, macOS); elsewhere, and on any failure, it does nothing:
/// the rename itself has already happened.
/// </summary>
internal static class FolderFlush
{
    private const int ReadOnly = 0;
    private static bool s_Unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());

    public static void Flush(string? folder)
    {
        if (s_Unavailable || string.IsNullOrEmpty(folder))
            return;
        try
        {
            int fd = open(folder, ReadOnly);
            if (fd < 0)
                return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Unavailable = true;
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport needs unsafe code, which this project keeps off.
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
#pragma warning restore SYSLIB1054
}

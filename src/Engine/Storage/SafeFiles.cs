using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tarvo.Engine.Storage;

/// The few file-system calls that safe saving needs beyond the usual ones: opening a file for reading without
/// waiting on a pipe or device put in its place, and flushing a folder so that a rename in it survives a power cut.
internal static class SafeFiles
{
    // File types as the runtime's own native layer reports them (the same on every Unix).
    private const int TypeMask = 0xF000, TypeRegular = 0x8000;

    private static bool Unix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    private static int NonBlocking => OperatingSystem.IsLinux() ? 0x800 : 0x4;
    private static int CloseOnExec => OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;

    /// The whole content of a regular file, or null when there is none at the path. Anything else there (a pipe,
    /// a device, a folder) is refused with an <see cref="IOException"/> without waiting for it to be written to.
    public static byte[]? ReadRegularFile(string path)
    {
        if (!Unix)
        {
            if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
            try { return File.ReadAllBytes(path); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        }
        // Opened without blocking, so a pipe with no writer answers at once; the type is then read from the open file.
        var fd = Open(path, CloseOnExec | NonBlocking);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == 2 || errno == 20) return null; // no such file, or a part of the path is not a folder
            throw new IOException($"'{path}' could not be opened (system error {errno}).");
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var status = new byte[512];
        if (FStat(fd, status) != 0) throw new IOException($"'{path}' could not be examined.");
        if ((BitConverter.ToInt32(status, 4) & TypeMask) != TypeRegular) throw new IOException($"'{path}' is not a regular file.");
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// Whether the path holds something that is not a regular file (a folder, a pipe, a device); a link counts as
    /// what it points to.
    public static bool IsNonRegular(string path)
    {
        if (!Unix) return Directory.Exists(path);
        var status = new byte[512];
        return Stat(path, status) == 0 && (BitConverter.ToInt32(status, 4) & TypeMask) != TypeRegular;
    }

    /// Flushes a folder's list of names to disk, so a rename just done in it is kept even through a power cut.
    /// File systems that cannot do this are left as they are.
    public static void FlushFolder(string folder)
    {
        if (!Unix) return;
        var fd = Open(folder, CloseOnExec);
        if (fd < 0) return;
        try { _ = Fsync(fd); }
        finally { _ = Close(fd); }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static extern int FStat(nint fd, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}

using System.Runtime.InteropServices;

namespace Platform;

/// <summary>What stands at a path, links followed.</summary>
internal enum FileKindResult { Missing, RegularFile, Directory, Other }

/// <summary>
/// Tells a regular file from a directory, a pipe, a socket or a device before anything opens it: opening a
/// pipe for reading waits for a writer, and a device can be read forever. On Linux it asks the kernel for
/// the file type (links followed); elsewhere only files and directories are told apart.
/// </summary>
internal static class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;
    private const int NoSuchFile = 2, NotADirectory = 20;

    private static bool s_nativeMissing;

    public static FileKindResult Of(string path)
    {
        if (OperatingSystem.IsLinux() && !s_nativeMissing)
        {
            try
            {
                var buffer = new byte[256];
                if (statx(AtFdCwd, path, 0, StatxType, buffer) == 0)
                {
                    int type = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
                    return type switch
                    {
                        TypeRegular => FileKindResult.RegularFile,
                        TypeDirectory => FileKindResult.Directory,
                        _ => FileKindResult.Other,
                    };
                }
                int errno = Marshal.GetLastPInvokeError();
                if (errno is NoSuchFile or NotADirectory) return FileKindResult.Missing;
                // Anything else (no permission on a folder, a link loop): let the caller's open report it.
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_nativeMissing = true;
            }
        }
        if (Directory.Exists(path)) return FileKindResult.Directory;
        return File.Exists(path) ? FileKindResult.RegularFile : FileKindResult.Missing;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, byte[] buffer);
}

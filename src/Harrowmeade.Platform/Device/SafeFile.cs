using Microsoft.Win32.SafeHandles;
using Mono.Unix.Native;

namespace Harrowmeade.Platform;

/// <summary>
/// Opens the files the game writes so that what stands at the path can never redirect or stall the write: a
/// symbolic link is not followed (a link in the data folder must not make the game overwrite its target), and a
/// named pipe, a device, a socket or a folder is refused at once instead of being waited on or written into.
/// </summary>
public static class SafeFile
{
    private static bool Posix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// A new or emptied regular file at the path, for writing. Throws <see cref="IOException"/> whose message says
    /// what stands there when it is anything else; nothing at the path is changed then.
    /// </summary>
    public static FileStream OpenForWriting(string path)
    {
        if (!Posix)
        {
            if (NotRegularFile(path) is string kind) throw Refused(path, kind);
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        // Non-blocking: a pipe without a reader fails at once (ENXIO) instead of waiting for one; with a reader it
        // opens and the type check below refuses it. No truncation before the check, so nothing else is ever emptied.
        int fd = Syscall.open(path,
            OpenFlags.O_WRONLY | OpenFlags.O_CREAT | OpenFlags.O_NOFOLLOW | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC,
            FilePermissions.S_IRUSR | FilePermissions.S_IWUSR | FilePermissions.S_IRGRP | FilePermissions.S_IROTH);
        if (fd < 0)
        {
            Errno errno = Stdlib.GetLastError();
            throw errno switch
            {
                Errno.ELOOP or Errno.EMLINK => Refused(path, "a symbolic link"),
                Errno.ENXIO => Refused(path, "a named pipe"),
                Errno.EISDIR => Refused(path, "a folder"),
                Errno.EACCES or Errno.EPERM => new UnauthorizedAccessException("Access to the path '" + path + "' is denied."),
                Errno.ENOSPC => new IOException("No space left on device : '" + path + "'"),
                Errno.ENOENT => new DirectoryNotFoundException("Could not find a part of the path '" + path + "'."),
                _ => new IOException(path + ": " + Stdlib.strerror(errno)),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Syscall.fstat(fd, out Stat stat) != 0) throw new IOException(path + ": " + Stdlib.strerror(Stdlib.GetLastError()));
            if (KindOf(stat.st_mode) is string kind) throw Refused(path, kind);
            if (Syscall.ftruncate(fd, 0) != 0) throw new IOException(path + ": " + Stdlib.strerror(Stdlib.GetLastError()));
            return new FileStream(handle, FileAccess.Write);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// What stands at the path when it is neither missing nor a regular file ("a symbolic link", "a named pipe",
    /// "a device", "a socket", "a folder"); null otherwise. The path's last part is looked at itself, never followed.
    /// </summary>
    public static string? NotRegularFile(string path)
    {
        if (!Posix)
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) return "a symbolic link";
            if (Directory.Exists(path)) return "a folder";
            return null;
        }
        if (Syscall.lstat(path, out Stat stat) != 0) return null;
        return KindOf(stat.st_mode);
    }

    /// <summary>
    /// Forces the folder's entries (a rename just made in it) to the disk, so a power cut cannot bring the old name
    /// back. Best effort: a system or file system that cannot do it leaves the rename as durable as it makes it.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!Posix) return;
        int fd = Syscall.open(folder, OpenFlags.O_RDONLY | OpenFlags.O_DIRECTORY | OpenFlags.O_CLOEXEC);
        if (fd < 0) return;
        _ = Syscall.fsync(fd);
        _ = Syscall.close(fd);
    }

    /// <summary>Whether the process's descriptor is open (false for a standard stream the parent closed).</summary>
    public static bool IsDescriptorOpen(int fd) =>
        !Posix || Syscall.fcntl(fd, FcntlCommand.F_GETFD) >= 0 || Stdlib.GetLastError() != Errno.EBADF;

    /// <summary>
    /// Whether the descriptor is open for writing. A standard stream the parent closed can be open all the same by the
    /// time the game looks: the runtime's own files take the lowest free numbers as it starts, read-only.
    /// </summary>
    public static bool IsDescriptorWritable(int fd)
    {
        if (!Posix) return true;
        int flags = Syscall.fcntl(fd, FcntlCommand.F_GETFL);
        if (flags < 0) return Stdlib.GetLastError() != Errno.EBADF;
        // The access mode is the low two bits on every POSIX system the game runs on: 0 read-only, 1 write, 2 both.
        return (flags & 3) != 0;
    }

    /// <summary>
    /// Puts the null device on a closed descriptor, so the next file the game opens cannot land on it and receive
    /// what is meant for a standard stream. False when that did not work.
    /// </summary>
    public static bool OccupyWithNullDevice(int fd)
    {
        if (!Posix) return false;
        int opened = Syscall.open("/dev/null", OpenFlags.O_WRONLY);
        if (opened < 0) return false;
        if (opened == fd) return true;
        bool ok = Syscall.dup2(opened, fd) >= 0;
        _ = Syscall.close(opened);
        return ok;
    }

    private static string? KindOf(FilePermissions mode) => (mode & FilePermissions.S_IFMT) switch
    {
        FilePermissions.S_IFREG => null,
        FilePermissions.S_IFLNK => "a symbolic link",
        FilePermissions.S_IFIFO => "a named pipe",
        FilePermissions.S_IFDIR => "a folder",
        FilePermissions.S_IFSOCK => "a socket",
        _ => "a device",
    };

    private static IOException Refused(string path, string kind) =>
        new(path + " is " + kind + ", not a regular file; nothing is written there");
}

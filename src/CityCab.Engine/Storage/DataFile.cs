using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CityCab.Engine.Storage;

/// <summary>
/// Opens files and folders inside the game's data folder the one safe way: created owner-only
/// (0600 files, 0700 folders), and never through a symbolic link. On Linux a file is opened with
/// <c>O_NOFOLLOW</c>, so a link planted in place of a log or a record file is refused by the
/// kernel itself; elsewhere the path is checked before it is opened. A refusal is an
/// <see cref="IOException"/> whose message says the name is a symbolic link, so the callers'
/// existing disk-trouble paths handle it. Any thread; each call is a few system calls.
/// </summary>
public static partial class DataFile
{
    /// <summary>Owner read and write: the mode every file in the data folder is created with.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Owner read, write and search: the mode of every folder in the data folder.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    // Linux open(2) flags. O_NOFOLLOW differs between the architectures' ABIs.
    private const int ReadOnlyFlag = 0x0;
    private const int WriteOnlyFlag = 0x1;
    private const int ReadWriteFlag = 0x2;
    private const int CreateFlag = 0x40;
    private const int TruncateFlag = 0x200;
    private const int AppendFlag = 0x400;
    private const int NonBlockFlag = 0x800;
    private const int CloseOnExecFlag = 0x80000;
    private const int LoopError = 40; // ELOOP: the last part of the path is a link
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    /// <summary>
    /// Opens <paramref name="path"/> without following a symbolic link, creating it owner-only
    /// when the access creates. Unbuffered: each write reaches the system at once. Reads never
    /// block on a FIFO (it opens non-blocking and then reads as empty or fails).
    /// </summary>
    /// <exception cref="IOException">The name is a symbolic link, or the usual file errors.</exception>
    /// <exception cref="UnauthorizedAccessException">Not allowed.</exception>
    public static FileStream Open(string path, DataFileAccess access)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FileAccess fileAccess = access switch
        {
            DataFileAccess.Read => FileAccess.Read,
            DataFileAccess.ReadWrite => FileAccess.ReadWrite,
            _ => FileAccess.Write,
        };
        if (NoFollowFlag() is { } noFollow)
        {
            int flags = CloseOnExecFlag | noFollow | access switch
            {
                DataFileAccess.Read => ReadOnlyFlag | NonBlockFlag,
                DataFileAccess.Append => WriteOnlyFlag | CreateFlag | AppendFlag,
                DataFileAccess.Replace => WriteOnlyFlag | CreateFlag | TruncateFlag,
                _ => ReadWriteFlag | CreateFlag,
            };
            int fd = NativeOpen(path, flags, (int)FileMode);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw errno == LoopError
                    ? new IOException($"'{path}' is a symbolic link; files in the data folder are not opened through links.")
                    : ErrorFor(errno, path);
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                return new FileStream(handle, fileAccess, bufferSize: 0);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }

        RefuseLink(path);
        var options = new FileStreamOptions
        {
            Mode = access switch
            {
                DataFileAccess.Read => System.IO.FileMode.Open,
                DataFileAccess.Append => System.IO.FileMode.Append,
                DataFileAccess.Replace => System.IO.FileMode.Create,
                _ => System.IO.FileMode.OpenOrCreate,
            },
            Access = fileAccess,
            Share = FileShare.ReadWrite | FileShare.Delete,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows() && access != DataFileAccess.Read)
        {
            options.UnixCreateMode = FileMode;
        }
        return new FileStream(path, options);
    }

    /// <summary>
    /// Reads at most <paramref name="cap"/> bytes of a regular file; null when the file is
    /// missing. A device, a FIFO, a folder or a link is refused with an <see cref="IOException"/>
    /// that says what it is, and so is a file longer than the cap. Never blocks on a FIFO.
    /// </summary>
    public static byte[]? ReadCapped(string path, int cap)
    {
        FileSystemInfo? info = Describe(path);
        if (info is null)
        {
            return null;
        }
        if (Kind(info) is { } kind)
        {
            throw new IOException($"'{path}' is {kind}, not a file.");
        }
        using FileStream stream = Open(path, DataFileAccess.Read);
        // The opened handle is checked again: the name may have changed since it was looked at.
        if (KindOf(stream.SafeFileHandle) is { } opened)
        {
            throw new IOException($"'{path}' is {opened}, not a file.");
        }
        var buffer = new byte[Math.Min(cap, 64 * 1024) + 1];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > cap)
                {
                    throw new IOException($"'{path}' is larger than {cap} bytes.");
                }
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, cap + 1));
            }
            int read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
            {
                break;
            }
            length += read;
            if (length > cap)
            {
                throw new IOException($"'{path}' is larger than {cap} bytes.");
            }
        }
        return buffer[..length];
    }

    /// <summary>
    /// Writes a whole small file through a temporary neighbour and a rename, so that a crash
    /// leaves the old content or the new, never half of it. Owner-only, no links followed.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + ".tmp";
        using (FileStream stream = Open(temp, DataFileAccess.Replace))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        // A rename replaces a link itself, never the file it points to.
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Creates the folder (and its parents) owner-only when missing. An existing folder that is
    /// a symbolic link is refused, unless <paramref name="allowLink"/> (the data folder itself may
    /// be a link the player made; what lies inside it may not).
    /// </summary>
    public static void CreateFolder(string path, bool allowLink = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FileSystemInfo? info = Describe(path);
        if (info is not null)
        {
            if (info.LinkTarget is not null)
            {
                if (!allowLink)
                {
                    throw new IOException($"'{path}' is a symbolic link; folders in the data folder are not used through links.");
                }
                return;
            }
            if (info is not DirectoryInfo)
            {
                throw new IOException($"'{path}' is {Kind(info) ?? "a file"}, not a folder.");
            }
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, FolderMode);
        }
    }

    /// <summary>
    /// Takes an exclusive, non-waiting lock on an open file for as long as the stream stays open;
    /// false when another process holds it. On Linux this is <c>flock</c>, the lock .NET itself
    /// uses for unshared files; elsewhere a byte-range lock.
    /// </summary>
    public static bool TryLock(FileStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (OperatingSystem.IsLinux())
        {
            bool added = false;
            stream.SafeFileHandle.DangerousAddRef(ref added);
            try
            {
                return NativeFlock((int)stream.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0;
            }
            finally
            {
                if (added)
                {
                    stream.SafeFileHandle.DangerousRelease();
                }
            }
        }
        try
        {
            if (!OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            {
                stream.Lock(0, 1);
            }
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>What the entry is when it is not a plain file or folder ("a symbolic link", "a device", ...), else null.</summary>
    public static string? Kind(FileSystemInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.LinkTarget is not null)
        {
            return "a symbolic link";
        }
        if (info is DirectoryInfo)
        {
            return "a folder";
        }
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        // Devices and FIFOs carry no attribute of their own; the file type of an open handle tells,
        // but opening a FIFO would wait, so this asks the type without opening.
        FileAttributes a = info.Attributes;
        if ((a & FileAttributes.Device) != 0)
        {
            return "a device";
        }
        return SpecialFileKind(info.FullName);
    }

    /// <summary>The entry at the path without following a link, or null when there is none.</summary>
    public static FileSystemInfo? Describe(string path)
    {
        var file = new FileInfo(path);
        if (file.Exists || file.LinkTarget is not null)
        {
            return file;
        }
        var folder = new DirectoryInfo(path);
        return folder.Exists ? folder : null;
    }

    private static string? SpecialFileKind(string path)
    {
        // A FIFO, socket or device is opened non-blocking (a FIFO reader then does not wait for a writer)
        // and its handle asked for its type.
        if (NoFollowFlag() is not { } noFollow)
        {
            return null;
        }
        int fd = NativeOpen(path, ReadOnlyFlag | NonBlockFlag | CloseOnExecFlag | noFollow, 0);
        if (fd < 0)
        {
            return null;
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        return KindOf(handle);
    }

    /// <summary>Null for a regular file, else what the open handle is; null too where the system cannot be asked.</summary>
    private static string? KindOf(SafeFileHandle handle)
    {
        // st_mode's place in struct stat: after dev, ino and nlink on x86-64, after dev and ino on the generic ABI.
        int? modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => null,
        };
        if (!OperatingSystem.IsLinux() || modeOffset is not { } offset)
        {
            return null;
        }
        var stat = new byte[256];
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (NativeFstat((int)handle.DangerousGetHandle(), stat) != 0)
            {
                return null;
            }
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
        int type = BitConverter.ToInt32(stat, offset) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0xC000 => "a socket",
            0x2000 or 0x6000 => "a device",
            0xA000 => "a symbolic link",
            _ => "not a regular file",
        };
    }

    private static void RefuseLink(string path)
    {
        if (new FileInfo(path).LinkTarget is not null)
        {
            throw new IOException($"'{path}' is a symbolic link; files in the data folder are not opened through links.");
        }
    }

    private static int? NoFollowFlag()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x20000,
            Architecture.Arm64 or Architecture.Arm => 0x8000,
            _ => null,
        };
    }

    private static Exception ErrorFor(int errno, string path) => errno switch
    {
        13 or 1 => new UnauthorizedAccessException($"Access to '{path}' is denied."),
        2 => new FileNotFoundException($"'{path}' does not exist.", path),
        20 => new DirectoryNotFoundException($"A folder on the way to '{path}' is missing or not a folder."),
        21 => new IOException($"'{path}' is a folder, not a file."),
        28 => new IOException($"No space left on the disk for '{path}'."),
        30 => new IOException($"'{path}' is on a read-only file system."),
        6 => new IOException($"'{path}' is a FIFO or a device with nothing on the other side."),
        _ => new IOException($"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})."),
    };

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int NativeFstat(int fd, byte[] stat);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int NativeFlock(int fd, int operation);
}

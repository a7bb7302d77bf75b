using System.Runtime.InteropServices;

namespace LotPilot.Engine;

/// <summary>
/// A file that is only ever appended to, one whole record per write, so that several writers (two copies
/// of the game, a tool tailing the log) never overwrite or split each other's lines. .NET's
/// <see cref="FileMode.Append"/> only seeks to the end once when opening, so on Unix the file is opened
/// with O_APPEND, which makes the kernel place every write at the current end.
/// </summary>
public sealed class AppendOnlyFile : IDisposable
{
    private readonly int _descriptor = -1;
    private readonly FileStream? _stream;

    private AppendOnlyFile(int descriptor, FileStream? stream, string path)
    {
        _descriptor = descriptor;
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Opens or creates the file for appending; throws <see cref="IOException"/> when it cannot.</summary>
    public static AppendOnlyFile Open(string path)
    {
        path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            int flags = OperatingSystem.IsLinux()
                ? 0x1 | 0x40 | 0x400 | 0x80000 // O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC
                : 0x1 | 0x200 | 0x8 | 0x1000000;
            int fd = Native.open(path, flags, 0b110_100_100);
            if (fd < 0)
                throw new IOException($"cannot open {path}: {Native.Describe(Marshal.GetLastPInvokeError())}");
            return new AppendOnlyFile(fd, null, path);
        }

        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new AppendOnlyFile(-1, stream, path);
    }

    /// <summary>Appends <paramref name="record"/> in one write; throws <see cref="IOException"/> on a failing disk.</summary>
    public void Write(ReadOnlySpan<byte> record)
    {
        if (_stream is not null)
        {
            _stream.Seek(0, SeekOrigin.End);
            _stream.Write(record);
            _stream.Flush();
            return;
        }

        while (!record.IsEmpty)
        {
            nint written = Native.write(_descriptor, ref MemoryMarshal.GetReference(record), record.Length);
            if (written < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Native.EINTR)
                    continue;
                throw new IOException($"cannot write {FilePath}: {Native.Describe(errno)}");
            }

            record = record[(int)written..];
        }
    }

    /// <summary>Closes the file; never throws, since it runs on the way out.</summary>
    public void Dispose()
    {
        if (_stream is not null)
        {
            try
            {
                _stream.Dispose();
            }
            catch (IOException)
            {
            }
        }
        else if (_descriptor >= 0)
        {
            Native.close(_descriptor);
        }
    }

    private static class Native
    {
        public const int EINTR = 4;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern nint write(int fd, ref byte buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        public static string Describe(int errno) => errno switch
        {
            28 => "no space left on the device",
            27 => "the file is too large",
            13 => "permission denied",
            30 => "read-only file system",
            _ => $"error {errno}",
        };
    }
}

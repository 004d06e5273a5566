using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessaly.Platform;

/// <summary>Where whole lines are appended: a file, or in tests a writer that fails on demand.</summary>
public interface ILineSink : IDisposable
{
    /// <summary>The file's full path, for messages.</summary>
    string Name { get; }

    /// <summary>Appends <paramref name="bytes"/> (one or more whole lines) at the end of the file in one
    /// write.</summary>
    /// <exception cref="IOException">The bytes could not be written (a full disk, a lost device).</exception>
    void Append(ReadOnlySpan<byte> bytes);
}

/// <summary>
/// A file opened for appending only. On Unix the descriptor carries O_APPEND and each <see cref="Append"/> is
/// one write call, so the system puts every write at the end of the file as it stands at that moment: lines
/// from another process appending to the same file are never overwritten and never interleaved inside a line.
/// Nothing is buffered, so a crash loses nothing already appended. Thread-safe.
/// </summary>
public sealed class AppendOnlyFile : ILineSink
{
    private const int FGetFl = 3;
    private const int FSetFl = 4;
    private const int EIntr = 4;

    private readonly object gate = new();
    private readonly SafeFileHandle? handle;
    private readonly FileStream? stream;
    private bool disposed;

    /// <param name="path">The file; created when missing.</param>
    public AppendOnlyFile(string path)
    {
        Name = Path.GetFullPath(path);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            handle = File.OpenHandle(Name, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
            var fd = (int)handle.DangerousGetHandle();
            var flags = Fcntl(fd, FGetFl, 0);
            if (flags < 0 || Fcntl(fd, FSetFl, flags | AppendFlag) < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                handle.Dispose();
                throw new IOException($"{Name} cannot be opened for appending ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
        }
        else
        {
            // Elsewhere: a handle opened for appending data only writes at the end of the file.
            stream = new FileStream(Name, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
    }

    public string Name { get; }

    // O_APPEND: 0x400 on Linux, 0x8 on FreeBSD.
    private static int AppendFlag => OperatingSystem.IsLinux() ? 0x400 : 0x8;

    public void Append(ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (stream is not null)
            {
                stream.Write(bytes);
                return;
            }
            var fd = (int)handle!.DangerousGetHandle();
            ref var start = ref MemoryMarshal.GetReference(bytes);
            var done = 0;
            while (done < bytes.Length)
            {
                var written = Write(fd, ref Unsafe.Add(ref start, done), (nuint)(bytes.Length - done));
                if (written < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno == EIntr)
                    {
                        continue;
                    }
                    throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
                }
                // A short write only happens when the disk fills up inside the line; the rest is tried once
                // more, which then fails with the reason.
                done += (int)written;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            handle?.Dispose();
            stream?.Dispose();
        }
    }

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(int fd, int command, int argument);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int fd, ref byte buffer, nuint count);
}

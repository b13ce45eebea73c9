using System.Runtime.InteropServices;

namespace Kestrovane.Engine.Storage;

/// <summary>
/// Looks at what a path names before it is opened: opening a named pipe for reading waits for a writer forever,
/// and a device such as /dev/zero never ends. .NET has no portable way to ask, so Linux asks the kernel.
/// </summary>
internal static partial class FileProbe
{
    private const int AtCurrentDirectory = -100;
    private const uint WantTypeAndSize = 0x0001 | 0x0200;
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;

    private static bool statxMissing;

    /// <summary>The kind of <paramref name="path"/> and, for a regular file, its size in bytes (else 0).</summary>
    public static (PathKind Kind, long Size) Probe(string path)
    {
        if (OperatingSystem.IsLinux() && !statxMissing)
        {
            try
            {
                return ProbeLinux(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library older than statx (2018): fall back to what .NET can tell.
                statxMissing = true;
            }
        }

        if (Directory.Exists(path))
        {
            return (PathKind.Directory, 0);
        }

        var file = new FileInfo(path);
        return file.Exists ? (PathKind.RegularFile, file.Length) : (PathKind.Missing, 0);
    }

    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Directory => "a folder",
        PathKind.NamedPipe => "a named pipe",
        PathKind.CharacterDevice => "a character device",
        PathKind.BlockDevice => "a block device",
        PathKind.Socket => "a socket",
        _ => "something other than a file",
    };

    private static unsafe (PathKind Kind, long Size) ProbeLinux(string path)
    {
        // struct statx has the same layout on every Linux architecture.
        var buffer = stackalloc byte[StatxSize];
        if (Statx(AtCurrentDirectory, path, 0, WantTypeAndSize, buffer) != 0)
        {
            var error = Marshal.GetLastPInvokeError();

            return (error is NoSuchFile or NotADirectory ? PathKind.Missing : PathKind.Unprobed, 0);
        }

        var mode = *(ushort*)(buffer + ModeOffset);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => PathKind.RegularFile,
            0x4000 => PathKind.Directory,
            0x1000 => PathKind.NamedPipe,
            0x2000 => PathKind.CharacterDevice,
            0x6000 => PathKind.BlockDevice,
            0xC000 => PathKind.Socket,
            _ => PathKind.Other,
        };
        return (kind, kind == PathKind.RegularFile ? *(long*)(buffer + SizeOffset) : 0);
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directory, string path, int flags, uint mask, byte* buffer);
}

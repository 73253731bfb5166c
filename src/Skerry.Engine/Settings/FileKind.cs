using System.Runtime.InteropServices;

namespace Skerry.Engine;

/// <summary>What a path names, looked at without opening it (opening a FIFO waits for a writer).</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A FIFO, a device, a socket: something that is not a file of bytes.</summary>
    Special,
}

/// <summary>Looks a path up through symbolic links.</summary>
internal static class FileKinds
{
    const int TypeMask = 0xF000, TypeDirectory = 0x4000, TypeRegular = 0x8000;
    static bool _noStat;

    /// <summary>The kind of <paramref name="path"/> (of the final target of a link) and its size in bytes.</summary>
    public static FileKind Of(string path, out long size)
    {
        size = 0;
        if (!OperatingSystem.IsWindows() && !_noStat)
        {
            // .NET shows no file type of its own; the runtime's native shim gives stat() with a fixed layout:
            // a 32-bit flags word, the 32-bit mode, user and group, then the 64-bit size.
            var status = new byte[256];
            try
            {
                if (Stat(path, status) != 0) return FileKind.Missing;
                int mode = BitConverter.ToInt32(status, 4) & TypeMask;
                size = BitConverter.ToInt64(status, 16);
                return mode switch { TypeRegular => FileKind.Regular, TypeDirectory => FileKind.Directory, _ => FileKind.Special };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noStat = true;
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return FileKind.Missing;
        size = info.Length;
        return FileKind.Regular;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi)]
    static extern int Stat(string path, byte[] status);
}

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

    /// <summary>The user id owning <paramref name="path"/> (through links), or -1 when it cannot be told.</summary>
    public static long Owner(string path)
    {
        if (OperatingSystem.IsWindows() || _noStat) return -1;
        var status = new byte[256];
        try
        {
            return Stat(path, status) != 0 ? -1 : BitConverter.ToUInt32(status, 8);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>The effective user id of this process, or -1 when it cannot be told.</summary>
    public static long CurrentUser()
    {
        if (OperatingSystem.IsWindows()) return -1;
        try
        {
            return GetEUid();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_GetEUid")]
    static extern uint GetEUid();

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi)]
    static extern int Stat(string path, byte[] status);
}

using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>Writes what the window shows to an image file (PNG by its extension).</summary>
internal static class Screenshot
{
    /// <summary>Reads the finished frame before it is presented; false with a log line when the file cannot be written.</summary>
    public static bool Take(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        try
        {
            if (dir != null) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot: cannot make the folder for {full}: {e.Message}");
            return false;
        }
        // Whatever raylib still holds in its batch belongs to this frame.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        PictureCheck check;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            unsafe
            {
                check = PictureCheck.Of(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            }
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"Screenshot: could not write {full}");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // What it shows is written down, so that a check of a run needs no image decoder of its own.
        Log.Info($"Screenshot: {full} ({image.Width}x{image.Height}, {check})");
        return true;
    }
}

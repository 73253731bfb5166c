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
        try
        {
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
        Log.Info($"Screenshot: {full} ({image.Width}x{image.Height})");
        return true;
    }
}

namespace Engine;

/// <summary>Saves the screen's pixels (as the current device reads them) to a PNG file.</summary>
public static class ScreenCapture
{
    /// <summary>Writes through a temporary file so that a crash never leaves half an image; false (with a log line) on failure.</summary>
    public static bool SavePng(string path, Color32[] pixelsBottomUp, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixelsBottomUp.Length < width * height)
        {
            Log.Error($"No screen pixels to save to '{path}'.");
            return false;
        }
        var tex = new Texture2D(width, height);
        try
        {
            tex.SetPixels32(pixelsBottomUp);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var tmp = full + ".tmp";
            File.WriteAllBytes(tmp, tex.EncodeToPNG());
            File.Move(tmp, full, true);
            Log.Info($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save the screenshot to '{path}': {e.Message}");
            return false;
        }
        finally { tex.MarkDestroyed(); }
    }

    /// <summary>Reads the screen from the current device and saves it.</summary>
    public static bool CaptureScreenshot(string path)
    {
        var device = RenderPipeline.device;
        if (device == null || !device.ReadScreenPixels(out var px, out int w, out int h))
        {
            Log.Error($"The drawing device cannot read the screen; no screenshot saved to '{path}'.");
            return false;
        }
        return SavePng(path, px, w, h);
    }
}

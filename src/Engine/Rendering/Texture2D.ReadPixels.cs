namespace Engine;

public partial class Texture2D
{
    /// <summary>
    /// Copies the rectangle <paramref name="source"/> (pixels from the bottom-left corner) of the
    /// active render texture, or of the screen when none is active, into this texture at
    /// (<paramref name="destX"/>, <paramref name="destY"/>). Call <see cref="Apply()"/> afterwards.
    /// Parts outside either image are skipped; with nothing to read the texture is left as it was
    /// and a line is logged.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var device = RenderPipeline.device;
        var rt = RenderTexture.active;
        Color32[] src;
        int sw, sh;
        bool ok;
        if (device == null) { ok = false; src = Array.Empty<Color32>(); sw = sh = 0; }
        else if (rt != null) { ok = device.ReadPixels(rt, out src); sw = rt.width; sh = rt.height; }
        else ok = device.ReadScreenPixels(out src, out sw, out sh);
        if (!ok || src.Length < sw * sh)
        {
            Log.Warning($"Texture '{name}': ReadPixels found nothing drawn to read from {(rt != null ? $"render texture '{rt.name}'" : "the screen")}.");
            return;
        }
        int sx0 = (int)MathF.Round(source.x), sy0 = (int)MathF.Round(source.y);
        int w = (int)MathF.Round(source.width), h = (int)MathF.Round(source.height);
        for (int j = 0; j < h; j++)
        {
            int sy = sy0 + j, dy = destY + j;
            if (sy < 0 || sy >= sh || dy < 0 || dy >= m_Height) continue;
            for (int i = 0; i < w; i++)
            {
                int sx = sx0 + i, dx = destX + i;
                if (sx < 0 || sx >= sw || dx < 0 || dx >= m_Width) continue;
                m_Pixels[dy * m_Width + dx] = src[sy * sw + sx];
            }
        }
    }
}

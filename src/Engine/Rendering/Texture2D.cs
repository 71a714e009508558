/*
 * Keeps an image in one array and offers reads, writes, resizing and decoding over it. Width,
 * height and array must change together, as Reinitialize and LoadImage do, because the pixel
 * methods compute indices from the size. The setters change pixels in place and leave the version
 * alone, so Apply has to follow them before a backend sees a change; Reinitialize and LoadImage
 * raise the version themselves. Block and whole-image access is checked first by BlockFits and
 * LengthFits, which log and refuse instead of copying part of the data.
 */
using StbImageSharp;

namespace Engine;

/// <summary>
/// A CPU-side RGBA image. Rows are stored bottom-up (row 0 is the bottom of the picture), so
/// texture coordinates and pixel reads agree; image files are flipped on load and save.
/// </summary>
public partial class Texture2D : Texture
{
    private int m_Width, m_Height;
    /// <summary>
    /// Holds m_Width * m_Height entries; pixel (x, y) sits at y * m_Width + x.
    /// </summary>
    private Color32[] m_Pixels;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain) : this(width, height, textureFormat, mipChain, false) { }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain, bool linear)
    {
        // A negative size becomes 0 here, whereas Reinitialize refuses it.
        m_Width = Math.Max(0, width);
        m_Height = Math.Max(0, height);
        format = textureFormat;
        this.mipChain = mipChain;
        this.linear = linear;
        m_Pixels = new Color32[m_Width * m_Height];
    }

    /// <summary>
    /// Setting either dimension reallocates the array, so the current pixels are lost.
    /// </summary>
    public override int width { get => m_Width; set => Reinitialize(value, m_Height); }
    public override int height { get => m_Height; set => Reinitialize(m_Width, value); }

    public TextureFormat format { get; private set; }
    public bool mipChain { get; }
    public bool linear { get; }
    public int mipmapCount => 1;
    public bool isReadable => true;

    /// <summary>Read-only view of the pixels, bottom row first, for backends.</summary>
    public ReadOnlySpan<Color32> PixelsView => m_Pixels;

    public Color GetPixel(int x, int y)
    {
        // Wrapping has no valid index for size 0; Repeat, for one, would divide by zero.
        if (m_Pixels.Length == 0) return Color.clear;
        return m_Pixels[Wrap(y, m_Height) * m_Width + Wrap(x, m_Width)];
    }

    /// <summary>Bilinear sample at normalised coordinates (0,0 = bottom left), honouring the wrap mode.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        if (m_Pixels.Length == 0) return Color.clear;
        // Pixel centres lie at half steps, hence the 0.5. With width 4, u = 0.5 gives fx = 1.5, an
        // even mix of pixels 1 and 2; u = 0 gives -0.5, so x0 is -1 and the wrap mode picks that
        // neighbour. Floor is needed because a plain cast would round -0.5 to 0.
        float fx = u * m_Width - 0.5f, fy = v * m_Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    /// <summary>
    /// Maps any index into 0..size-1. The remainder of a negative number is negative in C#, so size
    /// is added before a second remainder: -1 with size 4 gives 3. MirrorOnce takes the clamping
    /// arm along with Clamp.
    /// </summary>
    private int Wrap(int i, int size) => wrapMode switch
    {
        TextureWrapMode.Repeat => ((i % size) + size) % size,
        TextureWrapMode.Mirror => MirrorIndex(i, size),
        _ => Math.Clamp(i, 0, size - 1),
    };

    private static int MirrorIndex(int i, int size)
    {
        // One period is the image followed by its reflection, with the edge pixel repeated. For
        // size 4, indices 3, 4, 5 give 3, 3, 2, and -1 gives 0.
        int period = size * 2;
        int m = ((i % period) + period) % period;
        return m < size ? m : period - 1 - m;
    }

    public Color[] GetPixels() => m_Pixels.Select(p => (Color)p).ToArray();

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        // Passes null because a read has no input array to measure. An accepted block is returned
        // row by row, bottom row first.
        if (!BlockFits(x, y, blockWidth, blockHeight, null)) return Array.Empty<Color>();
        var result = new Color[blockWidth * blockHeight];
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                result[j * blockWidth + i] = m_Pixels[(y + j) * m_Width + x + i];
        return result;
    }

    public Color32[] GetPixels32() => (Color32[])m_Pixels.Clone();

    public void SetPixel(int x, int y, Color color)
    {
        // Writes outside the image are dropped silently, while GetPixel wraps such coordinates.
        if (x < 0 || y < 0 || x >= m_Width || y >= m_Height) return;
        m_Pixels[y * m_Width + x] = color;
    }

    public void SetPixels(Color[] colors)
    {
        // A null array counts as length 0; surplus entries are ignored.
        if (!LengthFits(colors?.Length ?? 0, m_Width * m_Height)) return;
        for (int i = 0; i < m_Pixels.Length; i++) m_Pixels[i] = colors![i];
    }

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (!BlockFits(x, y, blockWidth, blockHeight, colors)) return;
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                m_Pixels[(y + j) * m_Width + x + i] = colors[j * blockWidth + i];
    }

    public void SetPixels32(Color32[] colors)
    {
        if (!LengthFits(colors?.Length ?? 0, m_Width * m_Height)) return;
        Array.Copy(colors!, m_Pixels, m_Pixels.Length);
    }

    private bool LengthFits(int given, int needed)
    {
        if (given >= needed) return true;
        Log.Error($"Texture '{name}': {given} pixels given where {needed} are needed; nothing was set.");
        return false;
    }

    private bool BlockFits(int x, int y, int w, int h, Color[]? colors)
    {
        // A block may end exactly on the edge: x = 2 with w = 2 fits a width of 4.
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > m_Width || y + h > m_Height)
        {
            Log.Error($"Texture '{name}': the block ({x}, {y}, {w}x{h}) lies outside its {m_Width}x{m_Height} pixels.");
            return false;
        }
        return colors == null || LengthFits(colors.Length, w * h);
    }

    /// <summary>Hands the changed pixels to the backend.</summary>
    public void Apply() => version++;
    public void Apply(bool updateMipmaps) => Apply();
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable) => Apply();

    /// <summary>Changes the size; the pixels start cleared.</summary>
    public bool Reinitialize(int width, int height) => Reinitialize(width, height, format, false);

    public bool Reinitialize(int width, int height, TextureFormat format, bool hasMipMap)
    {
        // Refused before any field changes, so the texture stays as it was.
        if (width < 0 || height < 0) return false;
        m_Width = width;
        m_Height = height;
        this.format = format;
        m_Pixels = new Color32[width * height];
        version++;
        return true;
    }

    public bool Resize(int width, int height) => Reinitialize(width, height);
    public bool Resize(int width, int height, TextureFormat format, bool hasMipMap) => Reinitialize(width, height, format, hasMipMap);

    /// <summary>
    /// Decodes a PNG, JPEG, BMP, TGA, GIF or PSD image into this texture (resized to fit).
    /// A file that does not decode leaves the texture as it was, logs why and returns false.
    /// </summary>
    public bool LoadImage(byte[] data) => LoadImage(data, false);

    public bool LoadImage(byte[] data, bool markNonReadable)
    {
        if (data == null || data.Length == 0)
        {
            Log.Error($"Texture '{name}': no image data to decode.");
            return false;
        }
        ImageResult image;
        try
        {
            // Four channels are requested whatever the file holds, so the copy below can step 4
            // bytes per pixel.
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            Log.Error($"Texture '{name}': the image data could not be decoded ({e.Message}).");
            return false;
        }
        if (image == null || image.Width <= 0 || image.Height <= 0 || image.Data == null || image.Data.Length < image.Width * image.Height * 4)
        {
            Log.Error($"Texture '{name}': the image data could not be decoded.");
            return false;
        }

        int w = image.Width, h = image.Height;
        var pixels = new Color32[w * h];
        var src = image.Data;
        for (int row = 0; row < h; row++)
        {
            // Decoded rows start at the top, so they are read in reverse: with w = 2 and h = 3,
            // row 0 starts at byte 16, the last source row.
            int from = (h - 1 - row) * w * 4, to = row * w;
            for (int i = 0; i < w; i++, from += 4)
                pixels[to + i] = new Color32(src[from], src[from + 1], src[from + 2], src[from + 3]);
        }
        // Fields are replaced only after decoding and copying succeed, which keeps the old image
        // intact on failure.
        m_Width = w;
        m_Height = h;
        m_Pixels = pixels;
        // Records whether the file had alpha; the stored pixels have four channels either way.
        format = image.SourceComp is ColorComponents.RedGreenBlue or ColorComponents.Grey ? TextureFormat.RGB24 : TextureFormat.RGBA32;
        version++;
        return true;
    }

    /// <summary>Encodes the pixels as an 8-bit RGBA PNG.</summary>
    public byte[] EncodeToPNG() => PngEncoder.Encode(m_Width, m_Height, m_Pixels);
}

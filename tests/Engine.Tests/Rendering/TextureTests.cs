/*
 * Checks the pixels a texture holds in memory: PNG loading and saving, wrapping reads, block
 * writes, and the release of its device copy. Pixel rows run from the bottom up, while a PNG
 * stores them from the top down, so loading has to flip them. Input that cannot be used is logged
 * and must leave the size and pixels as they were.
 */
namespace Engine.Tests.Rendering;

public class TextureTests
{
    // A 2x2 RGB PNG made outside this code base: top row red, green; bottom row blue, white.
    private const string TwoByTwoPng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAIAAAD91JpzAAAAEklEQVR4nGP4z8DAAMIM/4EAAB/uBfsL2WiLAAAAAElFTkSuQmCC";

    [Fact]
    public void LoadImageStoresRowsBottomUp()
    {
        var t = new Texture2D(1, 1);
        // A load has to raise the version, even though the texture object stays the same.
        int before = t.version;
        Assert.True(t.LoadImage(Convert.FromBase64String(TwoByTwoPng)));
        Assert.Equal((2, 2), (t.width, t.height));
        Assert.True(t.version > before);
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)t.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)t.GetPixel(1, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)t.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)t.GetPixel(1, 1));
    }

    [Fact]
    public void EncodedPngDecodesToTheSamePixels()
    {
        // Unequal sides expose swapped width and height. The 15 pixels all differ and none is
        // opaque, so a lost alpha or a moved pixel shows.
        var t = new Texture2D(5, 3);
        var px = new Color32[15];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(i * 17), (byte)(255 - i), (byte)(i * 3), (byte)(100 + i));
        t.SetPixels32(px);

        var png = t.EncodeToPNG();
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((5, 3), (back.width, back.height));
        Assert.Equal(px, back.GetPixels32());
    }

    /// <summary>
    /// Empty data, bytes that are no PNG, and a PNG signature that breaks off two bytes later.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0 })]
    public void UndecodableDataIsLoggedAndLeavesTheTexture(byte[] data)
    {
        var t = new Texture2D(3, 4) { name = "bad" };
        t.SetPixel(1, 1, Color.red);
        using var log = new LogCapture();
        Assert.False(t.LoadImage(data));
        Assert.Contains(log.Lines, l => l.Contains("'bad'"));
        Assert.Equal((3, 4), (t.width, t.height));
        Assert.Equal(Color.red, t.GetPixel(1, 1));
    }

    /// <summary>
    /// Three columns, 0 to 2. Repeat wraps -1 round to 2, clamp stops at the edge, and mirror
    /// repeats the edge column, so -1 reads 0 and 3 reads 2.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Repeat, -1, 2)]
    [InlineData(TextureWrapMode.Repeat, 3, 0)]
    [InlineData(TextureWrapMode.Clamp, -5, 0)]
    [InlineData(TextureWrapMode.Clamp, 9, 2)]
    [InlineData(TextureWrapMode.Mirror, -1, 0)]
    [InlineData(TextureWrapMode.Mirror, 3, 2)]
    public void GetPixelOutsideFollowsTheWrapMode(TextureWrapMode mode, int x, int expectedColumn)
    {
        var t = new Texture2D(3, 1) { wrapMode = mode };
        t.SetPixels(new[] { new Color(0, 0, 0), new Color(0.5f, 0, 0), new Color(1, 0, 0) });
        // Red rises by 0.5 from one column to the next, so it tells which column was read.
        Assert.Equal(expectedColumn * 0.5f, t.GetPixel(x, 0).r, 3);
    }

    [Fact]
    public void BlocksAndBadLengthsAreChecked()
    {
        var t = new Texture2D(4, 4);
        // The arguments are x, y, width and height: the block covers columns 1 to 2 and rows 2 to
        // 3, so (2, 3) is its far corner.
        t.SetPixels(1, 2, 2, 2, Enumerable.Repeat(Color.green, 4).ToArray());
        Assert.Equal(Color.green, t.GetPixel(2, 3));
        Assert.Equal(Color.clear, t.GetPixel(0, 0));
        Assert.Equal(4, t.GetPixels(1, 2, 2, 2).Count(c => c == Color.green));

        using var log = new LogCapture();
        t.SetPixels(3, 3, 2, 2, new Color[4]);   // sticks out of the texture
        t.SetPixels32(new Color32[3]);           // too short
        Assert.Equal(2, log.Entries.Count);
        Assert.Equal(Color.green, t.GetPixel(2, 3));

        Assert.True(t.Reinitialize(2, 8));
        Assert.Equal(16, t.GetPixels32().Length);
    }

    [Fact]
    public void DestroyReleasesTheGpuCopyOnce()
    {
        var t = new Texture2D(1, 1);
        int released = 0;
        t.releaseGpu = () => released++;
        Object.Destroy(t);
        // Destroying twice must not call the release callback again.
        Object.Destroy(t);
        Assert.Equal(1, released);
        // The variable still refers to an object; the engine's own == reports it as null once
        // destroyed.
        Assert.True(t == null);
    }
}

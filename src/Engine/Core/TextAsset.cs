using System.Text;

namespace Engine;

/// <summary>A text or binary file loaded as a resource.</summary>
public sealed class TextAsset : Object
{
    private readonly byte[] m_Bytes;
    private string? m_Text;

    public TextAsset() : this("") { }

    public TextAsset(string text)
    {
        m_Text = text ?? "";
        m_Bytes = Encoding.UTF8.GetBytes(m_Text);
    }

    public TextAsset(byte[] bytes, string name)
    {
        m_Bytes = (byte[])(bytes ?? Array.Empty<byte>()).Clone();
        this.name = name ?? "";
    }

    /// <summary>The content as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string text => m_Text ??= DecodeUtf8(m_Bytes);

    public byte[] bytes => (byte[])m_Bytes.Clone();

    public long dataSize => m_Bytes.Length;

    private static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}

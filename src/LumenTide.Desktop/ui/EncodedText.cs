using System.Text;
using LumenTide.Platform.UI;

namespace LumenTide.Desktop;

/// <summary>
/// A text's UTF-8 bytes for the GPU font, one zero-terminated run per line, re-encoded only when
/// the text's version changes, so drawing an unchanged text allocates nothing.
/// </summary>
internal sealed class EncodedText
{
    public int Version = -1;
    public byte[] Bytes = new byte[64];
    public readonly List<int> LineStarts = new(4);

    public void Update(UiText text)
    {
        if (Version == text.Version) return;
        Version = text.Version;
        var s = text.Text;
        int needed = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (Bytes.Length < needed) Bytes = new byte[Math.Max(needed, Bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(s, 0, s.Length, Bytes, 0);
        Bytes[n] = 0;
        LineStarts.Clear();
        LineStarts.Add(0);
        for (int i = 0; i < n; i++)
        {
            if (Bytes[i] != (byte)'\n') continue;
            Bytes[i] = 0;
            LineStarts.Add(i + 1);
        }
    }
}

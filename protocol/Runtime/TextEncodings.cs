using System.Text;

namespace ByteUtil;

/// <summary>Text encodings by name, including the legacy code pages (gb2312, big5 …).</summary>
internal static class TextEncodings
{
    static TextEncodings() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public static Encoding Get(string charSet) => Encoding.GetEncoding(charSet);
}

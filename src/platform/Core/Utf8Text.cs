using System.Text;

namespace GulpCity.Platform;

/// <summary>UTF-8 text as it comes from files and servers.</summary>
internal static class Utf8Text
{
    /// <summary>The bytes after a leading byte-order mark: some editors and servers start UTF-8 with one, and it is no part of the text.</summary>
    public static ReadOnlyMemory<byte> WithoutMark(byte[] bytes) =>
        bytes.AsMemory(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0);
}

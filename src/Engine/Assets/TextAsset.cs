using System.Text;

namespace Engine;

/// <summary>A text or binary file as an asset.</summary>
public sealed class TextAsset : EngineObject
{
    private string? _text;

    public TextAsset(string name, byte[] bytes) : base(name) => Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));

    public TextAsset(string name, string text) : base(name)
    {
        _text = text ?? throw new ArgumentNullException(nameof(text));
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text (a byte-order mark is skipped).</summary>
    public string Text => _text ??= Decode(Bytes);

    private static string Decode(byte[] b)
    {
        ReadOnlySpan<byte> span = b;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}

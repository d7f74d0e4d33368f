namespace Tambric;

/// <summary>A value that cannot be encoded or bytes that cannot be decoded; the codec answers nil and this message.</summary>
internal sealed class ProtoException(string message) : Exception(message);

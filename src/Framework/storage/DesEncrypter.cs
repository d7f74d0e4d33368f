namespace Orvex;

/// <summary>A DES text cipher under its other name: the same cipher, key and vector rules as <see cref="KCrypt"/>.</summary>
public class DesEncrypter : KCrypt
{
    public DesEncrypter() { }

    public DesEncrypter(byte[]? keys) : base(keys) { }
}

namespace PellamCode;

/// <summary>One file of a version record: its path relative to the content root, size in bytes and MD5 text.</summary>
public class BuildRecord
{
    public string fileName = string.Empty;
    public double size;
    public string md5 = string.Empty;

    /// <summary>The file's SHA-256 digest, lowercase hexadecimal; every entry of a signed record carries one.</summary>
    public string sha256 = string.Empty;

    public BuildRecord()
    {
    }

    public BuildRecord(string fileName, double size, string md5)
    {
        this.fileName = fileName;
        this.size = size;
        this.md5 = md5;
    }

    public BuildRecord(string fileName, double size, string md5, string sha256)
        : this(fileName, size, md5) => this.sha256 = sha256;

    public override string ToString() => fileName + " (" + size + " B, " + md5 + ")";
}

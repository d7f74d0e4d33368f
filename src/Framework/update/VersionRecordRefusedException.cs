namespace PellamCode;

/// <summary>A version record that is not installed: its signature is missing or does not verify, or it would take the content back to an older version.</summary>
public sealed class VersionRecordRefusedException : Exception
{
    public VersionRecordRefusedException(string reason)
        : base("版本记录被拒绝: " + reason)
    {
        Reason = reason;
    }

    public VersionRecordRefusedException()
        : this("unknown reason")
    {
    }

    public VersionRecordRefusedException(string reason, Exception inner)
        : base("版本记录被拒绝: " + reason, inner)
    {
        Reason = reason;
    }

    /// <summary>Why the record was refused.</summary>
    public string Reason { get; }
}

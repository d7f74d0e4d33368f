using Mirel.TableService.Protocol;

namespace Mirel.TableService.Grains;

/// <summary>A grain's answer to a request: an error code (none: done) and, when done, the encoded reply.</summary>
[GenerateSerializer, Immutable]
public sealed record ServiceReply(
    [property: Id(0)] ErrorCode Error,
    [property: Id(1)] string Message,
    [property: Id(2)] byte[]? Data = null)
{
    public bool Ok => Error == ErrorCode.Unspecified;

    public static ServiceReply Done(byte[]? data = null) => new(ErrorCode.Unspecified, string.Empty, data);

    public static ServiceReply Refused(ErrorCode error, string message) => new(error, message);
}

/*
 * Walks the raw bytes of a request field by field and reports the first problem found. The public
 * Check picks a message descriptor by command pair; the private one compares each tag's wire type
 * with what WireTypeOf gives for the declared type, tests 32-bit numbers at 64-bit width and calls
 * itself for nested messages. TableGateway.Handle runs it ahead of the handler and turns the
 * result into a refusal. The only shared state is the fixed descriptor table.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Mirel.TableService.Protocol;

namespace Mirel.TableService.Gateway;

/// <summary>
/// What the protocol buffer parser lets through and the protocol does not: a known field sent with another wire
/// type (the parser keeps it as an unknown field, as if absent) and a number too large for its field (the parser
/// cuts it to 32 bits). Client requests are checked here before they are parsed.
/// </summary>
internal static class StrictMessages
{
    public enum Problem
    {
        None,
        WrongWireType,
        OutOfRange,
        Undecodable,
    }

    /// <summary>
    /// An entry is what brings a command under the check, so a new request message needs one here;
    /// its descriptor supplies the field numbers and types to compare with.
    /// </summary>
    private static readonly Dictionary<(uint Main, uint Sub), MessageDescriptor> Requests = new()
    {
        [((uint)Service.Account, (uint)AccountMsg.LoginRequest)] = LoginRequest.Descriptor,
        [((uint)Service.Account, (uint)AccountMsg.ResumeRequest)] = ResumeRequest.Descriptor,
        [((uint)Service.Account, (uint)AccountMsg.Ping)] = Ping.Descriptor,
        [((uint)Service.Account, (uint)AccountMsg.GuestLogin)] = GuestLogin.Descriptor,
        [((uint)Service.Account, (uint)AccountMsg.Register)] = Register.Descriptor,
        [((uint)Service.Account, (uint)AccountMsg.AddPassword)] = AddPassword.Descriptor,
        [((uint)Service.Lobby, (uint)LobbyMsg.ListRooms)] = ListRooms.Descriptor,
        [((uint)Service.Lobby, (uint)LobbyMsg.CreateRoom)] = CreateRoom.Descriptor,
        [((uint)Service.Lobby, (uint)LobbyMsg.JoinRoom)] = JoinRoom.Descriptor,
        [((uint)Service.Lobby, (uint)LobbyMsg.LeaveRoom)] = LeaveRoom.Descriptor,
        [((uint)Service.Lobby, (uint)LobbyMsg.QuickMatch)] = QuickMatch.Descriptor,
        [((uint)Service.Table, (uint)TableMsg.Action)] = ActionRequest.Descriptor,
        [((uint)Service.Table, (uint)TableMsg.GetView)] = GetView.Descriptor,
        [((uint)Service.Table, (uint)TableMsg.Contribute)] = DealContribution.Descriptor,
    };

    /// <summary>The problem of a request's data, if it is a client request this checks (None for other commands).</summary>
    public static Problem Check(uint main, uint sub, byte[]? data) =>
        data is { Length: > 0 } && Requests.TryGetValue((main, sub), out var descriptor) ? Check(descriptor, data, 0) : Problem.None;

    private static Problem Check(MessageDescriptor descriptor, byte[] data, int depth)
    {
        // Bounds the recursion: the outer message is depth 0, so eight levels of nesting are read
        // and a ninth is refused, whatever the client sends.
        if (depth > 8) return Problem.Undecodable;
        try
        {
            var input = new CodedInputStream(data);
            uint tag;
            while ((tag = input.ReadTag()) != 0)
            {
                var field = descriptor.FindFieldByNumber(WireFormat.GetTagFieldNumber(tag));
                if (field is null)
                {
                    // An unknown field number is no problem, so that newer clients can send more;
                    // its value must still be skipped for the next ReadTag to land on a tag.
                    input.SkipLastField();
                    continue;
                }

                var wireType = WireFormat.GetTagWireType(tag);
                var expected = WireTypeOf(field.FieldType);
                if (wireType != expected)
                {
                    // A repeated number may legally arrive packed, as one length-delimited run,
                    // although its declared type expects another wire type.
                    if (field.IsRepeated && wireType == WireFormat.WireType.LengthDelimited && expected != WireFormat.WireType.LengthDelimited)
                    {
                        input.SkipLastField(); // packed
                        continue;
                    }

                    return Problem.WrongWireType;
                }

                switch (field.FieldType)
                {
                    case FieldType.Int32 or FieldType.Enum:
                        // A negative int32 is sent as a sign-extended 64-bit varint, so the cast
                        // matters: -1 arrives as 64 set bits and passes as -1, while 4294967296
                        // stays above int.MaxValue and is refused.
                        long signed = (long)input.ReadUInt64();
                        if (signed is < int.MinValue or > int.MaxValue) return Problem.OutOfRange;
                        break;
                    case FieldType.UInt32:
                        if (input.ReadUInt64() > uint.MaxValue) return Problem.OutOfRange;
                        break;
                    case FieldType.Message:
                        // The nested bytes are checked as a message of their own, and the first
                        // problem inside becomes the result of the whole request.
                        var inner = Check(field.MessageType, input.ReadBytes().ToByteArray(), depth + 1);
                        if (inner != Problem.None) return inner;
                        break;
                    default:
                        input.SkipLastField();
                        break;
                }
            }

            return Problem.None;
        }
        catch (InvalidProtocolBufferException)
        {
            return Problem.Undecodable;
        }
    }

    /// <summary>
    /// Must agree with the protobuf encoding for each declared type; the fallback covers the
    /// integer, bool and enum types, which travel as varints.
    /// </summary>
    private static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };
}

using BenchmarkDotNet.Attributes;
using Benchmarks.Protobuf;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Tambric;

namespace Benchmarks;

/// <summary>
/// Encode and decode of a 20-field message (scalars of most kinds, three strings, bytes, an enum, a packed list
/// and a nested message): from Lua through "protobuf.c", 10^4 per operation in a Lua loop (figures are per
/// message), beside the same message through Google.Protobuf's generated C#. A further row makes the decoded
/// table from a Lua table constructor: what the interpreter itself takes to make that table, a floor for any
/// decoding into Lua tables.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class ProtobufBenchmarks
{
    private const int N = 10_000;

    private KeraLuaEnv _env = null!;
    private LuaFunction _encode = null!;
    private LuaFunction _decode = null!;
    private LuaFunction _construct = null!;
    private TableUpdate _message = null!;
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _env = new KeraLuaEnv();
        ProtoFastCalls.Register(_env);
        var set = new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(ProtobufBenchReflection.Descriptor.SerializedData) } };
        _message = new TableUpdate
        {
            Seat = 2, Turn = 41, ScoreDelta = -1200, WallLeft = 57, TableId = 9_000_000_123, ServerTime = 1_766_600_000_000,
            Tile = 0x35, Session = 0xFEDCBA9876543210, Balance = -35000, CanWin = true, CanPong = false, Timer = 12.5, Speed = 1.25f,
            Player = "east-player", Room = "room-0042", Message = "红中 joker claimed", Token = ByteString.CopyFrom(new byte[16]),
            Phase = Phase.Discard, Hand = { 0x11, 0x12, 0x13, 0x21, 0x22, 0x23, 0x31, 0x32, 0x33, 0x35, 0x35, 0x19, 0x19 },
            Meld = new Meld { Kind = 2, Tiles = { 0x27, 0x27, 0x27 } },
        };
        _bytes = _message.ToByteArray();
        var fns = _env.DoString("""
            local pb = require 'protobuf.c'
            assert(pb.load(...))
            local msg = {
              seat = 2, turn = 41, score_delta = -1200, wall_left = 57, table_id = 9000000123, server_time = 1766600000000,
              tile = 0x35, session = 0xFEDCBA9876543210, balance = -35000, can_win = true, can_pong = false, timer = 12.5, speed = 1.25,
              player = 'east-player', room = 'room-0042', message = '红中 joker claimed', token = string.rep('\0', 16),
              phase = 'PHASE_DISCARD', hand = {0x11, 0x12, 0x13, 0x21, 0x22, 0x23, 0x31, 0x32, 0x33, 0x35, 0x35, 0x19, 0x19},
              meld = {kind = 2, tiles = {0x27, 0x27, 0x27}},
            }
            local encode, decode = pb.encode, pb.decode
            return function(n)
              local bytes
              for i = 1, n do bytes = encode('mirel.bench.TableUpdate', msg) end
              return bytes
            end, function(n, bytes)
              local t
              for i = 1, n do t = decode('mirel.bench.TableUpdate', bytes) end
              return t.meld.tiles[3] + #t.hand
            end, function()
              return (encode('mirel.bench.TableUpdate', msg):gsub('.', function(c) return string.format('%02x', c:byte()) end))
            end, function(n)
              -- The decoded table written as a table constructor: what the interpreter itself takes to make it.
              local t
              for i = 1, n do
                t = {
                  seat = 2, turn = 41, score_delta = -1200, wall_left = 57, table_id = 9000000123, server_time = 1766600000000,
                  tile = 0x35, session = 0xFEDCBA9876543210, balance = -35000, can_win = true, can_pong = false, timer = 12.5, speed = 1.25,
                  player = 'east-player', room = 'room-0042', message = '红中 joker claimed', token = '\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0',
                  phase = 'PHASE_DISCARD', hand = {0x11, 0x12, 0x13, 0x21, 0x22, 0x23, 0x31, 0x32, 0x33, 0x35, 0x35, 0x19, 0x19},
                  meld = {kind = 2, tiles = {0x27, 0x27, 0x27}},
                }
              end
              return t.meld.tiles[3] + #t.hand
            end
            """, "=bench", [set.ToByteArray()]);
        _encode = (LuaFunction)fns[0]!;
        _decode = (LuaFunction)fns[1]!;
        _construct = (LuaFunction)fns[3]!;
        // Both sides must do the same work: the Lua table encodes to Google.Protobuf's bytes, and decodes from them.
        using var check = (LuaFunction)fns[2]!;
        if (check.Call()[0] as string != Convert.ToHexStringLower(_bytes)) throw new InvalidOperationException("the Lua encode differs from Google.Protobuf's");
        if (_decode.Call(1, _bytes)[0] is not 0x27L + 13) throw new InvalidOperationException("the Lua decode did not run");
        if (_construct.Call(1)[0] is not 0x27L + 13) throw new InvalidOperationException("the Lua constructor did not run");
    }

    [GlobalCleanup]
    public void Cleanup() => _env.Dispose();

    [Benchmark(OperationsPerInvoke = N, Description = "encode from Lua (protobuf.c)")]
    public object? LuaEncode() => _encode.Call(N)[0];

    /// <summary>
    /// The byte array crosses into Lua once per invocation, so that copy is shared by all N
    /// decodes.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N, Description = "decode from Lua (protobuf.c)")]
    public object? LuaDecode() => _decode.Call(N, _bytes)[0];

    /// <summary>Not a decoder: the decoded table made by the interpreter from a constructor, the least any decode into Lua tables costs.</summary>
    [Benchmark(OperationsPerInvoke = N, Description = "the decoded table from a Lua constructor (floor)")]
    public object? LuaConstruct() => _construct.Call(N)[0];

    [Benchmark(Baseline = true, OperationsPerInvoke = N, Description = "encode in C# (Google.Protobuf generated)")]
    public byte[] CsEncode()
    {
        byte[] b = null!;
        for (int i = 0; i < N; i++) b = _message.ToByteArray();
        // Only the last array is returned, which keeps the result in use.
        return b;
    }

    [Benchmark(OperationsPerInvoke = N, Description = "decode in C# (Google.Protobuf generated)")]
    public TableUpdate CsDecode()
    {
        TableUpdate m = null!;
        for (int i = 0; i < N; i++) m = TableUpdate.Parser.ParseFrom(_bytes);
        return m;
    }
}

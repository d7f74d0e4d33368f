using BenchmarkDotNet.Attributes;
using Engine;
using Frame.Game.Lobby;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Mirel.DevServer.Game;
using Mirel.TableService.Gateway;
using Orvex;

namespace Benchmarks;

/// <summary>
/// Framing and parsing of one packet (checksum and cipher included), and packets through the network
/// manager against the dev game server's echo and against a byte mirror (the client's pump alone, the peer
/// doing next to nothing), the pump stepping frames of 1/60 s.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NetworkBenchmarks
{
    private const int Burst = 200;

    private readonly PacketBuilder _builder = new();
    private Packet _packet = null!;
    private byte[] _frame = null!;

    private HeadlessHost _host = null!;
    private DevGameServer _server = null!;
    private ByteMirror _mirror = null!;
    private NetworkManager _net = null!;
    private byte[] _echoData = null!;
    private int _received;

    [Params(0, 64, 1024, 16339)]
    public int DataBytes { get; set; }

    [GlobalSetup(Targets = [nameof(ToBytes), nameof(FromBytes), nameof(Checksum)])]
    public void SetupFraming()
    {
        ByteBufferPool.CreatePool();
        NetPacketPool.CreatePool();
        _packet = new Packet { MainCmd = 1, SubCmd = 2, Data = DataBytes == 0 ? null : new byte[DataBytes] };
        _frame = _builder.ToBytes(_packet);
    }

    [Benchmark(Description = "ToBytes")]
    public byte[] ToBytes() => _builder.ToBytes(_packet);

    [Benchmark(Description = "checksum of the frame")]
    public uint Checksum() => CRC32Helper.GetCrc32(_frame);

    [Benchmark(Description = "FromBytes")]
    public void FromBytes() => NetPacketPool.DropPacket(_builder.FromBytes(_frame, _frame.Length)!);

    [GlobalSetup(Target = nameof(EchoBurst))]
    public void SetupEcho() => SetupPump(mirror: false);

    [GlobalSetup(Target = nameof(MirrorBurst))]
    public void SetupMirror() => SetupPump(mirror: true);

    private void SetupPump(bool mirror)
    {
        _host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = 1.0 / 60 });
        Debug.ConsoleEnabled = false;
        Log.LogLevel = LogLevel.Warning;
        _server = new DevGameServer();
        _server.Start();
        _mirror = new ByteMirror();
        _net = NetworkManager.Instance!;
        _net.Initialize();
        bool connected = false;
        _net.NetworkStatusChangeEvent = (_, status, _) =>
        {
            if (status == NetworkManager.Status.Connected) connected = true;
            else if (status == NetworkManager.Status.Message) _received++;
        };
        _net.Connect(ConnectionID.Game, "127.0.0.1", (uint)(mirror ? _mirror.Port : _server.Port));
        if (!_host.RunUntil(() => connected, 100_000)) throw new InvalidOperationException("no connection to the dev server");
        _echoData = new byte[Math.Min(DataBytes, 4096)];
    }

    [GlobalCleanup(Targets = [nameof(EchoBurst), nameof(MirrorBurst)])]
    public void CleanupPump()
    {
        _net.CloseAllSocket();
        _mirror.Dispose();
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Queues a burst of echo requests and steps frames until every answer has been delivered to the
    /// script callback: the time per packet is the pump's cost plus the loopback round trip.
    /// </summary>
    [Benchmark(Description = "echo burst of 200 through NetworkManager", OperationsPerInvoke = Burst)]
    public void EchoBurst() => Burst200();

    [Benchmark(Description = "mirror burst of 200 through NetworkManager", OperationsPerInvoke = Burst)]
    public void MirrorBurst() => Burst200();

    private void Burst200()
    {
        _received = 0;
        for (int i = 0; i < Burst; i++) _net.Send(ConnectionID.Game, DevCommands.Main, DevCommands.Echo, _echoData);
        var spin = new SpinWait();
        while (_received < Burst)
        {
            _host.Step();
            spin.SpinOnce(-1);
        }
    }
}

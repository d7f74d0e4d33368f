using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Frame.Game.Utility;
using Orvex;

namespace Frame.Game.Lobby;

public partial class NetworkManager
{
    /// <summary>A manager-owned socket with handlers by main command and a quitting flag.</summary>
    public class Connection : NetSocket
    {
        public Connection(int id, IPacketBuilder builder) : base(id, builder) { }

        public MutilMap<uint, Action<Packet>> Handlers { get; } = new();

        /// <summary>Set by <see cref="Close"/>: the connection's events are not forwarded to the scripts.</summary>
        public bool Quiting { get; set; }

        public bool Reconnecting { get; set; }

        public int RetryTimes { get; set; }

        public override bool StartConnect(string host, uint port)
        {
            base.StartConnect(host, port);
            Reconnecting = false;
            RetryTimes = 0;
            Quiting = false;
            return true;
        }

        public override void Close()
        {
            Quiting = true;
            base.Close();
        }

        public void Reset()
        {
            Reconnecting = false;
            RetryTimes = 0;
            Quiting = false;
        }

        public void RegisterHandler(uint cmd, Action<Packet> handler)
        {
            ArgumentNullException.ThrowIfNull(handler);
            Handlers.Add(cmd, handler);
        }

        public void UnRegisterHandler(uint cmd, Action<Packet> handler) => Handlers[cmd].Remove(handler);

        /// <summary>Calls every handler of the packet's main command in registration order; a failure is raised.</summary>
        public override void HandlePacket(Packet packet)
        {
            ArgumentNullException.ThrowIfNull(packet);
            Log.Info("Handle :" + packet);
            foreach (var handler in Handlers[packet.MainCmd].ToArray())
            {
                handler(packet);
                Log.Info("Handled MainCmd:" + packet.MainCmd);
            }
        }
    }
}

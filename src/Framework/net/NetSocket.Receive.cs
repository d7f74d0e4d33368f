/*
 * Reads the TCP stream into one shared buffer and cuts it into packets for the dispatch queue.
 * BeginReceive claims the single receive slot and enters ReceiveLoop, which starts receives;
 * receiveCallback handles each completion, whether it came at once or through OnReceiveCompleted,
 * and CutFrames extracts the complete frames. Paths that stop receiving go through FinishReceive,
 * which frees the slot or passes it to a connection that was waiting. The buffer, its fill level
 * and the slot are guarded by _recvStateLock, while the packets are queued under _packetLock.
 */
using System.Net.Sockets;
using Frame.Game.Services.NetPacket;
using Orvex;

namespace Frame.Game.Services;

public partial class NetSocket
{
    // Guards the generation, the receive buffer and its ownership.
    private readonly Lock _recvStateLock = new();
    /// <summary>
    /// One reusable argument object bound to _byteRecvBuffer; it can serve only one operation at a
    /// time, which is why receives must not overlap.
    /// </summary>
    private readonly SocketAsyncEventArgs _recvArgs;
    /// <summary>
    /// Changed only under _recvStateLock; code outside that lock reads it with Volatile.Read.
    /// </summary>
    private int _generation;
    /// <summary>
    /// True from the claim in BeginReceive until FinishReceive, including the time between two
    /// receives of the same loop.
    /// </summary>
    private bool _recvInFlight;
    private Socket? _recvSocket;
    private int _recvGeneration;
    private (Socket Socket, int Generation)? _deferredReceive;
    private int _receiveCount;
    private long _receivedBytes;

    private void BeginReceive(Socket socket, int gen)
    {
        lock (_recvStateLock)
        {
            // The connection may have been closed or replaced since the connect completed;
            // claiming the slot for it would hold up its successor.
            if (gen != _generation || !ReferenceEquals(socket, clientSocket)) return;
            if (_recvInFlight)
            {
                // The old socket's receive has not come back yet; this one starts when it does.
                _deferredReceive = (socket, gen);
                return;
            }

            _recvInFlight = true;
        }

        ReceiveLoop(socket, gen);
    }

    // Starts receives while they complete at once; returns when one is pending or the receiving stops.
    private void ReceiveLoop(Socket socket, int gen)
    {
        // Receives that complete at once are handled by looping, not by nested calls, so a busy
        // stream does not deepen the stack.
        while (true)
        {
            bool pending;
            try
            {
                if (!socket.Connected)
                {
                    FinishReceive();
                    return;
                }

                lock (_recvStateLock)
                {
                    // Here pending only says whether the buffer was set up; after ReceiveAsync it
                    // says whether the operation is still outstanding.
                    if (gen != _generation)
                    {
                        pending = false;
                    }
                    else
                    {
                        _recvSocket = socket;
                        _recvGeneration = gen;
                        // New bytes land behind the unfinished frame: with 100 bytes kept in a
                        // buffer of 1000, the receive gets offset 100 and room for 900.
                        _recvArgs.SetBuffer(_recvBufferSize, _byteRecvBuffer.Length - _recvBufferSize);
                        pending = true;
                    }
                }

                if (!pending)
                {
                    FinishReceive();
                    return;
                }

                pending = socket.ReceiveAsync(_recvArgs);
            }
            catch (ObjectDisposedException)
            {
                FinishReceive();
                return;
            }
            catch (SocketException e)
            {
                Log.Error("BeginReceive: " + e.Message);
                FinishReceive();
                OnSocketDisconnect(gen);
                return;
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
            {
                Log.Error("BeginReceive: " + e.Message);
                FinishReceive();
                OnSocketDisconnect(gen);
                return;
            }

            // Once the receive is pending, its completion may already be running on another
            // thread, so this loop must leave the receive state alone.
            if (pending) return;
            if (!receiveCallback(_recvArgs)) return;
        }
    }

    private void OnReceiveCompleted(object? sender, SocketAsyncEventArgs args)
    {
        Socket? socket;
        int gen;
        lock (_recvStateLock)
        {
            socket = _recvSocket;
            gen = _recvGeneration;
        }

        // The loop resumes with the socket and generation this receive was started for, so its own
        // check stops it if the connection was replaced meanwhile.
        if (receiveCallback(args) && socket is not null) ReceiveLoop(socket, gen);
    }

    /// <summary>Handles one receive completion; true when the next receive should start.</summary>
    private bool receiveCallback(SocketAsyncEventArgs args)
    {
        Socket? socket;
        int gen;
        List<Packet>? parsed = null;
        string? invalidReason = null;
        bool bufferFull = false;
        try
        {
            lock (_recvStateLock)
            {
                socket = _recvSocket;
                gen = _recvGeneration;
                if (socket is null || gen != _generation || !ReferenceEquals(socket, clientSocket))
                {
                    // An old socket's receive: its bytes belong to no current connection.
                    socket = null;
                }
                else if (args.SocketError == SocketError.Success && args.BytesTransferred > 0)
                {
                    // Counted only after the checks above, because a new connection has already
                    // reset the fill level to zero.
                    _recvBufferSize += args.BytesTransferred;
                    _lastRecvTime = Now;
                    _receiveCount++;
                    invalidReason = CutFrames(ref parsed);
                    // A buffer still full after cutting holds a frame that cannot be completed,
                    // and the next receive would have no room.
                    bufferFull = invalidReason is null && _recvBufferSize == _byteRecvBuffer.Length;
                }
            }

            if (socket is null)
            {
                FinishReceive();
                return false;
            }

            if (args.SocketError != SocketError.Success)
            {
                // OperationAborted is the usual result of closing the socket locally, so it is not
                // logged as an error.
                if (args.SocketError != SocketError.OperationAborted) Log.Error("receiveCallback: " + new SocketException((int)args.SocketError).Message);
                FinishReceive();
                OnSocketDisconnect(gen);
                return false;
            }

            // A successful receive of zero bytes means the peer has ended its side of the stream.
            if (args.BytesTransferred == 0)
            {
                FinishReceive();
                OnSocketDisconnect(gen);
                return false;
            }

            if (parsed is not null)
            {
                lock (_packetLock)
                {
                    // Checked under the same lock as the adds. StartConnect raises the generation
                    // before it empties the queue, so old packets are either returned to the pool
                    // here or removed there.
                    bool current = gen == Volatile.Read(ref _generation);
                    foreach (var p in parsed)
                    {
                        if (current) _packetlist.Add(p);
                        else NetPacketPool.DropPacket(p);
                    }
                }
            }

            Interlocked.Add(ref _receivedBytes, args.BytesTransferred);
            // Good frames cut ahead of a bad one were queued above, so they stand before the
            // Disconnected event.
            if (invalidReason is not null || bufferFull)
            {
                Log.Error(invalidReason is not null
                    ? "receiveCallback: frame dropped, " + invalidReason
                    : "receiveCallback: receive buffer full without a complete frame");
                FinishReceive();
                EndConnection(socket);
                OnSocketDisconnect(gen);
                return false;
            }

            return true;
        }
        catch (Exception e)
        {
            Log.Error("receiveCallback: " + e);
            // Without this the slot would stay claimed and a deferred receive could not start.
            FinishReceive();
            return false;
        }
    }

    // Cuts the buffered bytes into frames (under the receive-state lock); the reason when a frame is bad.
    private string? CutFrames(ref List<Packet>? parsed)
    {
        while (true)
        {
            int head = _packetBuilder.FindHead(_byteRecvBuffer, _recvBufferSize);
            if (head < 0)
            {
                // Keep a partial tag at the end: it may be completed by the next receive.
                int keep = Math.Min(_recvBufferSize, PacketBuilder.SYS_HEAD_TAG_SIZE - 1);
                // A whole tag would have been found, so at most one byte less can be left. If the
                // tag were ABCD, a buffer ending in xAB would fail at three bytes, match at two
                // and keep AB.
                keep = PartialTagLength(keep);
                if (keep > 0) Buffer.BlockCopy(_byteRecvBuffer, _recvBufferSize - keep, _byteRecvBuffer, 0, keep);
                _recvBufferSize = keep;
                return null;
            }

            if (head > 0)
            {
                // Drops the bytes in front of the tag so that the frame starts at index 0;
                // BlockCopy copes with overlapping ranges.
                Buffer.BlockCopy(_byteRecvBuffer, head, _byteRecvBuffer, 0, _recvBufferSize - head);
                _recvBufferSize -= head;
            }

            var result = _packetBuilder.ParseFrame(_byteRecvBuffer, _recvBufferSize, out var packet, out var reason);
            if (result == FrameParseResult.Incomplete) return null;
            // HeadSize is the number of bytes to remove. Zero would make the loop spin on the same
            // frame, and a value above the fill level would give a negative copy length below.
            if (result == FrameParseResult.Invalid || packet is null || packet.HeadSize == 0 || packet.HeadSize > (uint)_recvBufferSize)
            {
                if (packet is not null) NetPacketPool.DropPacket(packet);
                _recvBufferSize = 0;
                return reason ?? "frame cannot be decoded";
            }

            int consumed = (int)packet.HeadSize;
            // With 120 bytes buffered and a frame of 50, the remaining 70 move to the front and
            // the next pass looks at those.
            Buffer.BlockCopy(_byteRecvBuffer, consumed, _byteRecvBuffer, 0, _recvBufferSize - consumed);
            _recvBufferSize -= consumed;
            (parsed ??= []).Add(packet);
        }
    }

    // The longest tail of the buffer (up to max bytes) that is a prefix of the tag.
    private int PartialTagLength(int max)
    {
        var tag = PacketBuilder.TagBytes;
        // Tries the longest tail first, as a shorter match would cut off the start of the tag. The
        // caller limits max to the fill level, so the slice cannot start below zero.
        for (int k = max; k > 0; k--)
        {
            if (_byteRecvBuffer.AsSpan(_recvBufferSize - k, k).SequenceEqual(tag[..k])) return k;
        }

        return 0;
    }

    // Clears the single outstanding receive; a receive deferred for a newer socket starts now.
    private void FinishReceive()
    {
        (Socket Socket, int Generation)? next;
        lock (_recvStateLock)
        {
            _recvInFlight = false;
            _recvSocket = null;
            next = _deferredReceive;
            _deferredReceive = null;
            // The slot is claimed again under the same lock that freed it, so no other
            // BeginReceive can get in between; an outdated waiting receive is discarded.
            if (next is { } n && n.Generation == _generation && ReferenceEquals(n.Socket, clientSocket)) _recvInFlight = true;
            else next = null;
        }

        // Runs outside the lock, because the loop may handle completions that take _packetLock.
        if (next is { } start) ReceiveLoop(start.Socket, start.Generation);
    }

    // A stream that carried an undecodable frame cannot be resynchronised: end it for the peer too.
    private static void EndConnection(Socket socket)
    {
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Warning("Socket Shutdown: " + e.Message);
        }
    }
}

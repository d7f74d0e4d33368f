using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Mirel.TableService.Grains;

/// <summary>
/// The lobby is split in shards (lobby grains 0 to <see cref="TableServiceSettings.LobbyShards"/> − 1), so
/// no single grain takes every create, join and quick match. A player creates and quick-matches in the
/// shard of its name; a room's id names its shard ("T" + two hex digits + ten random ones).
/// </summary>
public static class LobbyShards
{
    public static int OfPlayer(string name, int shards)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(name)) hash = (hash ^ b) * 16777619;
        return (int)(hash % (uint)Math.Max(1, shards));
    }

    /// <summary>The shard a room id names; 0 for an id of another form.</summary>
    public static int OfRoom(string roomId, int shards)
    {
        if (roomId is { Length: 13 } && roomId[0] == 'T' && int.TryParse(roomId.AsSpan(1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int shard))
        {
            return shard % Math.Max(1, shards);
        }

        return 0;
    }

    public static string NewRoomId(int shard) => "T" + shard.ToString("X2", CultureInfo.InvariantCulture) + Convert.ToHexString(RandomNumberGenerator.GetBytes(5));

    public static ILobbyGrain Lobby(this IGrainFactory grains, int shard) => grains.GetGrain<ILobbyGrain>(shard);

    public static ILobbyGrain LobbyOfRoom(this IGrainFactory grains, string roomId, TableServiceSettings settings) =>
        grains.GetGrain<ILobbyGrain>(OfRoom(roomId, settings.LobbyShards));
}

namespace Mirel.TableService.Grains;

/// <summary>
/// One account (keyed by its NFC login name): a guest bound to a device secret, a registered account with a
/// password, or a guest that added one. Password checks run off the grain's turn (they take tens of
/// milliseconds by design) and failures are throttled per account.
/// </summary>
public interface IAccountGrain : IGrainWithStringKey
{
    /// <summary>A login with name and password.</summary>
    Task<AccountCheck> CheckPassword(string password);

    /// <summary>A guest login: whether the device secret's hash is this account's.</summary>
    Task<AccountCheck> CheckDevice(byte[] deviceHash);

    /// <summary>Makes a guest account of a free name for the device; <see cref="AccountOutcome.NameTaken"/> when it is not free.</summary>
    Task<AccountCheck> CreateGuest(byte[] deviceHash);

    /// <summary>Makes a registered account of a free name.</summary>
    Task<AccountCheck> Register(string password);

    /// <summary>A guest (proved by its device secret's hash) adds a password and keeps its name.</summary>
    Task<AccountCheck> AddPassword(byte[] deviceHash, string password);
}

/// <summary>One device secret (keyed by the hex SHA-256 of the secret): the guest account it logs into.</summary>
public interface IDeviceGrain : IGrainWithStringKey
{
    /// <summary>The device's guest account, made on its first login (with <paramref name="wantedName"/> when that is free).</summary>
    Task<AccountCheck> GuestLogin(byte[] deviceHash, string? wantedName);
}

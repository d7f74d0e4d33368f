namespace Mirel.TableService.Grains;

/// <summary>What an account grain stores: how the account logs in and its failed-login record.</summary>
[GenerateSerializer]
public sealed class AccountState
{
    /// <summary>False until the account is made (a guest's first login, or a registration).</summary>
    [Id(0)] public bool Exists { get; set; }

    /// <summary>SHA-256 of the device secret of a guest account (kept when a password is added).</summary>
    [Id(1)] public byte[]? DeviceHash { get; set; }

    /// <summary>Set once the account has a password (registered, or a guest that added one).</summary>
    [Id(2)] public PasswordHash? Password { get; set; }

    [Id(3)] public LoginThrottle Throttle { get; set; } = new();
}

/// <summary>What a device grain stores: the guest account its secret logs into.</summary>
[GenerateSerializer]
public sealed class DeviceState
{
    [Id(0)] public string? Name { get; set; }
}

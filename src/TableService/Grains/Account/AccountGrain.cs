/*
 * Keeps login accounts as two kinds of grain. An account grain holds one name's password hash,
 * device hash and failure record; it hashes passwords on the thread pool, and Settle turns the
 * result into an answer and updates the throttle. A device grain remembers which account its
 * secret logs into and, on first login, asks account grains for a free name until one accepts.
 * Both change their state in memory and await WriteStateAsync before they answer.
 */
using Mirel.TableService.Hosting;
using System.Security.Cryptography;
using Orleans.Runtime;

namespace Mirel.TableService.Grains;

/// <summary>One account; see <see cref="IAccountGrain"/>.</summary>
public sealed class AccountGrain(
    [PersistentState("account", TableServiceHost.StorageName)] IPersistentState<AccountState> state,
    TableServiceSettings settings) : Grain, IAccountGrain
{
    private AccountState S => state.State;

    private string Name => this.GetPrimaryKeyString();

    public async Task<AccountCheck> CheckPassword(string password)
    {
        long now = Now();
        // A refusal here costs no hashing and is not counted as a failure, so trying during a lock
        // does not lengthen it.
        if (S.Throttle.RetryAfterMs(now) is > 0 and var wait) return new AccountCheck(AccountOutcome.Throttled, RetryAfterMs: wait);
        bool ok;
        if (S.Password is { } stored)
        {
            // ConfigureAwait(true) brings the rest back onto the grain's scheduler, which Settle
            // needs because it changes grain state.
            ok = await Task.Run(() => stored.Matches(password)).ConfigureAwait(true);
        }
        else
        {
            // No password (or no account): the same work, so the answer's time says nothing of which.
            var dummy = DummyHash(settings.PasswordIterations);
            _ = await Task.Run(() => dummy.Matches(password)).ConfigureAwait(true);
            ok = false;
        }

        return await Settle(ok);
    }

    /// <summary>
    /// A match answers at once and leaves the failure record alone; a mismatch, or an account
    /// without a device hash, goes through Settle(false) like a wrong password.
    /// </summary>
    public async Task<AccountCheck> CheckDevice(byte[] deviceHash)
    {
        bool ok = S.DeviceHash is { } stored && deviceHash is not null && CryptographicOperations.FixedTimeEquals(stored, deviceHash);
        return ok ? new AccountCheck(AccountOutcome.Ok, Name, Guest: S.Password is null) : await Settle(false);
    }

    public async Task<AccountCheck> CreateGuest(byte[] deviceHash)
    {
        ArgumentNullException.ThrowIfNull(deviceHash);
        if (S.Exists) return new AccountCheck(AccountOutcome.NameTaken);
        S.Exists = true;
        S.DeviceHash = [.. deviceHash];
        await state.WriteStateAsync();
        return new AccountCheck(AccountOutcome.Ok, Name, Guest: true);
    }

    public async Task<AccountCheck> Register(string password)
    {
        if (S.Exists) return new AccountCheck(AccountOutcome.NameTaken);
        var hash = await Task.Run(() => PasswordHash.Create(password, settings.PasswordIterations)).ConfigureAwait(true);
        if (S.Exists) return new AccountCheck(AccountOutcome.NameTaken); // made meanwhile
        S.Exists = true;
        S.Password = hash;
        await state.WriteStateAsync();
        return new AccountCheck(AccountOutcome.Ok, Name);
    }

    public async Task<AccountCheck> AddPassword(byte[] deviceHash, string password)
    {
        var device = await CheckDevice(deviceHash);
        if (!device.Ok) return device;
        S.Password = await Task.Run(() => PasswordHash.Create(password, settings.PasswordIterations)).ConfigureAwait(true);
        await state.WriteStateAsync();
        return new AccountCheck(AccountOutcome.Ok, Name);
    }

    /// <summary>
    /// The first three failures answer with no wait; the fourth locks for 1000 ms and the fifth for
    /// 2000 ms. A success writes only when there are failures to clear, so an ordinary login costs
    /// no storage write.
    /// </summary>
    private async Task<AccountCheck> Settle(bool ok)
    {
        if (ok)
        {
            if (S.Throttle.Failures != 0)
            {
                S.Throttle.Succeeded();
                await state.WriteStateAsync();
            }

            return new AccountCheck(AccountOutcome.Ok, Name, Guest: S.Password is null);
        }

        if (!S.Exists) return new AccountCheck(AccountOutcome.BadCredentials); // nothing stored for names nobody has
        S.Throttle.Failed(Now());
        await state.WriteStateAsync();
        return new AccountCheck(AccountOutcome.BadCredentials, RetryAfterMs: S.Throttle.RetryAfterMs(Now()));
    }

    /// <summary>
    /// Shared by the account grains of this process without a lock: two that race may each make a
    /// hash, and each goes on with its own local one.
    /// </summary>
    private static PasswordHash? s_dummy;

    private static PasswordHash DummyHash(int iterations)
    {
        var dummy = s_dummy;
        // The iteration count sets the cost of a check, so the dummy is remade when the setting
        // differs.
        if (dummy is null || dummy.Iterations != iterations) s_dummy = dummy = PasswordHash.Create(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), iterations);
        return dummy;
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

/// <summary>One device secret's guest account; see <see cref="IDeviceGrain"/>.</summary>
public sealed class DeviceGrain(
    [PersistentState("device", TableServiceHost.StorageName)] IPersistentState<DeviceState> state) : Grain, IDeviceGrain
{
    private const int NameTries = 20;

    public async Task<AccountCheck> GuestLogin(byte[] deviceHash, string? wantedName)
    {
        ArgumentNullException.ThrowIfNull(deviceHash);
        if (!string.Equals(Convert.ToHexString(deviceHash), this.GetPrimaryKeyString(), StringComparison.OrdinalIgnoreCase))
        {
            return new AccountCheck(AccountOutcome.BadCredentials);
        }

        if (state.State.Name is { } name) return await GrainFactory.GetGrain<IAccountGrain>(name).CheckDevice(deviceHash);
        for (int attempt = 0; attempt < NameTries; attempt++)
        {
            // The upper bound is exclusive, so the number runs from 100000 to 999999. A wanted
            // name gets the first try only; the 19 left use random names.
            string candidate = attempt == 0 && wantedName is not null ? wantedName : "游客" + RandomNumberGenerator.GetInt32(100_000, 1_000_000);
            var made = await GrainFactory.GetGrain<IAccountGrain>(candidate).CreateGuest(deviceHash);
            if (made.Outcome == AccountOutcome.NameTaken) continue;
            if (!made.Ok) return made;
            // Stored only after CreateGuest accepted the name, so a taken candidate is not
            // remembered.
            state.State.Name = candidate;
            await state.WriteStateAsync();
            return made;
        }

        return new AccountCheck(AccountOutcome.NameTaken);
    }
}

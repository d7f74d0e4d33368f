namespace Mirel.TableService.Grains;

public enum AccountOutcome
{
    Ok,

    /// <summary>No such account, or not its credential ("账号或密码错误"); never says which.</summary>
    BadCredentials,

    /// <summary>Too many failures: refused unchecked until <see cref="AccountCheck.RetryAfterMs"/> has passed.</summary>
    Throttled,

    /// <summary>Register: the name belongs to an account already.</summary>
    NameTaken,
}

/// <summary>What an account grain answers to a login, a registration or a new password.</summary>
[GenerateSerializer, Immutable]
public sealed record AccountCheck(
    [property: Id(0)] AccountOutcome Outcome,
    [property: Id(1)] string Name = "",
    [property: Id(2)] bool Guest = false,
    [property: Id(3)] long RetryAfterMs = 0)
{
    public bool Ok => Outcome == AccountOutcome.Ok;
}

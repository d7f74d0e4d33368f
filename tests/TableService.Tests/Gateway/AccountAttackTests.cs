using Google.Protobuf;
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;

namespace TableService.Tests.Gateway;

/// <summary>A server of its own: these attacks lock the loopback address out of logins for a while.</summary>
public sealed class AccountServerFixture : IAsyncLifetime
{
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromSeconds(2);

    public TableServer Server { get; } = new(0, new TableServiceOptions
    {
        Settings = new TableServiceSettings
        {
            BotFillDelay = TimeSpan.FromMilliseconds(200),
            BotDelay = TimeSpan.Zero,
            HandPause = TimeSpan.Zero,
            AttachInterval = TimeSpan.FromMilliseconds(300),
            RequestsPerSecond = 200,
            PasswordIterations = 10_000,
            TokenLifetime = TokenLifetime,
            ContributionTimeout = TimeSpan.FromSeconds(1),
        },
    });

    public int Port => Server.Port;

    public async Task InitializeAsync()
    {
        Server.Start();
        await Server.Service.Ready;
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>Players trying to play under somebody else's name, as an attacker would, through real frames.</summary>
public sealed class AccountAttackTests(AccountServerFixture service) : IClassFixture<AccountServerFixture>
{
    private static ErrorReply Refusal(TableClient client, AccountMsg sub, IMessage request)
    {
        client.Send(Service.Account, (uint)sub, request);
        return client.ExpectError();
    }

    private static LoginReply Reply(TableClient client, AccountMsg sub, IMessage request)
    {
        client.Send(Service.Account, (uint)sub, request);
        return LoginReply.Parser.ParseFrom(client.Expect(Service.Account, (uint)AccountMsg.LoginReply));
    }

    [Fact]
    public void A_login_by_name_alone_of_a_registered_or_a_guest_name_is_refused_and_the_seated_player_keeps_its_seat()
    {
        // A registered player and a guest, the guest seated at a table.
        using var owner = new TableClient(service.Port);
        var registered = Reply(owner, AccountMsg.Register, new Register { Name = "张 三", Password = "correct horse" });
        Assert.False(registered.Guest);
        using var guest = new TableClient(service.Port);
        Assert.True(guest.Login("guest-victim").Guest);
        guest.Create(hands: 1);
        guest.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted);
        var seated = guest.NextTurn();

        // The attacker names them with no or a wrong credential, the registered name in another normal form too.
        using var attacker = new TableClient(service.Port);
        foreach (var (name, password) in new[] { ("张 三", ""), ("张 三", "wrong horse"), ("guest-victim", ""), ("guest-victim", "anything at all") })
        {
            var refused = Refusal(attacker, AccountMsg.LoginRequest, new LoginRequest { Name = name, Password = password });
            Assert.Equal(ErrorCode.BadCredentials, refused.Code);
            Assert.Equal("账号或密码错误", refused.Message);
        }

        // Registering a taken name, or a guest login with another device under the guest's name, takes nothing.
        Assert.Equal(ErrorCode.NameTaken, Refusal(attacker, AccountMsg.Register, new Register { Name = "guest-victim", Password = "my password" }).Code);
        var other = Reply(attacker, AccountMsg.GuestLogin, new GuestLogin { DeviceSecret = TableClient.DeviceOf("attacker's device"), Name = "guest-victim" });
        Assert.NotEqual("guest-victim", other.Name);
        Assert.StartsWith("游客", other.Name, StringComparison.Ordinal);

        // Nobody was kicked: the guest plays on from its seat, the registered player's session answers.
        Assert.DoesNotContain(guest.Frames.Received, f => f.Main == (uint)Service.Account && f.Sub == (uint)AccountMsg.Kicked);
        guest.Act(TableClient.Choose(seated), seated.Version);
        Assert.Equal(seated.Version + 1, ActionAccepted.Parser.ParseFrom(guest.Expect(Service.Table, (uint)TableMsg.ActionAccepted)).Version);
        owner.Send(Service.Lobby, (uint)LobbyMsg.ListRooms, new ListRooms());
        owner.Expect(Service.Lobby, (uint)LobbyMsg.RoomList);
        Assert.DoesNotContain(owner.Frames.Received, f => f.Main == (uint)Service.Account && f.Sub == (uint)AccountMsg.Kicked);

        // The account's own credential does take the session over, and the older connection is told.
        using var again = new TableClient(service.Port);
        Assert.Equal("张 三", Reply(again, AccountMsg.LoginRequest, new LoginRequest { Name = "张 三", Password = "correct horse" }).Name);
        Assert.Equal("taken over", Kicked.Parser.ParseFrom(owner.Expect(Service.Account, (uint)AccountMsg.Kicked)).Reason);
    }

    [Fact]
    public void A_password_guessing_run_is_throttled_per_account_and_then_per_address()
    {
        using (var owner = new TableClient(service.Port))
        {
            Reply(owner, AccountMsg.Register, new Register { Name = "guessed", Password = "the real one" });
        }

        // Three free guesses, then each failure locks the account for longer; while locked even the right password is refused unchecked.
        using var attacker = new TableClient(service.Port);
        var answers = new List<ErrorReply>();
        for (int i = 0; i < 4; i++) answers.Add(Refusal(attacker, AccountMsg.LoginRequest, new LoginRequest { Name = "guessed", Password = "guess " + i }));
        Assert.All(answers.Take(3), a => Assert.Equal((ErrorCode.BadCredentials, 0L), (a.Code, a.RetryAfterMs)));
        Assert.Equal(ErrorCode.BadCredentials, answers[3].Code);
        Assert.InRange(answers[3].RetryAfterMs, 1, 1000);
        var whileLocked = Refusal(attacker, AccountMsg.LoginRequest, new LoginRequest { Name = "guessed", Password = "the real one" });
        Assert.Equal(ErrorCode.Throttled, whileLocked.Code);
        Assert.True(whileLocked.RetryAfterMs > 0 && whileLocked.Message.Contains("秒后再试", StringComparison.Ordinal), whileLocked.Message);

        // Each failure after the lock doubles it.
        Thread.Sleep((int)whileLocked.RetryAfterMs + 50);
        answers.Add(Refusal(attacker, AccountMsg.LoginRequest, new LoginRequest { Name = "guessed", Password = "guess 4" }));
        Assert.Equal(ErrorCode.BadCredentials, answers[^1].Code);
        Assert.InRange(answers[^1].RetryAfterMs, 1001, 2000);
        answers.Add(Refusal(attacker, AccountMsg.LoginRequest, new LoginRequest { Name = "guessed", Password = "guess 5" }));
        Assert.Equal(ErrorCode.Throttled, answers[^1].Code);

        // After the wait the owner gets in, and the account's count starts again.
        Thread.Sleep((int)answers[^1].RetryAfterMs + 50);
        using var owner2 = new TableClient(service.Port);
        Assert.Equal("guessed", Reply(owner2, AccountMsg.LoginRequest, new LoginRequest { Name = "guessed", Password = "the real one" }).Name);

        // Spreading the guesses over names is throttled per address: ten failures, then every login from it waits.
        using var spreader = new TableClient(service.Port);
        var spread = new List<ErrorReply>();
        for (int i = 0; i < 11; i++) spread.Add(Refusal(spreader, AccountMsg.LoginRequest, new LoginRequest { Name = "nobody " + i, Password = "guess" }));
        Assert.All(spread.Take(10), a => Assert.Equal(ErrorCode.BadCredentials, a.Code));
        Assert.True(spread[10].RetryAfterMs > 0);
        var locked = Refusal(spreader, AccountMsg.GuestLogin, new GuestLogin { DeviceSecret = TableClient.DeviceOf("any") });
        Assert.Equal(ErrorCode.Throttled, locked.Code);
        Thread.Sleep((int)locked.RetryAfterMs + 50);
        Assert.Equal("spreader", spreader.Login("spreader").Name); // a success clears the address
    }

    [Fact]
    public void A_resume_token_is_replaced_on_use_and_expires()
    {
        using var first = new TableClient(service.Port);
        var login = first.Login("token-holder");
        Assert.Equal((long)AccountServerFixture.TokenLifetime.TotalMilliseconds, login.TokenLifetimeMs);
        first.Dispose();

        // A resume gives a new token; once that is used, the one it replaced is spent.
        using var second = new TableClient(service.Port);
        var resumed = second.Resume(login.Token);
        Assert.NotEqual(login.Token, resumed.Token);
        second.Send(Service.Table, (uint)TableMsg.GetView, new GetView());
        Assert.Equal(ErrorCode.NotSeated, second.ExpectError().Code);
        using var replay = new TableClient(service.Port);
        Assert.Equal(ErrorCode.BadToken, Refusal(replay, AccountMsg.ResumeRequest, new ResumeRequest { Token = login.Token }).Code);

        // Past its lifetime the newest token resumes nothing either; the device logs in afresh.
        Thread.Sleep(AccountServerFixture.TokenLifetime + TimeSpan.FromMilliseconds(300));
        using var late = new TableClient(service.Port);
        Assert.Equal(ErrorCode.BadToken, Refusal(late, AccountMsg.ResumeRequest, new ResumeRequest { Token = resumed.Token }).Code);
        Assert.Equal("token-holder", late.Login("token-holder").Name);
    }

    [Fact]
    public void A_guest_adds_a_password_and_keeps_its_name()
    {
        using var guest = new TableClient(service.Port);
        guest.Login("keeper");
        Assert.Equal(ErrorCode.BadPassword, Refusal(guest, AccountMsg.AddPassword, new AddPassword { DeviceSecret = TableClient.DeviceOf("keeper"), Password = "short" }).Code);
        Assert.Equal(ErrorCode.BadCredentials, Refusal(guest, AccountMsg.AddPassword, new AddPassword { DeviceSecret = TableClient.DeviceOf("not the device"), Password = "a long password" }).Code);
        guest.Send(Service.Account, (uint)AccountMsg.AddPassword, new AddPassword { DeviceSecret = TableClient.DeviceOf("keeper"), Password = "a long password" });
        Assert.Equal("keeper", PasswordAdded.Parser.ParseFrom(guest.Expect(Service.Account, (uint)AccountMsg.PasswordAdded)).Name);

        using var elsewhere = new TableClient(service.Port);
        var reply = Reply(elsewhere, AccountMsg.LoginRequest, new LoginRequest { Name = "keeper", Password = "a long password" });
        Assert.Equal(("keeper", false), (reply.Name, reply.Guest));
    }

    [Theory]
    [InlineData("e\u0301lodie", "\u00e9lodie")] // decomposed and composed: one account
    [InlineData("红中 高手", null)]
    [InlineData("ab\u202Ecd", "BAD")]   // right-to-left override
    [InlineData("a\u200Db", "BAD")]     // zero-width joiner
    [InlineData("a\u2028b", "BAD")]     // line separator
    [InlineData("a\u2029b", "BAD")]     // paragraph separator
    [InlineData("a\uE000b", "BAD")]     // private use
    [InlineData("a\u0378b", "BAD")]     // unassigned
    [InlineData("a\u0007b", "BAD")]     // control
    [InlineData(" lead", "BAD")]
    [InlineData("two  spaces", "BAD")]
    [InlineData("a\u3000b", "BAD")]     // a space other than the plain one
    [InlineData("abcdefghijklmnopqrstuvwx", null)]
    [InlineData("abcdefghijklmnopqrstuvwxy", "BAD")]
    public void Names_are_normalised_and_refused_as_the_rules_say(string name, string? expected)
    {
        string? normal = PlayerNames.Normalize(name);
        Assert.Equal(expected == "BAD" ? null : expected ?? name, normal);
        if (expected != "BAD") return;
        using var client = new TableClient(service.Port);
        Assert.Equal(ErrorCode.BadName, Refusal(client, AccountMsg.Register, new Register { Name = name, Password = "long enough" }).Code);
    }
}

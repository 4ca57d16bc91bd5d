/*
 * Runs the account actions (registration, login, guests, names, reminded passwords, the start
 * bonus and push registration) against a running TestServer, and checks both the replies and the
 * rows left in the store. The tests sit in an abstract class that takes a store; the two sealed
 * classes at the end run them on SQLite and on Postgres. A test usually makes its players with
 * Register, Login or Guest, turns a reply into a Player with PlayerOf, and calls further actions
 * as that player. Counts over whole tables rely on a test beginning without rows from the one
 * before.
 */
using Brindlecrest.Server.Accounts;

namespace Brindlecrest.Server.Tests;

/// <summary>
/// xUnit makes a new instance for each test case but keeps the class fixture, so a server lives for
/// one test while the store is shared by the class.
/// </summary>
public abstract class AccountTests(StoreFixture store) : IAsyncLifetime
{
    /// <summary>
    /// Login takes a digest of the password, not the password itself. Sharing one digest between
    /// accounts also lets a test show that equal passwords are stored differently.
    /// </summary>
    private static readonly string Digest = PasswordHasher.ClientDigest("hunter22");
    /// <summary>
    /// Null until InitializeAsync, which xUnit awaits after the constructor and before the test.
    /// </summary>
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(store);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private Task<System.Text.Json.JsonElement> Register(string email, string name, string digest) =>
        _server.Call("register", ("email", email), ("password", digest), ("device_information", "d"), ("name", name),
            ("push_id", ""), ("marketing_agreement", "0"), ("device_id", "dev"));

    private Task<System.Text.Json.JsonElement> Login(string email, string digest) =>
        _server.Call("login", ("email", email), ("password", digest), ("device_information", "d"), ("push_id", ""), ("device_id", "dev"));

    /// <summary>
    /// GetProperty throws when userData is missing, so a refused registration or login fails the
    /// test here even where the reply was not checked first.
    /// </summary>
    private static Player PlayerOf(System.Text.Json.JsonElement reply) =>
        new(reply.GetProperty("userData").GetProperty("user_id").GetInt32(), reply.GetProperty("userData").GetProperty("token").GetString()!);

    [StoreFact]
    public async Task Registration_logs_in_and_refuses_a_taken_email_or_name()
    {
        var reply = await Register("ann@example.com", "Ann", Digest);
        reply.AssertOk();
        Assert.Equal(0, reply.GetProperty("pocket").GetProperty("dollars").GetInt32());
        Assert.Equal(18, reply.GetProperty("cities").GetArrayLength());
        Assert.Contains(reply.GetProperty("settings").EnumerateArray(), s => s.GetProperty("name").GetString() == "MULTI_PLAYERS" && s.GetProperty("value").GetInt32() == 3);
        (await _server.Call(PlayerOf(reply), "get_statistics")).AssertError("NO_STATS");

        (await Register("ANN@example.com ", "Bob", Digest)).AssertError("USER_EXIST");
        (await Register("bob@example.com", "ann", Digest)).AssertError("CANT_REGISTER_USER");
        (await Register("bob@example.com", "Guest7", Digest)).AssertError("CANT_REGISTER_USER");
        (await Register("bob@example.com", "Bob", "not-a-digest")).AssertError("BAD_PARAMETER:password");
        // The refused attempts must leave no row. They show that an e-mail is matched without
        // regard to case or a trailing space, a name without regard to case, and that Guest7 is
        // refused though no guest has been made.
        Assert.Equal(1, await _server.Scalar("SELECT COUNT(*) FROM users"));
    }

    [StoreFact]
    public async Task The_digest_is_stored_only_as_salted_pbkdf2()
    {
        (await Register("ann@example.com", "Ann", Digest)).AssertOk();
        (await Register("cid@example.com", "Cid", Digest)).AssertOk();
        // Reads the stored columns directly, by position, because no reply carries them.
        var rows = await _server.Services.Store.ReadAsync(s => s.QueryAsync("SELECT password_hash, password_salt, password_iterations FROM users",
            r => (Hash: Convert.ToHexString((byte[])r[0]), Salt: Convert.ToHexString((byte[])r[1]), Iterations: r.GetInt32(2))));
        // Case is ignored because ToHexString writes capitals.
        Assert.All(rows, r => Assert.DoesNotContain(Digest, r.Hash, StringComparison.OrdinalIgnoreCase));
        // Both accounts were registered with the same digest, so the salt is what must make the
        // hashes differ.
        Assert.NotEqual(rows[0].Hash, rows[1].Hash);
        Assert.NotEqual(rows[0].Salt, rows[1].Salt);
        Assert.All(rows, r => Assert.True(r.Iterations >= 100_000));
    }

    [StoreFact]
    public async Task Tokens_are_checked_and_a_new_login_supersedes_the_old_one()
    {
        var first = PlayerOf(await Register("ann@example.com", "Ann", Digest));
        // A second player with a valid token of its own; that token is tried below with the first
        // player's id.
        var other = await _server.Guest("other-device");
        (await _server.Call(first, "check_winner")).AssertOk();

        var second = PlayerOf(await Login("ann@example.com", Digest));
        var cases = new[]
        {
            first,                                  // superseded by the second login
            first with { Token = "wrong" },
            first with { Token = other.Token },     // another player's token
            other with { Id = first.Id + 1000 },    // an unknown player
            first with { Token = "" },
        };
        // The cases all get the same code, so a reply does not tell an unknown player from a bad
        // token. The raw call after the loop leaves the token parameter out altogether.
        foreach (var player in cases)
            (await _server.Call(player, "check_winner")).AssertError("CANT_VERIFY");
        (await _server.Raw($"/api?action=check_winner&user_id={first.Id}")).AssertError("CANT_VERIFY");
        (await _server.Call(second, "check_winner")).AssertOk();
        (await _server.Call(other, "check_winner")).AssertOk();
        Assert.NotEqual(first.Token, second.Token);
        // Six bits go into a character, and 256 / 6 rounded up is 43; the padding sign is left
        // off.
        Assert.Equal(43, second.Token.Length); // 256 bits, base64url
    }

    [StoreFact]
    public async Task Login_with_a_wrong_digest_fails_and_repeated_failures_are_rate_limited()
    {
        (await Register("ann@example.com", "Ann", Digest)).AssertOk();
        (await Login("ann@example.com", PasswordHasher.ClientDigest("wrong"))).AssertError("WRONG_CREDENTIALS");
        (await Login("nobody@example.com", Digest)).AssertError("WRONG_CREDENTIALS");
        // With the failure above, this makes ten for the account. The next attempt carries the
        // right digest and is still refused, so the limit holds whatever the digest.
        for (var i = 0; i < 9; i++)
            (await Login("ann@example.com", PasswordHasher.ClientDigest("wrong" + i))).AssertError("WRONG_CREDENTIALS");
        (await Login("ann@example.com", Digest)).AssertError("TOO_MANY_ATTEMPTS");
        // Moves the server's clock, so the block runs out without a real wait.
        _server.Time.Advance(TimeSpan.FromMinutes(16));
        (await Login("ann@example.com", Digest)).AssertOk();
    }

    [StoreFact]
    public async Task A_guest_keeps_the_account_of_its_device()
    {
        var first = await _server.Guest("phone-1");
        // The same device gets the same account but a new token, which is why the first token
        // fails at the end, just as after a second login.
        var again = await _server.Guest("phone-1");
        var other = await _server.Guest("phone-2");
        Assert.Equal(first.Id, again.Id);
        Assert.NotEqual(first.Id, other.Id);
        (await _server.Call(first, "check_winner")).AssertError("CANT_VERIFY");
    }

    [StoreFact]
    public async Task The_start_bonus_is_paid_once_even_to_racing_requests()
    {
        var player = await _server.Guest("bonus");
        // WhenAll runs through the sequence and starts all eight calls before it awaits them, so
        // they overlap. Awaiting them one by one would not test the race.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => _server.Call(player, "receive_start_bonus")));
        Assert.Single(replies, r => r.Result() == "OK");
        Assert.All(replies.Where(r => r.Result() != "OK"), r => r.AssertError("ALREADY_RECEIVED"));
        // JSON names are case-sensitive: this reply has "Pocket", while the reply to a
        // registration has "pocket".
        var pocket = replies.Single(r => r.Result() == "OK").GetProperty("Pocket");
        Assert.Equal(1000, pocket.GetProperty("dollars").GetInt32());
        // The balance and the ledger are read as well, because a second payment might not show in
        // the replies.
        Assert.Equal(1000, await _server.Scalar("SELECT dollars FROM users WHERE id = @u", ("@u", player.Id)));
        Assert.Equal(1, await _server.Scalar("SELECT COUNT(*) FROM ledger WHERE reason = 'start_bonus'"));
    }

    // One rule for a new account and a name change: the code says what is wrong; a taken name is the action's own refusal.
    [StoreTheory]
    [InlineData("Bo\u0007b", "BAD_PARAMETER:name")]
    [InlineData("Bo\u200Bb", "BAD_PARAMETER:name")]
    [InlineData("   ", "MISSING_PARAMETER:name")]
    [InlineData(" Bo ", "TOO_SHORT:name")]
    [InlineData("Bartholomew Fitzgerald", "TOO_LONG:name")]
    [InlineData("500", "TOO_LONG:name")]
    [InlineData("ANN", "taken")]
    [InlineData("ａｎｎ", "taken")]
    [InlineData("Guest7", "taken")]
    public async Task A_name_is_checked_alike_at_registration_and_at_a_name_change(string name, string code)
    {
        // An attribute takes only constants, so "500" is a marker that is swapped here for a name
        // of 500 letters.
        if (name == "500")
            name = new string('x', 500);
        (await Register("ann@example.com", "Ann", Digest)).AssertOk();
        // A second player tries the same name through change_name. The 50 gold makes sure that a
        // refusal is about the name and not about the price.
        var cid = PlayerOf(await Register("cid@example.com", "Cid", Digest));
        await _server.Grant(cid, 0, gold: 50);

        (await Register("bob@example.com", name, Digest)).AssertError(code == "taken" ? "CANT_REGISTER_USER" : code);
        (await _server.Call(cid, "change_name", ("name", name))).AssertError(code == "taken" ? "ALREADY_TAKEN" : code);
        // A refusal must neither create an account nor take gold: Ann and Cid remain the only
        // users, and Cid still has all 50.
        Assert.Equal(2, await _server.Scalar("SELECT COUNT(*) FROM users"));
        Assert.Equal(50, await _server.Scalar("SELECT gold FROM users WHERE id = @u", ("@u", cid.Id)));
    }

    // Markup is only letters to the server: it comes back as sent, and the client draws it escaped.
    [StoreFact]
    public async Task A_name_with_markup_or_symbols_is_stored_as_sent()
    {
        foreach (var (email, name) in new[] { ("b@example.com", "<b>Bo</b>"), ("s@example.com", "Bo<script>"), ("e@example.com", "Bob 😀") })
        {
            var reply = await Register(email, name, Digest);
            reply.AssertOk();
            // GetString undoes any JSON escaping, so this compares the characters themselves and
            // not the way the reply wrote them.
            Assert.Equal(name, reply.GetProperty("userData").GetProperty("name").GetString());
        }
    }

    [StoreFact]
    public async Task A_name_of_letters_in_any_language_digits_and_a_little_punctuation_is_taken_as_written()
    {
        var reply = await Register("ann@example.com", "  Łucja O'Neil-2.x_ ", Digest);
        reply.AssertOk();
        // The outer spaces are dropped and the rest is kept as typed. The next attempt differs in
        // case and has two spaces, and still counts as the same name.
        Assert.Equal("Łucja O'Neil-2.x_", reply.GetProperty("userData").GetProperty("name").GetString());
        (await Register("bob@example.com", "łucja  o'neil-2.X_", Digest)).AssertError("CANT_REGISTER_USER");
    }

    [StoreFact]
    public async Task A_name_change_costs_gold_and_needs_a_free_name()
    {
        var ann = PlayerOf(await Register("ann@example.com", "Ann", Digest));
        await _server.Guest("someone");
        (await _server.Call(ann, "change_name", ("name", "Annie"))).AssertError("NO_GOLDS");
        // 25 gold pays for one change at 20 and leaves the 5 checked below, so the refused attempt
        // in between must cost nothing. The last call, made with 5 gold, gets a complaint about
        // the name and not NO_GOLDS: the name is checked before the price.
        await _server.Grant(ann, 0, gold: 25);
        (await _server.Call(ann, "change_name", ("name", "guest2"))).AssertError("ALREADY_TAKEN");
        var reply = await _server.Call(ann, "change_name", ("name", "Annie"));
        reply.AssertOk();
        Assert.Equal(5, reply.GetProperty("Pocket").GetProperty("gold").GetInt32());
        (await _server.Call(ann, "change_name", ("name", "  "))).AssertError("MISSING_PARAMETER:name");
    }

    [StoreFact]
    public async Task A_reminded_password_works_beside_the_old_one_until_its_first_use_replaces_it()
    {
        (await _server.Call("remind_password", ("mail", "nobody@example.com"))).AssertError("USER_NOT_EXIST");
        (await Register("ann@example.com", "Ann", Digest)).AssertOk();
        (await _server.Call("remind_password", ("mail", "ann@example.com"))).AssertOk();
        // Must be read before the next reminder is sent, since RemindedPassword looks at the
        // newest mail.
        var first = RemindedPassword();
        (await _server.Call("remind_password", ("mail", "ann@example.com"))).AssertOk();
        // The order of the logins below matters. The old password has to be tried before the
        // second reminded one, because the first login with a reminded password ends the old one.
        var second = RemindedPassword();

        (await Login("ann@example.com", Digest)).AssertOk();                                        // someone else asked: nothing changes
        (await Login("ann@example.com", PasswordHasher.ClientDigest(first))).AssertError("WRONG_CREDENTIALS"); // replaced by the second
        (await Login("ann@example.com", PasswordHasher.ClientDigest(second))).AssertOk();
        (await Login("ann@example.com", Digest)).AssertError("WRONG_CREDENTIALS");
        (await Login("ann@example.com", PasswordHasher.ClientDigest(second))).AssertOk();
    }

    /// <summary>
    /// Takes the password from the mail the server wrote to its outbox folder. Newest means last by
    /// file name, so the names must sort in the order of sending. The password runs from the fixed
    /// phrase to the carriage return that ends the line; if the phrase is missing, the index throws
    /// and the test fails.
    /// </summary>
    private string RemindedPassword()
    {
        var newest = new DirectoryInfo(Path.Combine(_server.DataDir, "outbox")).GetFiles().OrderBy(f => f.Name).Last();
        var mail = File.ReadAllText(newest.FullName);
        Assert.Contains("To: ann@example.com", mail, StringComparison.Ordinal);
        return mail.Split("your new password is: ")[1].Split('\r')[0];
    }

    [StoreFact]
    public async Task An_unknown_email_takes_as_long_to_refuse_as_a_wrong_password()
    {
        // A server of its own with raised limits: 15 wrong passwords on one account, and 30
        // failures from one address, would otherwise run into TOO_MANY_ATTEMPTS.
        await using var server = await TestServer.StartAsync(store, configure: o => o.LoginFailuresPerAccountAndAddress = o.LoginFailuresPerAddress = 1000);
        (await server.Call("register", ("email", "ann@example.com"), ("password", Digest), ("device_information", "d"), ("name", "Ann"),
            ("push_id", ""), ("marketing_agreement", "0"), ("device_id", "dev"))).AssertOk();
        var known = new List<double>();
        var unknown = new List<double>();
        for (var i = 0; i < 15; i++)
        {
            // Interleaved, so whatever else the machine does weighs on both alike.
            known.Add(await Timed(() => server.Call("login", ("email", "ann@example.com"), ("password", PasswordHasher.ClientDigest("x" + i)))));
            unknown.Add(await Timed(() => server.Call("login", ("email", $"nobody{i}@example.com"), ("password", Digest))));
        }
        // The hash work is most of a refusal (tens of milliseconds against about one); without it the ratio is near 0.04.
        var ratio = Median(unknown) / Median(known);
        // Equal work gives a ratio near 1 and skipped hashing one near 0.04, so 0.5 leaves a wide
        // margin on both sides for a noisy machine.
        Assert.True(ratio > 0.5, $"unknown e-mail {Median(unknown):F1} ms, wrong password {Median(known):F1} ms");
    }

    /// <summary>
    /// The check for WRONG_CREDENTIALS keeps a reply of another kind, such as one from the rate
    /// limit, from being timed as a refusal.
    /// </summary>
    private static async Task<double> Timed(Func<Task<System.Text.Json.JsonElement>> request)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        (await request()).AssertError("WRONG_CREDENTIALS");
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Of 15 sorted values this takes index 7, the middle one, so a few slow requests do not shift
    /// the result as they would a mean. An even count gives the upper of the two middle values; an
    /// empty list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>
    /// Pairs a name with the outcome of registering it while Ann exists. Several look the same on
    /// screen as "Ann" but have other code points, so comparing the strings or ignoring case would
    /// let them through. "Annie" and "Ann  Marie" guard the other side: a name that merely begins
    /// with a taken one stays free.
    /// </summary>
    public static TheoryData<string, string> LookAlikes => new()
    {
        { "ANN", "CANT_REGISTER_USER" },
        { "\uFF21\uFF4E\uFF4E", "CANT_REGISTER_USER" },  // fullwidth
        { "\u0410nn", "CANT_REGISTER_USER" },               // Cyrillic capital A
        { "\u0391nn", "CANT_REGISTER_USER" },               // Greek capital alpha
        { "A\u0301nn", "CANT_REGISTER_USER" },              // a combining accent
        { "\u00C1nn", "CANT_REGISTER_USER" },               // the same, precomposed
        { "Ann\u200B", "BAD_PARAMETER:name" },              // zero-width space
        { "\u202Enna", "BAD_PARAMETER:name" },              // right-to-left override
        { "An\u0301\u0301\u0301\u0301n", "BAD_PARAMETER:name" }, // stacked accents
        { "Gu\u0435st7", "CANT_REGISTER_USER" },            // a guest's name with a Cyrillic e
        { "\uFF27uest7", "CANT_REGISTER_USER" },            // and with a fullwidth G
        { "Annie", "OK" },
        { "Ann  Marie", "OK" },
    };

    [StoreTheory]
    [MemberData(nameof(LookAlikes))]
    public async Task A_name_that_looks_like_a_taken_one_is_refused_at_registration_and_at_a_name_change(string name, string expected)
    {
        (await Register("ann@example.com", "Ann", Digest)).AssertOk();
        var reply = await Register("bob@example.com", name, Digest);
        if (expected == "OK")
            reply.AssertOk();
        else
            reply.AssertError(expected);

        // A guest with gold enough tries the same name after Bob. Where Bob was let in, the name
        // is now his, so the change is refused even in the "OK" cases.
        var cid = await _server.Guest("cid");
        await _server.Grant(cid, 0, gold: 100);
        // The two actions name a clash differently: CANT_REGISTER_USER at registration is
        // ALREADY_TAKEN here, while a BAD_PARAMETER code is the same in both.
        var change = await _server.Call(cid, "change_name", ("name", name));
        if (expected == "OK")
            change.AssertError("ALREADY_TAKEN"); // bob has it now
        else
            change.AssertError(expected == "CANT_REGISTER_USER" ? "ALREADY_TAKEN" : expected);
    }

    [StoreFact]
    public async Task Names_are_stored_normalised_and_players_named_before_skeletons_still_block_look_alikes()
    {
        // The fullwidth B becomes a plain one, the ideographic space and the ordinary one beside
        // it become a single space, and the outer spaces go, which leaves "Bob Builder".
        var bob = PlayerOf(await Register("bob@example.com", " \uFF22ob\u3000 Builder ", Digest));
        Assert.Equal("Bob Builder", await _server.Services.Store.ReadAsync(s => s.SingleAsync("SELECT name FROM users WHERE id = @u", r => r.GetString(0), ("@u", bob.Id))));

        (await Register("ann@example.com", "Ann", Digest)).AssertOk();
        // Puts the rows in the state of players who have no skeleton yet. The server started next
        // on this store has to fill them in before it takes a request, or the Cyrillic look-alike
        // of Ann below would find nothing to clash with.
        await _server.Services.Store.WriteAsync(s => s.ExecuteAsync("UPDATE users SET name_skeleton = NULL"));
        await using var restarted = await _server.StartAnotherAsync();
        Assert.Equal(0, await restarted.Scalar("SELECT COUNT(*) FROM users WHERE name_skeleton IS NULL"));
        (await restarted.Call("register", ("email", "eve@example.com"), ("password", Digest), ("device_information", "d"), ("name", "\u0410nn"),
            ("push_id", ""), ("marketing_agreement", "0"), ("device_id", "dev"))).AssertError("CANT_REGISTER_USER");
    }

    [StoreFact]
    public async Task Game_tips_need_no_login()
    {
        var reply = await _server.Call("get_game_tips");
        reply.AssertOk();
        // The text must have content; a tips object with an empty description would not do.
        Assert.False(string.IsNullOrWhiteSpace(reply.GetProperty("tips").GetProperty("desc").GetString()));
    }

    /// <summary>
    /// Push registration has its own path and proves itself with a shared key, not with a user id
    /// and token. The defaults make a valid request, so a test passes only the part it wants wrong.
    /// </summary>
    private Task<System.Text.Json.JsonElement> RegisterDevice(string device, string pushId, string secret = TestServer.PushKey, string app = "brindlecrest") =>
        _server.Raw(TestServer.Query("/push", "register_user",
            [("app_name", app), ("secret_key", secret), ("email", ""), ("device_unique_id", device),
             ("push_unique_id", pushId), ("device_info", "Desk deviceModel: PC"), ("is_test_user", "0")]));

    /// <summary>
    /// Gives the stored push id, game and player of a device, or null when it has no row. The row
    /// is read into a Tuple, a reference type, so that the pattern can tell a missing row from a
    /// found one. A registration tied to no player shows user 0.
    /// </summary>
    private async Task<(string PushId, string App, long User)?> Registration(string device) => await _server.Services.Store.ReadAsync(s => s.SingleAsync(
        "SELECT push_unique_id, app_name, COALESCE(user_id, 0) FROM push_devices WHERE device_unique_id = @d",
        r => new Tuple<string, string, long>(r.GetString(0), r.GetString(1), r.GetInt64(2)), ("@d", device))) is { } row
        ? (row.Item1, row.Item2, row.Item3) : null;

    [StoreFact]
    public async Task Push_registration_checks_the_shared_key_and_the_game()
    {
        (await RegisterDevice("dev-1", "push-1")).AssertOk();
        (await RegisterDevice("dev-2", "push-2", secret: "guessed-secret")).AssertError("WRONG_SECRET");
        (await RegisterDevice("dev-2", "push-2", secret: "")).AssertError("WRONG_SECRET");
        (await RegisterDevice("dev-2", "push-2", app: "othergame")).AssertError("WRONG_SECRET");
        // The three refused attempts all used dev-2, so a single row means that none of them was
        // stored.
        Assert.Equal(1, await _server.Scalar("SELECT COUNT(*) FROM push_devices"));
        Assert.Equal(("push-1", "brindlecrest", 0L), await Registration("dev-1"));
    }

    [StoreFact]
    public async Task A_server_without_a_push_key_refuses_even_an_empty_key()
    {
        // The key is set before the start, on a separate server, because _server runs with
        // TestServer.PushKey.
        await using var server = await TestServer.StartAsync(store, configure: o => o.PushSecretKey = "");
        var reply = await server.Raw(TestServer.Query("/push", "register_user",
            [("app_name", "brindlecrest"), ("secret_key", ""), ("email", ""), ("device_unique_id", "d"), ("push_unique_id", ""), ("device_info", ""), ("is_test_user", "0")]));
        reply.AssertError("WRONG_SECRET");
    }

    [StoreFact]
    public async Task A_registration_belongs_to_the_player_whose_login_carries_its_push_id_in_either_order()
    {
        // Logs in as a guest with a push id chosen by the test, which decides whose registration
        // it is.
        Task<System.Text.Json.JsonElement> GuestWith(string device, string pushId) =>
            _server.Call("guest", ("device_id", device), ("device_information", "d"), ("push_id", pushId));

        (await RegisterDevice("dev-1", "push-1")).AssertOk();
        // The login comes from a device other than dev-1, so the push id alone has to link the
        // two.
        var first = PlayerOf(await GuestWith("other-device", "push-1"));
        var second = PlayerOf(await GuestWith("dev-2", "push-2"));
        (await RegisterDevice("dev-2", "push-2")).AssertOk();
        // A registration sent before the push service had an id learns it from the device's next login.
        (await RegisterDevice("dev-3", "")).AssertOk();
        var third = PlayerOf(await GuestWith("dev-3", "push-3"));
        // ... and one that arrives only after that login finds the player who logged in from the device with an id.
        var fifth = PlayerOf(await GuestWith("dev-5", "push-5"));
        (await RegisterDevice("dev-5", "")).AssertOk();
        // Logins without a push id name nobody.
        (await RegisterDevice("dev-4", "")).AssertOk();
        // The reply is not kept: the point is that dev-4 stays without a player, although this
        // login came from the same device.
        await GuestWith("dev-4", "");

        // The ids are cast to long to match the tuple that Registration returns.
        Assert.Equal(("push-1", "brindlecrest", (long)first.Id), await Registration("dev-1"));
        Assert.Equal(("push-2", "brindlecrest", (long)second.Id), await Registration("dev-2"));
        Assert.Equal(("push-3", "brindlecrest", (long)third.Id), await Registration("dev-3"));
        Assert.Equal(("", "brindlecrest", 0L), await Registration("dev-4"));
        // The registration was sent with an empty push id, so "push-5" must have been taken over
        // from the earlier login.
        Assert.Equal(("push-5", "brindlecrest", (long)fifth.Id), await Registration("dev-5"));
    }
}

/// <summary>
/// xUnit does not run the abstract class itself; a sealed class inherits its tests. IClassFixture
/// has one store built for the class and handed to the constructor.
/// </summary>
public sealed class AccountTestsOnSqlite(SqliteStore store) : AccountTests(store), IClassFixture<SqliteStore>;

/// <summary>
/// The same tests on Postgres, so SQL written in the tests above has to be valid for both
/// databases.
/// </summary>
public sealed class AccountTestsOnPostgres(PostgresStore store) : AccountTests(store), IClassFixture<PostgresStore>;

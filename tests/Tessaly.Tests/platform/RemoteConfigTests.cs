/*
 * Checks how `RestRemoteConfigService` fetches, activates and converts remote values, and how it
 * reports failures. Most tests share `service`, whose requests go to `StubHandler` and whose time
 * comes from `ManualClock`, so they need neither a network nor real waiting. The usual path is to
 * set defaults, choose the server's reply, call `FetchAsync`, then `ActivateAsync`, and only then
 * read values, because fetched values stay hidden until activated. The other tests build their own
 * service with no address, a file, a device or a loopback socket.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class RemoteConfigTests : IDisposable
{
    private const string Address = "https://config.test/values";

    private readonly ManualClock clock = new();
    private readonly StubHandler server = new();
    private readonly MemoryDebugLog log = new();
    private readonly RestRemoteConfigService service;

    /// <summary>
    /// The timeout is left at its default, which the timeout test relies on when it advances the
    /// clock by `DefaultTimeout`.
    /// </summary>
    public RemoteConfigTests()
    {
        service = new RestRemoteConfigService(Address, handler: server, time: clock, log: log);
    }

    /// <summary>
    /// The service goes first, so that it is finished with the handler before the handler is
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        service.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Builds a server document; `Body("UPDATE", ("k", "1"))` gives {"entries": {"k": "1"},
    /// "state": "UPDATE", "templateVersion": "7"}. Keys and values are inserted unescaped, so a
    /// quote or backslash in them would make the JSON invalid or change its meaning.
    /// </summary>
    private static string Body(string state, params (string Key, string Value)[] entries)
    {
        var items = string.Join(", ", entries.Select(e => $"\"{e.Key}\": \"{e.Value}\""));
        return $$"""{"entries": {{{items}}}, "state": "{{state}}", "templateVersion": "7"}""";
    }

    /// <summary>
    /// Zero expiration forces a request even when an earlier fetch is recent. The result of the
    /// activation is dropped, so a failed fetch shows up only in the caller's assertions.
    /// </summary>
    private async Task FetchAndActivate(string body)
    {
        server.Reply(HttpStatusCode.OK, body);
        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();
    }

    /// <summary>
    /// For recognised texts the default is the opposite of the expected result, so falling back by
    /// mistake fails the row. "2" runs with both defaults, which rules out a fixed answer, and "
    /// true" shows that spaces are not trimmed.
    /// </summary>
    [Theory]
    [InlineData("1", false, true)]
    [InlineData("true", false, true)]
    [InlineData("TRUE", false, true)]
    [InlineData("t", false, true)]
    [InlineData("Yes", false, true)]
    [InlineData("y", false, true)]
    [InlineData("On", false, true)]
    [InlineData("0", true, false)]
    [InlineData("false", true, false)]
    [InlineData("F", true, false)]
    [InlineData("no", true, false)]
    [InlineData("N", true, false)]
    [InlineData("off", true, false)]
    [InlineData("", true, false)]
    // Texts of neither set fall back to the key's default.
    [InlineData("2", true, true)]
    [InlineData("2", false, false)]
    [InlineData(" true", false, false)]
    [InlineData("truthy", true, true)]
    public async Task Bool_texts_convert_or_fall_back_to_the_default(string text, bool defaultValue, bool expected)
    {
        service.SetDefaults(new Dictionary<string, object> { ["flag"] = defaultValue });
        await FetchAndActivate(Body("UPDATE", ("flag", text)));

        var value = service.GetValue("flag");
        // Source and text stay those of the server even when the text is no valid bool; only the
        // typed reading falls back.
        Assert.Equal(ValueSource.Remote, value.Source);
        Assert.Equal(text, value.StringValue);
        Assert.Equal(expected, value.BooleanValue);
    }

    /// <summary>
    /// 4294967296 is 2^32 and catches a conversion through 32 bits. 9223372036854775808 is one
    /// above `long.MaxValue`, so it must give the default instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData("95", 95L)]
    [InlineData("-12", -12L)]
    [InlineData("+7", 7L)]
    [InlineData("4294967296", 4294967296L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    // Not a 64-bit integer: the default, 80.
    [InlineData("9223372036854775808", 80L)]
    [InlineData("1.5", 80L)]
    [InlineData(" 12", 80L)]
    [InlineData("", 80L)]
    [InlineData("ninety", 80L)]
    public async Task Long_texts_convert_or_fall_back_to_the_default(string text, long expected)
    {
        service.SetDefaults(new Dictionary<string, object> { ["score_line_3"] = 80 });
        await FetchAndActivate(Body("UPDATE", ("score_line_3", text)));

        Assert.Equal(expected, service.GetValue("score_line_3").LongValue);
    }

    [Fact]
    public void Values_without_a_fetch_are_the_defaults_in_text_form_or_empty()
    {
        service.SetDefaults(new Dictionary<string, object>
        {
            ["display_home_ads"] = true,
            ["score_line_1"] = 15,
            ["ratio"] = 0.25,
            ["notify_day_title"] = "Tessaly",
        });

        var flag = service.GetValue("display_home_ads");
        // The text form is lower-case "true", whereas `bool.ToString()` gives "True", so a plain
        // conversion of the default would fail here.
        Assert.Equal((ValueSource.Default, "true", true), (flag.Source, flag.StringValue, flag.BooleanValue));
        Assert.Equal(15, service.GetValue("score_line_1").LongValue);
        Assert.Equal(0.25, service.GetValue("ratio").DoubleValue);
        Assert.Equal("Tessaly", service.GetValue("notify_day_title").StringValue);

        // A key with neither a fetched value nor a default gives empty values marked `Static`, not
        // null or an exception.
        var unknown = service.GetValue("not_a_key");
        Assert.Equal((ValueSource.Static, "", false, 0L, 0.0),
            (unknown.Source, unknown.StringValue, unknown.BooleanValue, unknown.LongValue, unknown.DoubleValue));
        Assert.Equal(LastFetchStatus.NoFetchYet, service.Info.LastFetchStatus);
    }

    [Fact]
    public async Task Fetched_values_count_only_once_activated_and_keys_the_server_lacks_keep_their_default()
    {
        // Covers the three cases at once: score_line_3 is known to both sides, score_line_4 only
        // to the defaults, and "extra" only to the server.
        service.SetDefaults(new Dictionary<string, object> { ["score_line_3"] = 80, ["score_line_4"] = 120 });
        server.Reply(HttpStatusCode.OK, Body("UPDATE", ("score_line_3", "95"), ("extra", "x")));

        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        Assert.Equal("7", service.Info.TemplateVersion);
        // The fetch has succeeded, yet the default must still be in force until activation.
        Assert.Equal(80, service.GetValue("score_line_3").LongValue);

        Assert.True(await service.ActivateAsync());
        // The second call has no newly fetched set to apply, so it reports no change.
        Assert.False(await service.ActivateAsync());
        Assert.Equal((ValueSource.Remote, 95L), (service.GetValue("score_line_3").Source, service.GetValue("score_line_3").LongValue));
        Assert.Equal((ValueSource.Default, 120L), (service.GetValue("score_line_4").Source, service.GetValue("score_line_4").LongValue));
        // The keys are the union of defaults and activated values, with the shared key listed
        // once.
        Assert.Equal(["extra", "score_line_3", "score_line_4"], service.Keys);
    }

    [Theory]
    [InlineData("NO_TEMPLATE")]
    [InlineData("EMPTY_CONFIG")]
    public async Task No_change_keeps_the_fetched_set_and_an_empty_template_clears_it(string emptyState)
    {
        service.SetDefaults(new Dictionary<string, object> { ["score_line_3"] = 80 });
        await FetchAndActivate(Body("UPDATE", ("score_line_3", "95")));

        // This reply has no entries, but they must not be taken as an empty set: nothing is left
        // to activate and 95 stays.
        server.Reply(HttpStatusCode.OK, """{"state": "NO_CHANGE"}""");
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        Assert.False(await service.ActivateAsync());
        Assert.Equal(95, service.GetValue("score_line_3").LongValue);

        // Here the missing entries do mean an empty set. Activation counts as a change, and the
        // value drops from 95 back to the default, 80.
        server.Reply(HttpStatusCode.OK, $$"""{"state": "{{emptyState}}"}""");
        await service.FetchAsync(TimeSpan.Zero);
        Assert.True(await service.ActivateAsync());
        Assert.Equal((ValueSource.Default, 80L), (service.GetValue("score_line_3").Source, service.GetValue("score_line_3").LongValue));
    }

    [Fact]
    public async Task The_etag_is_sent_back_and_a_304_keeps_the_fetched_set()
    {
        // The inner quotes belong to the tag: HTTP entity tags are quoted, and the stub's
        // `EntityTagHeaderValue.Parse` rejects one without them. This set is deliberately not
        // activated before the next fetch.
        server.Reply(HttpStatusCode.OK, Body("UPDATE", ("notify_day_title", "Hello")), etag: "\"v1\"");
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Empty(server.Requests[0].IfNoneMatch);

        server.Reply(HttpStatusCode.NotModified, "");
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(["\"v1\""], server.Requests[1].IfNoneMatch);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);

        // The set fetched before the 304 is still there to activate.
        Assert.True(await service.ActivateAsync());
        Assert.Equal("Hello", service.GetValue("notify_day_title").StringValue);
    }

    /// <summary>
    /// An error status counts as `Unreachable` even when the body is valid JSON. A 200 counts as
    /// `InvalidResponse` when the body is not JSON, is not an object, has an unknown state, or has
    /// entries that are not an object.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, "{}", FetchFailureReason.Unreachable)]
    [InlineData(HttpStatusCode.NotFound, "", FetchFailureReason.Unreachable)]
    [InlineData(HttpStatusCode.OK, "not json", FetchFailureReason.InvalidResponse)]
    [InlineData(HttpStatusCode.OK, "[1, 2]", FetchFailureReason.InvalidResponse)]
    [InlineData(HttpStatusCode.OK, """{"state": "SOMETHING_ELSE"}""", FetchFailureReason.InvalidResponse)]
    [InlineData(HttpStatusCode.OK, """{"entries": "x", "state": "UPDATE"}""", FetchFailureReason.InvalidResponse)]
    public async Task A_failed_fetch_reports_why_and_keeps_the_activated_values(
        HttpStatusCode status, string body, FetchFailureReason reason)
    {
        // Puts 95 in force first, so that the assertions below can tell a kept value from a lost
        // one.
        await FetchAndActivate(Body("UPDATE", ("score_line_3", "95")));

        server.Reply(status, body);
        await service.FetchAsync(TimeSpan.Zero);

        Assert.Equal((LastFetchStatus.Failure, reason), (service.Info.LastFetchStatus, service.Info.LastFetchFailureReason));
        Assert.False(await service.ActivateAsync());
        Assert.Equal(95, service.GetValue("score_line_3").LongValue);
        // The successful fetch logs no error and the failed one logs exactly one; the activation
        // in between must not add another.
        Assert.Single(log.Errors);
    }

    [Fact]
    public async Task A_body_that_cannot_be_decoded_fails_that_fetch_and_the_next_one_asks_again()
    {
        // The status and JSON are good, but the header names a charset that .NET does not know.
        // The failure must end up in `Info`: the fetch is awaited without a catch, so an escaping
        // exception would fail the test.
        server.Reply(HttpStatusCode.OK, Body("UPDATE", ("score_line_3", "95")), charset: "no-such-charset");
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Unreachable),
            (service.Info.LastFetchStatus, service.Info.LastFetchFailureReason));

        server.Reply(HttpStatusCode.OK, Body("UPDATE", ("score_line_3", "95")));
        await service.FetchAsync(TimeSpan.Zero);
        // A second request shows that the failed fetch was neither taken for a fresh cached result
        // nor left running for this call to join.
        Assert.Equal(2, server.Requests.Count);
        Assert.True(await service.ActivateAsync());
        Assert.Equal(95, service.GetValue("score_line_3").LongValue);
    }

    [Fact]
    public async Task A_fetch_with_no_answer_is_pending_then_fails_when_the_timeout_passes()
    {
        // The hanging reply must be in place before the fetch starts. Awaiting `asked` then
        // ensures that the request has reached the handler before the status is read and the clock
        // moves.
        var asked = server.Hang();
        var fetch = service.FetchAsync(TimeSpan.Zero);
        await asked;

        Assert.Equal(LastFetchStatus.Pending, service.Info.LastFetchStatus);
        // A second fetch while one runs joins it instead of asking again.
        Assert.Same(fetch, service.FetchAsync(TimeSpan.Zero));

        // One millisecond short of the timeout the fetch must still be open. The next step lands
        // exactly on the due time, which `ManualClock.Advance` already counts as due.
        clock.Advance(RestRemoteConfigService.DefaultTimeout - TimeSpan.FromMilliseconds(1));
        Assert.False(fetch.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        await fetch;

        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Timeout),
            (service.Info.LastFetchStatus, service.Info.LastFetchFailureReason));
        // Only one request was recorded, so the joined call sent nothing of its own.
        Assert.Single(server.Requests);
    }

    [Fact]
    public async Task A_fresh_enough_fetch_is_served_from_the_cache_and_zero_expiration_always_asks()
    {
        server.Reply(HttpStatusCode.OK, Body("UPDATE", ("k", "1")));
        await service.FetchAsync(TimeSpan.Zero);
        // The fetched set is now 30 minutes old, so a limit of one hour is met from the cache and
        // the request count stays at one.
        clock.Advance(TimeSpan.FromMinutes(30));

        await service.FetchAsync(TimeSpan.FromHours(1));
        Assert.Single(server.Requests);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);

        // An age equal to the limit is already too old, which makes this the second request. It
        // renews the set, yet zero expiration still asks straight afterwards, giving three.
        await service.FetchAsync(TimeSpan.FromMinutes(30));
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(3, server.Requests.Count);
    }

    [Fact]
    public async Task Without_an_address_a_fetch_fails_at_once_and_the_defaults_stand()
    {
        using var offline = new RestRemoteConfigService(null);
        offline.SetDefaults(new Dictionary<string, object> { ["score_line_1"] = 15 });

        // With no address there is nothing to wait for, so the task must be complete on return.
        // The failure is reported through `Info`, and the task itself does not fault.
        var fetch = offline.FetchAsync(TimeSpan.Zero);
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.NoAddress),
            (offline.Info.LastFetchStatus, offline.Info.LastFetchFailureReason));
        Assert.False(await offline.ActivateAsync());
        Assert.Equal(15, offline.GetValue("score_line_1").LongValue);
        Assert.Equal(DependencyStatus.Available, offline.CheckDependencies());
        Assert.Equal(DependencyStatus.Available, await offline.FixDependenciesAsync());
    }

    [Fact]
    public async Task A_local_file_is_read_as_the_server_answer()
    {
        // The random name keeps test runs that share the temp folder from using the same file.
        var path = Path.Combine(Path.GetTempPath(), $"tessaly-config-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, Body("UPDATE", ("url_privacy_policy", "https://example.org/privacy")));
        try
        {
            using var fromFile = new RestRemoteConfigService(path);
            await fromFile.FetchAsync(TimeSpan.Zero);
            Assert.True(await fromFile.ActivateAsync());
            Assert.Equal("https://example.org/privacy", fromFile.GetValue("url_privacy_policy").StringValue);

            // The path was accepted while the file existed. Losing the file later must be an
            // ordinary failed fetch, not an exception.
            File.Delete(path);
            await fromFile.FetchAsync(TimeSpan.Zero);
            Assert.Equal(FetchFailureReason.Unreachable, fromFile.Info.LastFetchFailureReason);
        }
        finally
        {
            // `File.Delete` ignores a missing file, so this also works after the deletion inside
            // the try block.
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("   ", true)]
    [InlineData("http://127.0.0.1:8080/config", true)]
    [InlineData("https://example.org/remote/config?app=tessaly", true)]
    [InlineData("ftp://example.org/config", false)]
    [InlineData("file:///etc/hostname", false)]
    [InlineData("http://", false)]
    [InlineData("config.json", false)]
    [InlineData("/no/such/folder/config.json", false)]
    [InlineData("https://x/ ; rm -rf ~", true)]
    public void Only_http_urls_and_existing_files_are_accepted_as_addresses(string? address, bool accepted)
    {
        Assert.Equal(accepted, RestRemoteConfigService.IsAcceptableAddress(address));
        if (!accepted)
        {
            // The constructor has to agree with the check and throw for whatever it refuses.
            Assert.Throws<ArgumentException>(() => new RestRemoteConfigService(address));
        }
    }

    [Fact]
    public async Task A_fetch_over_a_real_loopback_server()
    {
        // Port 0 lets the system choose a free port. `HttpListener` needs a number in its prefix,
        // so a probe socket finds one and is closed before the listener takes it over.
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var cancel = TestContext.Current.CancellationToken;
        // The server runs as a separate task because `FetchAsync` does not finish until it is
        // answered; serving afterwards in the same flow would wait forever.
        var answered = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            var bytes = Encoding.UTF8.GetBytes(Body("UPDATE", ("score_line_7", "1234")));
            context.Response.AddHeader("ETag", "\"loop\"");
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes, cancel);
            // No content length was set, so closing the response is what tells the client that the
            // body is complete.
            context.Response.Close();
        }, cancel);

        using var real = new RestRemoteConfigService($"http://127.0.0.1:{port}/config");
        await real.FetchAsync(TimeSpan.Zero);
        // Awaiting the server task brings any exception from its side into the test.
        await answered;

        Assert.Equal(LastFetchStatus.Success, real.Info.LastFetchStatus);
        Assert.True(await real.ActivateAsync());
        Assert.Equal(1234, real.GetValue("score_line_7").LongValue);
    }

    [Fact]
    public async Task A_loopback_server_that_never_stops_sending_fails_the_fetch_at_the_size_limit()
    {
        // A raw socket is used so that the test can write the reply itself and leave it without an
        // end.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var cancel = TestContext.Current.CancellationToken;
        // Written by the sending task and read only after that task has been awaited, so it needs
        // no lock.
        long sent = 0;
        var sending = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync(cancel);
            var stream = client.GetStream();
            // With no Content-Length and `Connection: close`, the body lasts as long as the
            // connection. It stops inside an open JSON string, so each filler byte continues that
            // string and the parser meets no syntax error before the limit.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"entries\": {\"k\": \""), cancel);
            // Blocks of 64 KiB are sent. The loop's own cap, 64 times the limit, ends the test
            // even if the client keeps reading, so a missing limit shows up as a failed assertion,
            // not an endless run.
            var filler = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
            try
            {
                // The body has no length and no end: only the client hanging up stops it.
                while (sent < 64L * RestRemoteConfigService.MaxDocumentBytes)
                {
                    await stream.WriteAsync(filler, cancel);
                    // Counts completed writes only. Once the client hangs up, a write throws
                    // `IOException`, which is the expected way out of the loop.
                    sent += filler.Length;
                }
            }
            catch (IOException)
            {
            }
        }, cancel);

        // The long timeout leaves the size limit as the first thing to end the fetch; otherwise
        // the reason could be `Timeout`.
        using var real = new RestRemoteConfigService($"http://127.0.0.1:{port}/config", timeout: TimeSpan.FromMinutes(5), log: log);
        await real.FetchAsync(TimeSpan.Zero);
        await sending;

        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.InvalidResponse), (real.Info.LastFetchStatus, real.Info.LastFetchFailureReason));
        Assert.Contains(log.Errors, e => e.Contains($"longer than {RestRemoteConfigService.MaxDocumentBytes} bytes"));
        // The client stopped reading soon after the limit, long before the server gave up.
        Assert.True(sent < 16L * RestRemoteConfigService.MaxDocumentBytes, $"{sent} bytes were sent");
    }

    [Fact]
    public async Task A_device_that_never_ends_fails_the_fetch_and_a_file_at_the_size_limit_is_read()
    {
        Assert.SkipUnless(File.Exists("/dev/zero"), "this system has no /dev/zero");
        // The path passes the existing-file check, but reading it yields zero bytes without end.
        // The limit must therefore be applied while reading, since a length asked for beforehand
        // does not reveal this.
        using var zero = new RestRemoteConfigService("/dev/zero", timeout: TimeSpan.FromMinutes(5), log: log);
        await zero.FetchAsync(TimeSpan.Zero);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.InvalidResponse), (zero.Info.LastFetchStatus, zero.Info.LastFetchFailureReason));

        var path = Path.Combine(Path.GetTempPath(), $"tessaly-config-{Guid.NewGuid():N}.json");
        var body = Body("UPDATE", ("k", "v"));
        try
        {
            // Tests both sides of the boundary: exactly the limit is read, one byte more is
            // refused.
            foreach (var (size, read) in new[] { (RestRemoteConfigService.MaxDocumentBytes, true), (RestRemoteConfigService.MaxDocumentBytes + 1, false) })
            {
                // JSON allows trailing spaces, so padding changes only the size. The text is ASCII
                // and `WriteAllText` adds no byte order mark, so characters and bytes agree and
                // the file has exactly `size` bytes.
                File.WriteAllText(path, body.PadRight(size));
                using var fromFile = new RestRemoteConfigService(path);
                await fromFile.FetchAsync(TimeSpan.Zero);
                Assert.Equal(read, fromFile.Info.LastFetchStatus == LastFetchStatus.Success);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Answers each request with the reply set last, or hangs until cancelled.</summary>
    private sealed class StubHandler : HttpMessageHandler
    {
        /// <summary>
        /// Guards `requests`, which can be added to on another thread while the test reads it.
        /// </summary>
        private readonly object gate = new();
        private readonly List<(string[] IfNoneMatch, Uri? Uri)> requests = [];
        /// <summary>
        /// Until a test chooses a reply, requests get a 503, so a forgotten `Reply` appears as a
        /// failed fetch.
        /// </summary>
        private Func<CancellationToken, Task<HttpResponseMessage>> reply =
            _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable));

        public IReadOnlyList<(string[] IfNoneMatch, Uri? Uri)> Requests
        {
            get
            {
                lock (gate)
                {
                    // Hands out a copy, so a request arriving later does not change a list that is
                    // being checked.
                    return requests.ToArray();
                }
            }
        }

        /// <summary>
        /// Stores a function, not a finished response, because a response's content can be disposed
        /// once the client has read it. Building a new one per request lets one `Reply` serve
        /// several fetches, as the cache test needs.
        /// </summary>
        public void Reply(HttpStatusCode status, string body, string? etag = null, string? charset = null) => reply = _ =>
        {
            var response = new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            if (charset is not null)
            {
                // `StringContent` has already set a content type, hence the `!`. Only the label
                // changes; the bytes remain UTF-8.
                response.Content.Headers.ContentType!.CharSet = charset;
            }
            if (etag is not null)
            {
                response.Headers.ETag = EntityTagHeaderValue.Parse(etag);
            }
            return Task.FromResult(response);
        };

        /// <summary>Makes requests wait until cancelled; the task ends when a request arrives.</summary>
        public Task Hang()
        {
            // Without this option the waiting test could resume inside `TrySetResult`, on the
            // handler's own call stack, and hold up the request it is meant to observe.
            var asked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            reply = async token =>
            {
                // `TrySetResult` tolerates further requests to the same hanging reply, where
                // `SetResult` would throw.
                asked.TrySetResult();
                await Task.Delay(Timeout.Infinite, token);
                // The infinite delay ends only by throwing on cancellation, so this line is not
                // reached; it spares the lambda a return value.
                throw new InvalidOperationException("unreachable");
            };
            return asked.Task;
        }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            // The request is recorded before the reply runs, so one that hangs or fails is counted
            // too. The lock is released before the reply is called.
            lock (gate)
            {
                requests.Add((request.Headers.IfNoneMatch.Select(t => t.ToString()).ToArray(), request.RequestUri));
            }
            return reply(token);
        }
    }

    /// <summary>A clock that moves only when told to, with one-shot timers.</summary>
    private sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// Shared by the clock and its timers, so that the time and the list of armed timers change
        /// together.
        /// </summary>
        private readonly object gate = new();
        /// <summary>
        /// Holds armed timers only; firing, disposal or an infinite due time takes a timer out.
        /// </summary>
        private readonly List<ManualTimer> timers = [];
        private DateTimeOffset now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow()
        {
            lock (gate)
            {
                return now;
            }
        }

        /// <summary>
        /// `Change` does the arming. The period is ignored, so a timer fires once and then rests
        /// until `Change` is called again. Even a due time of zero waits for the next `Advance`.
        /// </summary>
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            var timer = new ManualTimer(this, callback, state);
            timer.Change(dueTime, period);
            return timer;
        }

        /// <summary>
        /// Moves the time and fires what has become due, on the caller's thread. A timer set for 10
        /// seconds stays quiet after an advance of 9 and fires after 1 more. Due timers leave the
        /// list before they fire, so the next advance does not fire them again.
        /// </summary>
        public void Advance(TimeSpan by)
        {
            List<ManualTimer> due;
            lock (gate)
            {
                now += by;
                due = timers.Where(t => t.Due <= now).ToList();
                timers.RemoveAll(due.Contains);
            }
            // Callbacks run outside the lock: one that waits for another thread to read the clock
            // or dispose a timer would otherwise deadlock.
            foreach (var timer in due)
            {
                timer.Fire();
            }
        }

        private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
        {
            /// <summary>
            /// Has meaning only while the timer is in the clock's list; `Change` sets it just
            /// before adding the timer.
            /// </summary>
            public DateTimeOffset Due { get; private set; }

            public bool Change(TimeSpan dueTime, TimeSpan period)
            {
                lock (clock.gate)
                {
                    // Removing first means that re-arming moves the timer instead of listing it
                    // twice. An infinite due time stops here and leaves it disarmed.
                    clock.timers.Remove(this);
                    if (dueTime != Timeout.InfiniteTimeSpan)
                    {
                        Due = clock.now + dueTime;
                        clock.timers.Add(this);
                    }
                }
                return true;
            }

            public void Fire() => callback(state);

            public void Dispose()
            {
                lock (clock.gate)
                {
                    // Once out of the list, the timer is not found by later advances. Repeated
                    // disposal does nothing more, since `Remove` ignores an absent item.
                    clock.timers.Remove(this);
                }
            }

            public ValueTask DisposeAsync()
            {
                Dispose();
                return ValueTask.CompletedTask;
            }
        }
    }
}

/*
 * Sends requests through the app's HTTP component to a loopback server and checks three things:
 * the form that arrived, the arguments handed to the callback, and what the user and the log were
 * told. Requests go through one queue of pooled routines, so the failure tests usually send a
 * second request behind the bad one and wait for it to finish. They then look at the current
 * routine, the idle count or the wait overlay to see that nothing was left hanging. RetValue.Pass
 * is the step after the transport: it either shows a tip or calls the continuation with the
 * reply's value.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace OrvFramework.Tests.Net.Http;

/// <summary>What goes on the wire and what comes back, against a small loopback server.</summary>
public sealed class HttpTransportTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly NetApp _app;

    /// <summary>
    /// The server comes from a field initializer, which runs before this constructor's body, so its
    /// address is already known here.
    /// </summary>
    public HttpTransportTests() => _app = new NetApp(_server.Url);

    public void Dispose()
    {
        _app.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Runs the app until the callback has come, for failures as well as for replies, so callers
    /// can inspect the arguments directly.
    /// </summary>
    private HttpCallBackArgs Post(Dictionary<string, object?>? dict, bool showLoading = false)
    {
        HttpCallBackArgs? got = null;
        _app.Http.SendData(_server.Url + "/api_v2/test", a => got = a, showLoading, true, false, dict);
        _app.WaitFor(() => got is not null);
        return got!;
    }

    [Fact]
    public void A_null_dictionary_posts_an_empty_form_without_device_fields()
    {
        // The device fields are added to a dictionary that was passed in; without one the body
        // stays empty, yet the request is still a form POST.
        Post(null);
        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("", request.Body);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
    }

    [Fact]
    public void Fields_go_in_order_as_text_nulls_left_out_then_the_device_fields_signed_with_the_t_they_carry()
    {
        var dict = new Dictionary<string, object?>
        {
            ["Skipped"] = null,
            ["Yes"] = true,
            ["No"] = false,
            ["Half"] = 0.5f,
            ["Accuracy"] = 93.33333f,
            ["Count"] = 42,
            ["Time"] = 1700000000123L,
            ["NickName"] = "小明 & co=1",
        };
        Post(dict);

        // Values are read from the request the server recorded, because the dictionary has been
        // emptied by the time Post returns.
        var form = Assert.Single(_server.Requests).Form;
        Assert.Equal(
            ["Yes", "No", "Half", "Accuracy", "Count", "Time", "NickName", "deviceIdentifier", "deviceModel", "sign", "t"],
            form.Select(f => f.Key));
        var values = form.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal("True", values["Yes"]);
        Assert.Equal("False", values["No"]);
        Assert.Equal("0.5", values["Half"]);
        Assert.Equal("93.33333", values["Accuracy"]);
        Assert.Equal("42", values["Count"]);
        Assert.Equal("1700000000123", values["Time"]);
        Assert.Equal("小明 & co=1", values["NickName"]);
        Assert.Equal(_app.DeviceId, values["deviceIdentifier"]);
        Assert.Equal(_app.App.Engine.Platform.DeviceInfo.DeviceModel, values["deviceModel"]);

        // The signature is recomputed from the t that was sent, not from the clock, which may have
        // moved on since. With t 1700000000 and device id abc, the digested text would be
        // "1700000000,abc". The range allows two seconds between sending and checking.
        var t = long.Parse(values["t"], CultureInfo.InvariantCulture);
        Assert.InRange(t, _app.Sys.CurrServerTime - 2, _app.Sys.CurrServerTime);
        var expected = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes($"{t},{_app.DeviceId}")));
        Assert.Equal(expected, values["sign"]);
        // The dictionary went back to the class pool, emptied.
        Assert.Empty(dict);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found", 1008)]
    [InlineData(429, "HTTP/1.1 429 Too Many Requests", RetValue.TooManyRequestsCode)]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error", 1006)]
    [InlineData(400, "HTTP/1.1 400 Bad Request", RetValue.BadReplyCode)]
    public void A_status_error_reaches_the_user_as_a_sentence_with_the_status_line_in_the_log_and_no_continuation(int status, string line, int code)
    {
        // The body is a well-formed reply without an error, so the test fails if the body is
        // believed over the status.
        _server.Reply = _ => (status, "{\"HasError\":false,\"ErrorCode\":0,\"Value\":null}");
        var args = Post(new());
        Assert.True(args.HasError);
        Assert.Equal(line, args.Value);
        Assert.Equal(status, args.StatusCode);

        var continued = false;
        // With HasError set, Pass shows the sentence for the code and must not call the
        // continuation.
        RetValue.Pass(args, _ => continued = true);
        Assert.Equal(GameEntry.Data.Sys.GetSysCodeContent(code), _app.TipText());
        Assert.Contains(line, _app.App.LogText);
        Assert.False(continued);
    }

    [Fact]
    public void A_service_that_is_down_or_too_slow_is_named_so_in_Chinese_and_the_platforms_text_is_logged()
    {
        HttpCallBackArgs? got = null;
        // Nobody listens on the free port, so the connection fails and there is no HTTP status;
        // the log line below therefore shows 0. The null continuation is never reached, because
        // Pass is given an error.
        _app.Http.SendData($"http://127.0.0.1:{LoopbackServer.FreePort()}/api_v2/test", a => RetValue.Pass(got = a, null), false, true, false, new());
        _app.WaitFor(() => got is not null);
        var raw = got!.Value!;
        Assert.Equal("无法连接服务器，请稍后重试", _app.TipText());
        Assert.Contains("request failed (0): " + raw, _app.App.LogText);
        _app.App.StepSeconds(2);

        _server.Reply = _ =>
        {
            Thread.Sleep(1500);
            return (200, "");
        };
        // The server takes 1.5 seconds to answer and the request may take 0.3, so the timeout
        // comes first. The earlier result has to be cleared before the next wait, which would
        // otherwise end at once.
        _app.Http.RequestTimeout = 0.3f;
        got = null;
        _app.Http.SendData(_server.Url + "/api_v2/test", a => RetValue.Pass(got = a, null), false, true, false, new());
        _app.WaitFor(() => got is not null);
        Assert.Equal("服务器响应超时，请稍后重试", _app.TipText());
        Assert.Contains("timed out", _app.App.LogText);
    }

    [Fact]
    public void An_empty_body_gives_no_error_and_a_null_value_to_the_continuation()
    {
        var args = Post(new());
        Assert.False(args.HasError);
        Assert.Equal("", args.Value);
        var ret = RetValue.GetEntity(args.Value);
        Assert.False(ret.HasError);
        Assert.Null(ret.Value);

        // The list records both how often the continuation ran and with what: exactly once, with
        // null.
        var calls = new List<string?>();
        RetValue.Pass(args, calls.Add);
        Assert.Equal([null], calls);
    }

    /// <summary>
    /// The bodies fail at different depths. The first is not JSON, the second lacks ErrorCode and
    /// Value, and the third has an object where Value should be text. The fourth has a readable
    /// outer reply, and reading fails only when RetAccountLogonProto parses the text inside Value.
    /// </summary>
    [Theory]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"HasError\":false}")]
    [InlineData("{\"HasError\":false,\"ErrorCode\":0,\"Value\":{\"IsSuccess\":1}}")]
    [InlineData("{\"HasError\":false,\"ErrorCode\":0,\"Value\":\"{\\\"IsSuccess\\\":1,\\\"MsgCode\\\":0}\"}")]
    public void A_reply_that_cannot_be_read_closes_the_overlay_returns_the_routine_shows_a_tip_and_the_queue_goes_on(string body)
    {
        // Only the logon gets the bad body; the request queued behind it gets an empty reply,
        // which counts as success.
        _server.Reply = r => r.Path.EndsWith("/next", StringComparison.Ordinal) ? (200, "") : (200, body);
        var continued = false;
        new AccountLogonProto { Mobile = "13900000000", Pwd = "secret1" }.Send(args =>
            RetValue.Pass(args, value => RetAccountLogonProto.GetEntity(value, _ => continued = true)));
        HttpCallBackArgs? next = null;
        _app.Http.SendData(_server.Url + "/next", a => next = a, true, true, false, new());

        // The overlay must be seen open first, or the later wait for it to close could pass
        // without its ever having been shown.
        _app.WaitFor(() => _app.OverlayOpen);
        _app.WaitFor(() => next is not null);
        Assert.False(continued);
        Assert.Equal(GameEntry.Data.Sys.GetSysCodeContent(RetValue.BadReplyCode), _app.TipText());
        _app.WaitFor(() => !_app.OverlayOpen);
        Assert.Null(_app.Http.HttpManager.mCurrRoutine);
        Assert.Empty(_app.Http.HttpManager.mHttpRoutineList);
        // Two requests were sent and two routines are idle, so the one with the unreadable reply
        // was returned as well.
        Assert.Equal(2, _app.ClassPool.IdleCount<HttpRoutine>());
        Assert.Contains(_app.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal));
    }

    public static TheoryData<object, string> NonFiniteValues => new()
    {
        { float.NaN, "NaN" },
        { float.PositiveInfinity, "Infinity" },
        { float.NegativeInfinity, "-Infinity" },
        { double.NaN, "NaN" },
        { double.PositiveInfinity, "Infinity" },
    };

    [Theory]
    [MemberData(nameof(NonFiniteValues))]
    public void A_float_that_is_not_a_number_goes_out_as_text_is_logged_and_the_queue_goes_on(object value, string sent)
    {
        HttpCallBackArgs? first = null, second = null;
        _app.Http.SendData(_server.Url + "/a", a => first = a, true, false, new() { ["Accuracy"] = value, ["Count"] = 3 });
        _app.Http.SendData(_server.Url + "/b", a => second = a, true, false, new() { ["Count"] = 4 });
        _app.WaitFor(() => second is not null);

        Assert.False(first!.HasError);
        Assert.Equal(2, _server.Requests.Count);
        Assert.Equal(sent, _server.Requests.First().Form.First(f => f.Key == "Accuracy").Value);
        // JSON has no number for NaN or the infinities, so the log entry must carry them as quoted
        // text. Count stays in the same dictionary to show that an ordinary field travels along.
        Assert.Contains(_app.App.Engine.Log.Entries, e => e.Text.Contains($"\"Accuracy\":\"{sent}\"", StringComparison.Ordinal));
        _app.WaitFor(() => !_app.OverlayOpen);
        Assert.Equal(2, _app.ClassPool.IdleCount<HttpRoutine>());
        _app.Forms.AssertNoErrors();
    }

    [Fact]
    public void A_field_whose_text_cannot_be_made_fails_the_request_alone_and_the_queue_goes_on()
    {
        HttpCallBackArgs? first = null, second = null;
        _app.Http.SendData(_server.Url + "/a", a => first = a, true, false, new() { ["Odd"] = new Unprintable() });
        _app.Http.SendData(_server.Url + "/b", a => second = a, true, false, new() { ["Count"] = 4 });
        _app.WaitFor(() => second is not null);

        // The failed request still calls its handler, with HasError set, so its sender is not left
        // waiting. The server's single request is the second one: the first never reached the
        // wire.
        Assert.True(first!.HasError);
        Assert.False(second!.HasError);
        Assert.Single(_server.Requests);
        Assert.Null(_app.Http.HttpManager.mCurrRoutine);
        Assert.Contains(_app.Errors, e => e.Contains("could not be sent", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes the conversion of a field to text throw while the form is being built.
    /// </summary>
    private sealed class Unprintable
    {
        public override string ToString() => throw new FormatException("no text for this value");
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_queue_goes_on()
    {
        var second = false;
        // The exception rises out of the callback into the transport, which has to log it and
        // still start the next request.
        _app.Http.SendData(_server.Url + "/a", _ => throw new InvalidOperationException("screen bug"), true, false, new());
        _app.Http.SendData(_server.Url + "/b", _ => second = true, true, false, new());
        _app.WaitFor(() => second);
        Assert.Contains(_app.Errors, e => e.Contains("screen bug", StringComparison.Ordinal));
        _app.WaitFor(() => !_app.OverlayOpen);
    }

    [Fact]
    public void The_network_wait_form_covers_the_screen_while_the_request_is_out()
    {
        var overlayDuringCallback = false;
        // Records the overlay's state from inside the handler: it must still be open then and
        // close only afterwards.
        _app.Http.SendData(_server.Url + "/a", _ => overlayDuringCallback = _app.OverlayOpen, true, false, new());
        _app.WaitFor(() => _app.OverlayOpen);
        _app.WaitFor(() => !_app.OverlayOpen);
        Assert.Single(_server.Requests);
        Assert.True(overlayDuringCallback);
        _app.Forms.AssertNoErrors();
    }

    [Fact]
    public void A_service_reached_over_plain_http_on_another_machine_is_warned_about_once()
    {
        // This real request goes over plain HTTP to the loopback server, so together with the
        // addresses below it shows that loopback hosts and HTTPS bring no warning.
        Post(new Dictionary<string, object?> { ["A"] = 1 });
        foreach (var url in new[] { "https://bumo.example/api_v2/a", "http://[::1]:5080/api_v2/a", "http://localhost:5080/api_v2/a" })
            _app.Http.WarnOnceIfPlain(url);
        Assert.DoesNotContain(_app.App.Engine.Log.Entries, e => e.Level == Stage.LogLevel.Warning);

        // Two different outside hosts yield one warning, which names the first. The limit is
        // therefore not counted per host. WarnOnceIfPlain is called directly, so nothing is sent
        // to these addresses.
        _app.Http.WarnOnceIfPlain("http://192.0.2.7:5080/api_v2/account/logon");
        _app.Http.WarnOnceIfPlain("http://bumo.example/api_v2/a");
        var warning = Assert.Single(_app.App.Engine.Log.Entries, e => e.Level == Stage.LogLevel.Warning);
        Assert.Contains("http://192.0.2.7:5080", warning.Text, StringComparison.Ordinal);
    }
}


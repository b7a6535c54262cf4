/*
 * Drives the server past its rate limits and checks who is refused and who is not.
 * RateLimitedServer lowers the limits per device and per address so that a dozen requests reach
 * them, and its ClientFrom gives a test a source address of its own, which keeps tests on the
 * shared server out of each other's buckets. The limit on all reports together has its own server
 * and test class. Exact counts are asserted only where the refill is too slow to matter.
 */
using System.Net;
using System.Net.Sockets;
using PacketTiles.Protocol;
using PacketTiles.Server.Policies;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

public sealed class RateLimitedServer : ServerFixture<SqliteDatabase>
{
    protected override IDictionary<string, string?> Settings()
    {
        // Five requests at once and then one a second for a device; three reports at once and then
        // one a minute for an address.
        var settings = base.Settings();
        settings["Limits:PermitsPerSecond"] = "1";
        settings["Limits:Burst"] = "5";
        settings["Limits:ReportBurstPerAddress"] = "3";
        settings["Limits:ReportsPerMinutePerAddress"] = "1";
        return settings;
    }

    /// <summary>A client whose connections come from another loopback address.</summary>
    public HttpClient ClientFrom(string address) =>
        new(new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                // Binding before connecting fixes the source address the server sees, and port 0
                // lets the system choose a free port.
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                // The handler disposes only the stream, so the stream has to own the socket and
                // close it.
                return new NetworkStream(socket, ownsSocket: true);
            },
        })
        { BaseAddress = new Uri(Server.BaseUrl) };
}

/// <summary>Rate limits answer 429 with Retry-After, keep one client's flood from others, and cannot be grown by made-up headers.</summary>
public sealed class RateLimitTests(RateLimitedServer fixture) : IClassFixture<RateLimitedServer>
{
    private static async Task<HttpResponseMessage> PostAsync(HttpClient http, string path, string udid, byte[] body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        // Added without validation so that malformed ids reach the server and are not refused by
        // HttpClient first.
        request.Headers.TryAddWithoutValidation(RewardHeaders.GamePackage, "com.mivo.packettiles");
        request.Headers.TryAddWithoutValidation(RewardHeaders.DeviceUdid, udid);
        return await http.SendAsync(request);
    }

    [Fact]
    public async Task A_flooding_device_meets_429_with_retry_after_and_another_device_does_not()
    {
        var flooding = fixture.NewDevice();
        var statuses = new List<HttpStatusCode>();
        // Twelve requests against a burst of 5 and one permit a second: some must be refused
        // unless the loop lasts about seven seconds.
        for (int i = 0; i < 12; i++)
        {
            statuses.Add((await flooding.LoginAsync()).Status);
        }
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        // The loop has drained the device's bucket, so this request is refused too, and the raw
        // response gives access to Retry-After.
        using var refused = await PostAsync(fixture.Http, "/reward/login", flooding.Udid, "{}\0\0\0\0"u8.ToArray());
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.True(refused.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        // Same client and same address, so only a bucket per device lets this one through.
        Assert.Equal(HttpStatusCode.OK, (await fixture.NewDevice().LoginAsync()).Status);
    }

    [Fact]
    public async Task Made_up_device_headers_too_long_or_with_control_characters_share_their_address_bucket()
    {
        using var http = fixture.ClientFrom("127.0.0.3");
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 12; i++)
        {
            // The number makes each id different. If such ids had buckets of their own, twelve
            // single requests would use up none of them and no 429 would appear.
            var udid = i % 2 == 0 ? i + new string('x', 8000) : $"bad\t{i}";
            using var response = await PostAsync(http, "/reward/login", udid, "{}\0\0\0\0"u8.ToArray());
            statuses.Add(response.StatusCode);
        }
        // A malformed id is answered 400 while there are permits left, and still uses up a permit
        // of its address.
        Assert.Equal(HttpStatusCode.BadRequest, statuses[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
    }

    [Fact]
    public async Task Reports_beyond_an_addresss_burst_meet_429_and_another_address_is_still_heard()
    {
        using var first = fixture.ClientFrom("127.0.0.4");
        var statuses = new List<HttpStatusCode>();
        // The burst of 3 lets three reports through; the next permit comes a minute later, so the
        // fourth and fifth are refused.
        for (int i = 0; i < 5; i++)
        {
            // each from another made-up device: the rate is the address's
            using var response = await PostAsync(first, "/event", Device.NewUdid(), ReportFraming.Frame("{\"eventName\":\"e\"}"u8));
            statuses.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.True(response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
            }
        }
        Assert.Equal([HttpStatusCode.NoContent, HttpStatusCode.NoContent, HttpStatusCode.NoContent, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        using var second = fixture.ClientFrom("127.0.0.5");
        using var heard = await PostAsync(second, "/event", Device.NewUdid(), ReportFraming.Frame("{\"eventName\":\"e\"}"u8));
        Assert.Equal(HttpStatusCode.NoContent, heard.StatusCode);
    }

    /// <summary>
    /// IPv6 addresses are grouped by their first four groups: 2001:db8:1:2 matches in the first
    /// row, while 1:2 and 1:3 differ in the second. An IPv4-mapped address counts as the IPv4
    /// address inside it, and plain IPv4 addresses are told apart in full. The results are compared
    /// with ==, so what AddressOwner returns has to compare by value.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff:eeee:dddd:cccc", true)] // one host's /64
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    [InlineData("::ffff:10.0.0.1", "10.0.0.1", true)]
    [InlineData("10.0.0.1", "10.0.0.2", false)]
    public void Addresses_that_one_client_holds_share_a_bucket(string first, string second, bool shared) =>
        Assert.Equal(shared, RateLimits.AddressOwner(IPAddress.Parse(first)) == RateLimits.AddressOwner(IPAddress.Parse(second)));
}

/// <summary>
/// A server apart from RateLimitedServer, because using up the rate for everyone would also refuse
/// the reports of other tests.
/// </summary>
public sealed class GlobalReportRateServer : ServerFixture<SqliteDatabase>
{
    protected override IDictionary<string, string?> Settings()
    {
        var settings = base.Settings();
        settings["Limits:ReportsPerSecond"] = "4";
        return settings;
    }
}

public sealed class GlobalReportRateTests(GlobalReportRateServer fixture) : IClassFixture<GlobalReportRateServer>
{
    [Fact]
    public async Task Reports_beyond_the_rate_for_everyone_meet_429()
    {
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 20; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/MusicError") { Content = new ByteArrayContent(ReportFraming.Frame("ErrorCondition:x"u8)) };
            using var response = await fixture.Http.SendAsync(request);
            statuses.Add(response.StatusCode);
        }
        // four a second: the burst, and at most one refill while the twenty go out
        Assert.InRange(statuses.Count(s => s == HttpStatusCode.NoContent), 4, 8);
        // A report is either taken or refused for its rate; another status would mean that the
        // request itself was wrong.
        Assert.All(statuses, s => Assert.Contains(s, new[] { HttpStatusCode.NoContent, HttpStatusCode.TooManyRequests }));
    }
}

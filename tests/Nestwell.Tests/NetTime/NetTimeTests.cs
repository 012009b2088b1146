/*
 * Checks how the game learns today's date from the network. SNTP arithmetic and reply checks run
 * on byte arrays with no socket; the SNTP query then runs against a loopback responder, and the
 * HTTP Date request against a loopback web server. The two network classes boot a harness for each
 * test, step frames until the background work has ended, and then read Global.netDayOfYear and the
 * log, where a day of 0 means unknown. Both replace the shared time zone and put it back in
 * Dispose.
 */
using System;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using System.Threading;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.NetTime
{
    public class SntpArithmeticTests
    {
        /// <summary>
        /// The fraction counts in units of 1/2^32 second, so 0x80000000 is 500 ms and one second
        /// plus that fraction gives 1500. The last row expects 4294967295 * 1000 + 999.
        /// </summary>
        [Theory]
        [InlineData(1u, 0x80000000u, 1500ul)]          // half a second of fraction
        [InlineData(0u, 0xFFFFFFFFu, 999ul)]           // the fraction never reaches a whole second
        [InlineData(0u, 0x0041893u, 0ul)]              // just under a millisecond rounds down
        [InlineData(0xFFFFFFFFu, 0xFFFFFFFFu, 4294967295999ul)] // needs 64-bit arithmetic
        public void Milliseconds_are_seconds_times_1000_plus_the_fraction(uint seconds, uint fraction, ulong ms)
        {
            Assert.Equal(ms, Sntp.Milliseconds(seconds, fraction));
        }

        /// <summary>
        /// Seconds count from 1900, so 0x83AA7E80 (2208988800) is the Unix epoch. Small counts are
        /// read in the era that begins in 2036, which is why 0 maps to 06:28:16, one second after
        /// 0xFFFFFFFF.
        /// </summary>
        [Theory]
        [InlineData(0x83AA7E80u, 0u, "1970-01-01T00:00:00.000")]
        [InlineData(0xED003780u, 0x80000000u, "2026-01-01T00:00:00.500")]
        [InlineData(0xFFFFFFFFu, 0u, "2036-02-07T06:28:15.000")]   // last second of the first era
        [InlineData(0u, 0u, "2036-02-07T06:28:16.000")]             // the count wraps: next era
        [InlineData(1u, 0x80000000u, "2036-02-07T06:28:17.500")]
        public void Time_stamps_map_to_utc_across_the_2036_wrap(uint seconds, uint fraction, string utc)
        {
            var t = Sntp.ToUtc(seconds, fraction);
            Assert.Equal(DateTimeKind.Utc, t.Kind);
            Assert.Equal(utc, t.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// The offset is ((t2 - t1) + (t3 - t4)) / 2. The first row gives (1100 + 900) / 2 = 1000.
        /// The second gives (-4960 - 5060) / 2 = -5010, which is 10 ms off the true -5000 because
        /// the way back took 20 ms longer than the way out.
        /// </summary>
        [Theory]
        // Server 1000 ms ahead; 100 ms each way, 50 ms spent on the server.
        [InlineData(0, 1100, 1150, 250, 1000)]
        // Server 5 s behind, 40 ms out and 60 ms back: the asymmetry shows as half its difference.
        [InlineData(10000, 5040, 5040, 10100, -5010)]
        public void The_clock_offset_is_the_rfc_4330_formula(double t1, double t2, double t3, double t4, double offset)
        {
            Assert.Equal(offset, Sntp.ClockOffset(t1, t2, t3, t4), 6);
        }

        static readonly DateTime Noon = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Utc);

        [Fact]
        public void The_reply_gives_the_server_clock_at_arrival()
        {
            // 50 ms on the server inside a 250 ms round trip: 100 ms of travel back.
            // (Time stamps are read to the whole millisecond.)
            var reply = LoopbackNtpServer.Reply(Noon.AddMilliseconds(-50), Noon);
            // Travel back is taken as half of what the server did not use: (250 - 50) / 2 = 100
            // ms, added to the transmit time.
            AssertNear(Noon.AddMilliseconds(100), Sntp.ReadReply(reply, 48, 250));
            // Stamps that disagree by less than the round trip: the time on the server counts as zero.
            var tight = LoopbackNtpServer.Reply(Noon.AddMilliseconds(-400), Noon);
            // The two stamps lie 400 ms apart in a 250 ms round trip, so nothing is subtracted and
            // half the whole trip is added: 250 / 2 = 125 ms.
            AssertNear(Noon.AddMilliseconds(125), Sntp.ReadReply(tight, 48, 250));
            // A floor at or before the answer lets it through.
            AssertNear(Noon.AddMilliseconds(100), Sntp.ReadReply(reply, 48, 250, Noon.Date));
        }

        /// <summary>
        /// Compares within 1 ms either way, since the conversion to and from the 32-bit fraction
        /// can lose part of a millisecond. The kind is checked first because subtracting two
        /// DateTime values ignores it.
        /// </summary>
        static void AssertNear(DateTime want, DateTime got)
        {
            Assert.Equal(DateTimeKind.Utc, got.Kind);
            Assert.InRange((got - want).TotalMilliseconds, -1, 1);
        }

        [Theory]
        [InlineData("short", "short reply: 20 of 48 bytes")]
        [InlineData("client mode", "not a server reply (mode 3)")]
        [InlineData("alarm", "server clock not synchronised")]
        [InlineData("kiss", "server refused (kiss code \"RATE\")")]
        [InlineData("stratum 16", "invalid stratum 16")]
        [InlineData("no transmit", "reply without transmit time")]
        [InlineData("no receive", "reply without receive time")]
        [InlineData("random stamps", "receive and transmit times")]
        [InlineData("before the build", "server time 2026-07-01 is before this build was made")]
        public void Replies_a_client_must_not_use_are_refused(string fault, string message)
        {
            DateTime notBefore = DateTime.MinValue;
            // Each case starts from a sound reply and spoils one thing, so the message can be
            // traced to that fault.
            var b = LoopbackNtpServer.Reply(Noon, Noon);
            int length = 48;
            // Byte 0 packs the leap indicator (2 bits), version (3) and mode (3): 0x1B is version
            // 3 in mode 3, a client, and 0xE4 is leap indicator 3, the alarm, with mode 4, a
            // server. Byte 1 is the stratum, where 0 marks a kiss code spelled in bytes 12 to 15.
            // The receive stamp fills bytes 32 to 39 and the transmit stamp bytes 40 to 47.
            switch (fault)
            {
                case "short": length = 20; break;
                case "client mode": b[0] = 0x1B; break;
                case "alarm": b[0] = 0xE4; break;
                case "kiss": b[1] = 0; b[12] = (byte)'R'; b[13] = (byte)'A'; b[14] = (byte)'T'; b[15] = (byte)'E'; break;
                case "stratum 16": b[1] = 16; break;
                case "no transmit": Array.Clear(b, 40, 8); break;
                case "no receive": Array.Clear(b, 32, 8); break;
                case "random stamps":
                    // A well-formed header over noise (seeded): the stamps land years apart.
                    var noise = new Random(7);
                    // Starting at 16 leaves the mode, leap and stratum checks satisfied, so it is
                    // the comparison of the stamps that refuses this reply. The fixed seed repeats
                    // the same noise on a later run.
                    for (int i = 16; i < 48; i++) b[i] = (byte)noise.Next(256);
                    break;
                case "before the build": notBefore = Noon.AddDays(1); break;
            }
            var e = Assert.Throws<SntpException>(() => Sntp.ReadReply(b, length, 10, notBefore));
            Assert.StartsWith(message, e.Message);
        }
    }

    /// <summary>The time-server query against a responder of the test's own on 127.0.0.1.</summary>
    public class NetDateTimeTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot();
        /// <summary>
        /// Field initialisers run in order and before the constructor body, so the zone is read
        /// after the boot and before the constructor replaces it.
        /// </summary>
        readonly TimeZoneInfo _zone = NetTimeSettings.timeZone;

        public NetDateTimeTests()
        {
            NetTimeSettings.timeZone = TimeZoneInfo.CreateCustomTimeZone("test+2", TimeSpan.FromHours(2), "test+2", "test+2");
            Prefs.SetString(NetTimeSettings.NtpHostKey, "127.0.0.1");
            NetTimeSettings.notBeforeUtc = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // Answers that do come must not miss the second on a busy machine; the time-out cases set it back.
            NetTimeSettings.sntpWaitMs = 5000;
        }

        /// <summary>
        /// The zone is static and would otherwise carry over into tests that run later in the same
        /// process.
        /// </summary>
        public void Dispose()
        {
            NetTimeSettings.timeZone = _zone;
            h.Dispose();
        }

        /// <summary>
        /// Counts the runs of the callback. xUnit builds a new instance for each test case, so it
        /// starts at 0.
        /// </summary>
        int answers;

        /// <summary>Asks without waiting (the call returns at once), then steps frames until the answer is in (bounded in real time).</summary>
        int AskAndWait()
        {
            var clock = Stopwatch.StartNew();
            int first = Utils.GetNetDateTime(() => answers++);
            if (first > 0) return first;
            // Only a guard against a hang: a loaded machine may take seconds to run the worker.
            while (NetTimeQuery.Running != null && clock.ElapsedMilliseconds < 60000) { h.Step(); Thread.Sleep(1); }
            // Turns an expired guard into a failure rather than reading a day from a query that
            // has not ended.
            Assert.Null(NetTimeQuery.Running);
            // The first call could only start the query and returned no day, so the result is
            // fetched by asking again. After a failed query this is still 0.
            return Utils.GetNetDateTime();
        }

        static readonly DateTime NewYearsEveUtc = new DateTime(2026, 12, 31, 23, 0, 0, DateTimeKind.Utc);

        [Fact]
        public void A_good_reply_sets_the_local_day_of_the_year_once()
        {
            using (var server = new LoopbackNtpServer(_ => LoopbackNtpServer.Reply(NewYearsEveUtc, NewYearsEveUtc)))
            {
                Prefs.SetInt(NetTimeSettings.NtpPortKey, server.Port);
                // 23:00 UTC on 31 December is already 1 January two hours east.
                Assert.Equal(1, AskAndWait());
                Assert.Equal(1, answers);
                server.Finish();
                Assert.Equal(1, Global.netDayOfYear);
                Assert.Equal(1, server.requests);
                Assert.Equal(48, server.lastRequest.Length);
                // 0x1B is leap indicator 0, version 3 and mode 3 (client); the rest of the 48
                // bytes, the client's transmit time included, goes out as zeros.
                Assert.Equal(0x1B, server.lastRequest[0]);
                Assert.All(server.lastRequest.Skip(1), b => Assert.Equal(0, b));
                Assert.Contains(h.LogLines, l => l.text.StartsWith("network time: 2027-01-01 01:00:00.", StringComparison.Ordinal));
            }
            // Known now: no second question.
            using (var again = new LoopbackNtpServer(_ => null, waitMs: 200))
            {
                Prefs.SetInt(NetTimeSettings.NtpPortKey, again.Port);
                Assert.Equal(1, AskAndWait());
                again.Finish();
                Assert.Equal(0, again.requests);
            }
        }

        [Fact]
        public void From_level_10_on_the_time_server_is_not_asked()
        {
            Global.curLevel = 10;
            using (var server = new LoopbackNtpServer(_ => LoopbackNtpServer.Reply(NewYearsEveUtc, NewYearsEveUtc), waitMs: 200))
            {
                Prefs.SetInt(NetTimeSettings.NtpPortKey, server.Port);
                Assert.Equal(0, AskAndWait());
                server.Finish();
                Assert.Equal(0, server.requests);
            }
            Assert.Equal(0, Global.netDayOfYear);
        }

        [Theory]
        [InlineData("garbage", "not a server reply")]
        [InlineData("short", "short reply: 12 of 48 bytes")]
        [InlineData("silent", "TimedOut")]
        public void A_bad_or_missing_answer_logs_and_leaves_the_day_unknown(string behaviour, string reason)
        {
            // The HTTP text is 61 bytes, long enough to pass the length check, and fails on its
            // first byte: 'H' is 0x48, whose low three bits give mode 0 instead of 4. A null reply
            // means the responder takes the request and sends nothing.
            Func<byte[], byte[]> reply = behaviour switch
            {
                "garbage" => _ => System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nServer: none\r\n\r\n"),
                "short" => _ => new byte[12],
                _ => _ => null,
            };
            if (behaviour == "silent") NetTimeSettings.sntpWaitMs = NetTimeSettings.ReceiveTimeoutMs;
            using (var server = new LoopbackNtpServer(reply))
            {
                Prefs.SetInt(NetTimeSettings.NtpPortKey, server.Port);
                // The frames go on meanwhile; a silent server is given up after the receive time-out
                // (how long that takes in wall time is the machine's business, not the test's).
                Assert.Equal(0, AskAndWait());
                Assert.Equal(0, answers);
                server.Finish();
                Assert.Equal(1, server.requests);
            }
            Assert.Equal(0, Global.netDayOfYear);
            var line = Assert.Single(h.LogLines, l => l.text.StartsWith("获取网络时间错误222", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Error, line.level);
            Assert.Contains("127.0.0.1:", line.text);
            Assert.Contains(reason, line.text);
        }

        [Fact]
        public void Nobody_listening_fails_quietly()
        {
            int port;
            using (var server = new LoopbackNtpServer(_ => null, waitMs: 1)) { port = server.Port; }
            Prefs.SetInt(NetTimeSettings.NtpPortKey, port);
            Assert.Equal(0, AskAndWait());
            // The reason is not checked, as a datagram to a closed port may be reported at once or
            // simply time out, depending on the system.
            Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.StartsWith("获取网络时间错误222", StringComparison.Ordinal));
        }

        /// <summary>
        /// An empty host or a missing port falls back to the default, while a value that is present
        /// but invalid gives null or 0 instead of the default. Port 0 counts as invalid even beside
        /// a usable host.
        /// </summary>
        [Theory]
        [InlineData("", null, "pool.ntp.org", 123)]
        [InlineData("time.example.test", 4123, "time.example.test", 4123)]
        [InlineData("not a host!", 70000, null, 0)]
        [InlineData("time.example.test", 0, "time.example.test", 0)]
        public void The_server_comes_from_the_preferences_and_a_bad_one_means_none(string host, int? port, string useHost, int usePort)
        {
            Prefs.SetString(NetTimeSettings.NtpHostKey, host);
            if (port != null) Prefs.SetInt(NetTimeSettings.NtpPortKey, port.Value);
            else Prefs.DeleteKey(NetTimeSettings.NtpPortKey);
            Assert.Equal(useHost, NetTimeSettings.NtpHost);
            Assert.Equal(usePort, NetTimeSettings.NtpPort);
        }

        [Theory]
        [InlineData("not a host!", 123)]
        [InlineData("127.0.0.1", 70000)]
        public void An_invalid_setting_is_logged_and_asks_nobody(string host, int port)
        {
            Prefs.SetString(NetTimeSettings.NtpHostKey, host);
            Prefs.SetInt(NetTimeSettings.NtpPortKey, port);
            Assert.Equal(0, Utils.GetNetDateTime());
            // Checked straight after the call, with no frame stepped: the setting is refused
            // before a query is started, so there is nothing to wait for.
            Assert.Null(NetTimeQuery.Running);
            Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.StartsWith("获取网络时间错误222", StringComparison.Ordinal) && l.text.Contains("no network time"));
        }

        [Fact]
        public void A_server_time_before_the_build_is_refused()
        {
            NetTimeSettings.notBeforeUtc = new DateTime(2027, 6, 1, 0, 0, 0, DateTimeKind.Utc);
            using (var server = new LoopbackNtpServer(_ => LoopbackNtpServer.Reply(NewYearsEveUtc, NewYearsEveUtc)))
            {
                Prefs.SetInt(NetTimeSettings.NtpPortKey, server.Port);
                Assert.Equal(0, AskAndWait());
                server.Finish();
            }
            Assert.Contains(h.LogLines, l => l.text.StartsWith("获取网络时间错误222", StringComparison.Ordinal) && l.text.Contains("before this build"));
        }
    }

    /// <summary>The home screen's "Date" header request against an HTTP server of the test's own.</summary>
    public class ServerTimeTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot();
        readonly TimeZoneInfo _zone = NetTimeSettings.timeZone;
        readonly Runner runner;
        int evaluated;

        sealed class Runner : Behaviour { }

        public ServerTimeTests()
        {
            // In UTC the local day equals the day in the Date header, so the expected day can be
            // worked out from the header alone.
            NetTimeSettings.timeZone = TimeZoneInfo.Utc;
            // Answers that do come must not miss the second on a busy machine; the time-out case sets it back.
            NetTimeSettings.httpWaitMs = 5000;
            // The runner hangs under the root of the active scene, so an empty scene has to be
            // registered and loaded before the view is made.
            h.core.Scenes.Register("NetTimeTest", _ => { });
            h.core.Scenes.LoadScene("NetTimeTest");
            runner = new View("bar", h.core.Scenes.active.root).AddComponent<Runner>();
        }

        public void Dispose()
        {
            NetTimeSettings.timeZone = _zone;
            h.Dispose();
        }

        /// <summary>Steps frames until the routine ends (bounded in real time: the server is local).</summary>
        void RunToEnd(Routine r)
        {
            // The 8 s bound is longer than the 5 s wait set in the constructor, so a request has
            // time to reach its own time-out before this guard ends the loop.
            var clock = Stopwatch.StartNew();
            while (!r.done && clock.ElapsedMilliseconds < 8000) { h.Step(); Thread.Sleep(1); }
            Assert.True(r.done, "the request did not end");
        }

        Routine Ask(string url) => runner.StartCoroutine(Utils.GetServerTime(url, () => evaluated++));

        [Fact]
        public void A_good_date_sets_the_day_on_the_main_thread_without_blocking_a_frame()
        {
            using (var server = new LoopbackHttpServer(LoopbackHttpServer.Response("200 OK", "Date: Wed, 01 Jul 2026 12:00:00 GMT"), holdAnswer: true))
            {
                var r = Ask(server.Url);
                // The server sits on its answer; the frames go on meanwhile.
                h.Step(5);
                Assert.Equal(0, Global.netDayOfYear);
                Assert.False(r.done);
                server.answer.Set();
                RunToEnd(r);
                Assert.StartsWith("GET / HTTP/1.1", server.request);
            }
            // 31 + 28 + 31 + 30 + 31 + 30 = 181 days come before 1 July in 2026, so the day is
            // 182.
            Assert.Equal(182, Global.netDayOfYear);
            Assert.Equal(1, evaluated);
            Assert.Contains(h.LogLines, l => l.text == " DATE : 2026-07-01 12:00:00");
        }

        [Theory]
        [InlineData("none", "DATE is null")]
        [InlineData("empty", "DATE is null")]
        [InlineData("malformed", "server time: DATE is not an HTTP date: \"yesterday?\"")]
        [InlineData("500", "server time: HTTP 500 Internal Server Error")]
        public void A_bad_answer_logs_and_leaves_the_day_unknown(string kind, string logged)
        {
            // The 500 response carries a good date, so only its status can be the reason for
            // refusing it. An empty header is logged just as a missing one.
            var response = kind switch
            {
                "none" => LoopbackHttpServer.Response("200 OK"),
                "empty" => LoopbackHttpServer.Response("200 OK", "Date: "),
                "malformed" => LoopbackHttpServer.Response("200 OK", "Date: yesterday?"),
                _ => LoopbackHttpServer.Response("500 Internal Server Error", "Date: Wed, 01 Jul 2026 12:00:00 GMT"),
            };
            using (var server = new LoopbackHttpServer(response))
                RunToEnd(Ask(server.Url));
            Assert.Equal(0, Global.netDayOfYear);
            Assert.Equal(0, evaluated);
            var line = Assert.Single(h.LogLines, l => l.level == LogLevel.Error);
            Assert.Equal(logged, line.text);
        }

        [Fact]
        public void No_server_and_no_address_fail_quietly()
        {
            string url;
            using (var server = new LoopbackHttpServer(LoopbackHttpServer.Response("200 OK"))) url = server.Url;
            RunToEnd(Ask(url));
            // A well-formed address whose scheme is not a web one is turned down. The two requests
            // run one after the other, so the order of their errors is fixed.
            RunToEnd(Ask("file:///etc/passwd"));
            Assert.Equal(0, Global.netDayOfYear);
            var errors = h.LogLines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
            Assert.Equal(2, errors.Count);
            Assert.StartsWith("server time: no answer from " + url, errors[0]);
            Assert.Equal("server time: not a web address: \"file:///etc/passwd\"", errors[1]);
        }

        [Fact]
        public void A_server_that_never_answers_fails_after_about_a_second()
        {
            NetTimeSettings.httpWaitMs = NetTimeSettings.HttpTimeoutMs;
            using (var server = new LoopbackHttpServer(LoopbackHttpServer.Response("200 OK", "Date: Wed, 01 Jul 2026 12:00:00 GMT"), holdAnswer: true))
            {
                // The limit of 900 ms below sits a little under the 1000 ms named in the log line,
                // to allow for timers that fire slightly early.
                var clock = Stopwatch.StartNew();
                RunToEnd(Ask(server.Url));
                // Not before the time-out; how much later depends on the machine's load.
                Assert.True(clock.ElapsedMilliseconds >= 900, "gave up after " + clock.ElapsedMilliseconds + " ms");
                server.answer.Set();
            }
            Assert.Equal(0, Global.netDayOfYear);
            Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.Contains("within 1000 ms"));
        }

        [Theory]
        [InlineData("", "https://www.google.com")]
        [InlineData("http://time.example.test/", "http://time.example.test/")]
        [InlineData("ftp://time.example.test/", null)]
        [InlineData("not an address", null)]
        public void The_date_address_comes_from_the_preferences_and_a_bad_one_means_none(string stored, string used)
        {
            Prefs.SetString(NetTimeSettings.DateUrlKey, stored);
            Assert.Equal(used, NetTimeSettings.DateUrl);
            // Reading DateUrl above is what logs the error, so this check has to follow it.
            if (used == null) Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.Contains("is not a web address"));
        }

        /// <summary>
        /// Accepted are the RFC 1123 form, the RFC 850 form with its two-digit year, and the
        /// asctime form, which pads the day with a space. An ISO date, a numeric offset in place of
        /// GMT, a day 32 and empty text are refused.
        /// </summary>
        [Theory]
        [InlineData("Wed, 01 Jul 2026 12:00:00 GMT", "2026-07-01 12:00:00")]
        [InlineData("Wednesday, 01-Jul-26 12:00:00 GMT", "2026-07-01 12:00:00")]
        [InlineData("Wed Jul  1 12:00:00 2026", "2026-07-01 12:00:00")]
        [InlineData("Thu, 31 Dec 2026 23:59:59 GMT", "2026-12-31 23:59:59")]
        [InlineData("2026-07-01", null)]
        [InlineData("Wed, 01 Jul 2026 12:00:00 +0200", null)]
        [InlineData("Wed, 32 Jul 2026 12:00:00 GMT", null)]
        [InlineData("", null)]
        public void Http_dates_are_read_in_their_three_forms(string raw, string utc)
        {
            bool ok = HttpDate.TryParse(raw, out var t);
            Assert.Equal(utc != null, ok);
            if (ok)
            {
                Assert.Equal(DateTimeKind.Utc, t.Kind);
                Assert.Equal(utc, t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            }
        }
    }
}

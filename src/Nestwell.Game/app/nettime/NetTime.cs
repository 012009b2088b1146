using System;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using System.Threading.Tasks;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Today's day of the year from the network, for the daily calendar and the season pass. It
    /// is learnt once per process into <see cref="Global.netDayOfYear"/> (0 = not yet); both
    /// sources log their failures and leave it at 0, they never throw into the game.
    /// </summary>
    public static partial class Utils
    {
        /// <summary>
        /// The day of the year from the SNTP time server, or 0 while it is not known. Only players
        /// below level 10 ask (the home screen's web request covers the others). The first call
        /// starts the exchange in the background and returns at once; when the answer is in, the
        /// day is set on the main thread and onDay (if given) is called.
        /// </summary>
        public static int GetNetDateTime(Action onDay = null)
        {
            if (Global.netDayOfYear > 0) return Global.netDayOfYear;
            if (Global.curLevel >= 10) return Global.netDayOfYear;
            var pending = NetTimeQuery.Running;
            if (pending != null) { pending.Then(onDay); return 0; }
            string host = NetTimeSettings.NtpHost;
            int port = NetTimeSettings.NtpPort;
            if (host == null || port == 0)
            {
                // A setting that is not a host or a port is a mistake to fix, not a reason to ask someone else.
                NetTimeFailed(host ?? Prefs.GetString(NetTimeSettings.NtpHostKey, ""), port, "the " + (host == null ? NetTimeSettings.NtpHostKey : NetTimeSettings.NtpPortKey)
                    + " setting is not valid; no network time");
                return 0;
            }
            NetTimeQuery.Start(host, port, NetTimeSettings.notBeforeUtc).Then(onDay);
            return 0;
        }

        /// <summary>The answer of a finished time-server exchange, on the main thread.</summary>
        internal static void NetTimeAnswered(string host, int port, Task<DateTime> query)
        {
            if (query.IsCompletedSuccessfully)
            {
                var local = TimeZoneInfo.ConvertTimeFromUtc(query.Result, NetTimeSettings.timeZone);
                Log.Info("network time: " + local.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                Global.netDayOfYear = local.DayOfYear;
                return;
            }
            switch (query.Exception?.GetBaseException())
            {
                case SocketException e: NetTimeFailed(host, port, e.SocketErrorCode + " (" + e.Message + ")"); break;
                case Exception e: NetTimeFailed(host, port, e.Message); break;
                default: NetTimeFailed(host, port, "cancelled"); break;
            }
        }

        internal static void NetTimeFailed(string host, int port, string why) =>
            Log.Error("获取网络时间错误222: " + host + ":" + port + ": " + why);

        /// <summary>
        /// The main bar's server-time routine: asks the web server in the background and, once the
        /// answer is in, sets <see cref="Global.netDayOfYear"/> from its "Date" header on the main
        /// thread and calls onDay. Start it with StartCoroutine; it never blocks a frame.
        /// </summary>
        public static IEnumerator GetServerTime(string url, Action onDay = null)
        {
            Log.Info("server time: asking " + url);
            var request = HttpDate.Fetch(url, NetTimeSettings.httpWaitMs);
            while (!request.IsCompleted) yield return null;
            if (request.IsFaulted || request.IsCanceled)
            {
                Log.Error("server time: request failed: " + request.Exception?.GetBaseException().Message);
                yield break;
            }
            var answer = request.Result;
            if (answer.error != null) { Log.Error("server time: " + answer.error); yield break; }
            if (string.IsNullOrWhiteSpace(answer.date)) { Log.Error("DATE is null"); yield break; }
            if (!HttpDate.TryParse(answer.date, out var utc))
            {
                Log.Error("server time: DATE is not an HTTP date: \"" + HttpDate.Printable(answer.date) + "\"");
                yield break;
            }
            var local = TimeZoneInfo.ConvertTimeFromUtc(utc, NetTimeSettings.timeZone);
            Log.Info(" DATE : " + local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            Global.netDayOfYear = local.DayOfYear;
            onDay?.Invoke();
        }
    }

    /// <summary>An SNTP reply that cannot be trusted (too short, wrong mode, unsynchronised server ...).</summary>
    public sealed class SntpException : Exception
    {
        public SntpException(string message) : base(message) { }
    }

    /// <summary>
    /// A simple SNTP client (RFC 4330): one 48-byte request, one reply, the reply checks a client
    /// must make, and the time stamp arithmetic.
    /// </summary>
    public static class Sntp
    {
        public const int PacketSize = 48;
        /// <summary>Leap indicator 0, version 3, mode 3 (client).</summary>
        public const byte RequestHeader = 0x1B;

        static readonly DateTime Era0 = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        /// <summary>Where the 32-bit seconds count wraps: 2^32 s after 1900.</summary>
        const ulong EraMilliseconds = (1UL << 32) * 1000UL;

        public static byte[] Request()
        {
            var b = new byte[PacketSize];
            b[0] = RequestHeader;
            return b;
        }

        /// <summary>Milliseconds of a time stamp within its era: seconds x 1000 + fraction x 1000 / 2^32.</summary>
        public static ulong Milliseconds(uint seconds, uint fraction) =>
            seconds * 1000UL + ((ulong)fraction * 1000UL >> 32);

        /// <summary>
        /// Milliseconds since 1900. The seconds count wraps in February 2036; as RFC 4330 says, a
        /// count with its top bit clear belongs to the next era, so the clock keeps working then.
        /// </summary>
        public static ulong MillisecondsSince1900(uint seconds, uint fraction) =>
            ((seconds & 0x80000000u) == 0 ? EraMilliseconds : 0UL) + Milliseconds(seconds, fraction);

        public static DateTime ToUtc(uint seconds, uint fraction) =>
            Era0.AddTicks((long)MillisecondsSince1900(seconds, fraction) * TimeSpan.TicksPerMillisecond);

        /// <summary>
        /// The RFC 4330 clock offset ((T2 − T1) + (T3 − T4)) / 2: T1 request sent and T4 reply
        /// received on our clock, T2 request received and T3 reply sent on the server's.
        /// </summary>
        public static double ClockOffset(double t1, double t2, double t3, double t4) => ((t2 - t1) + (t3 - t4)) / 2;

        public static uint ReadUInt32(byte[] b, int at) =>
            (uint)b[at] << 24 | (uint)b[at + 1] << 16 | (uint)b[at + 2] << 8 | b[at + 3];

        /// <summary>
        /// The server's clock (UTC) at the moment its reply arrived, the round trip having taken
        /// roundTripMs on our clock. Throws <see cref="SntpException"/> for a reply a client must
        /// not use.
        /// </summary>
        public static DateTime ReadReply(byte[] b, int length, double roundTripMs) => ReadReply(b, length, roundTripMs, DateTime.MinValue);

        /// <summary>As above; a server time before notBeforeUtc (the build's date) is refused as well.</summary>
        public static DateTime ReadReply(byte[] b, int length, double roundTripMs, DateTime notBeforeUtc)
        {
            if (length < PacketSize) throw new SntpException("short reply: " + length + " of " + PacketSize + " bytes");
            int leap = b[0] >> 6, mode = b[0] & 7, stratum = b[1];
            if (mode != 4) throw new SntpException("not a server reply (mode " + mode + ")");
            if (leap == 3) throw new SntpException("server clock not synchronised");
            if (stratum == 0) throw new SntpException("server refused (kiss code \"" + KissCode(b) + "\")");
            if (stratum > 15) throw new SntpException("invalid stratum " + stratum);
            uint txSec = ReadUInt32(b, 40), txFrac = ReadUInt32(b, 44);
            if (txSec == 0 && txFrac == 0) throw new SntpException("reply without transmit time");
            uint rxSec = ReadUInt32(b, 32), rxFrac = ReadUInt32(b, 36);
            if (rxSec == 0 && rxFrac == 0) throw new SntpException("reply without receive time");

            double t3 = MillisecondsSince1900(txSec, txFrac);
            // The request was sent at 0 and the reply arrived at roundTripMs on our stopwatch;
            // only their difference enters T4 + offset.
            double t4 = Math.Max(0, roundTripMs);
            double t2 = MillisecondsSince1900(rxSec, rxFrac);
            // A real server answers within moments of receiving; stamps further apart are noise.
            if (t3 - t2 < -MaxServerSpreadMs || t3 - t2 > MaxServerSpreadMs)
                throw new SntpException("receive and transmit times " + (long)((t3 - t2) / 1000) + " s apart");
            // A server whose stamps disagree by less than the round trip: take the time spent there as zero.
            if (t3 - t2 < 0 || t3 - t2 > t4) t2 = t3;
            double serverNow = t4 + ClockOffset(0, t2, t3, t4);
            var utc = Era0.AddTicks((long)Math.Round(serverNow * TimeSpan.TicksPerMillisecond));
            if (utc < notBeforeUtc)
                throw new SntpException("server time " + utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " is before this build was made");
            return utc;
        }

        /// <summary>The most a reply's receive and transmit stamps may lie apart.</summary>
        public const double MaxServerSpreadMs = 10_000;

        static string KissCode(byte[] b)
        {
            var sb = new StringBuilder();
            for (int i = 12; i < 16; i++) sb.Append(b[i] >= 32 && b[i] < 127 ? (char)b[i] : '?');
            return sb.ToString();
        }

        /// <summary>
        /// One synchronous exchange with the time server (IPv4, UDP): the server's UTC time.
        /// Resolution and the reply are each bounded by a one-second wait.
        /// </summary>
        public static DateTime Query(string host, int port) => Query(host, port, DateTime.MinValue, NetTimeSettings.ReceiveTimeoutMs);

        /// <summary>As above, refusing a server time before notBeforeUtc, each wait bounded by waitMs.</summary>
        public static DateTime Query(string host, int port, DateTime notBeforeUtc, int waitMs)
        {
            var address = ResolveIPv4(host, waitMs);
            using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
            {
                socket.ReceiveTimeout = waitMs;
                socket.SendTimeout = waitMs;
                // Connected: datagrams from any other address are dropped by the system.
                socket.Connect(new IPEndPoint(address, port));
                var buffer = new byte[512];
                var clock = Stopwatch.StartNew();
                socket.Send(Request());
                int n = socket.Receive(buffer);
                return ReadReply(buffer, n, clock.Elapsed.TotalMilliseconds, notBeforeUtc);
            }
        }

        /// <summary>The host's first IPv4 address, waiting at most the resolve time-out.</summary>
        static IPAddress ResolveIPv4(string host, int waitMs)
        {
            if (IPAddress.TryParse(host, out var literal))
            {
                if (literal.AddressFamily != AddressFamily.InterNetwork) throw new SntpException("not an IPv4 address: " + host);
                return literal;
            }
            var lookup = Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork);
            if (!((IAsyncResult)lookup).AsyncWaitHandle.WaitOne(waitMs))
                throw new TimeoutException("name resolution of " + host + " took over " + waitMs + " ms");
            var addresses = lookup.GetAwaiter().GetResult();
            if (addresses.Length == 0) throw new SntpException("no IPv4 address for " + host);
            return addresses[0];
        }
    }

    /// <summary>The "Date" header of an ordinary web request, fetched in the background.</summary>
    public static class HttpDate
    {
        public sealed class Answer
        {
            /// <summary>Why there is no answer (network, time-out, HTTP status); null on success.</summary>
            public string error;
            /// <summary>The raw "Date" header, null when the server sent none.</summary>
            public string date;
        }

        static HttpClient _client;
        // Each request carries its own time-out.
        static HttpClient Client => _client ??= new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

        /// <summary>GETs the address off the main thread; the task always completes with an answer.</summary>
        public static Task<Answer> Fetch(string url) => Fetch(url, NetTimeSettings.HttpTimeoutMs);

        /// <summary>As above, giving up after waitMs.</summary>
        public static async Task<Answer> Fetch(string url, int waitMs)
        {
            if (!NetTimeSettings.IsWebAddress(url)) return new Answer { error = "not a web address: \"" + Printable(url) + "\"" };
            using var timeout = new System.Threading.CancellationTokenSource(waitMs);
            try
            {
                using (var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false))
                {
                    if (!response.IsSuccessStatusCode)
                        return new Answer { error = "HTTP " + (int)response.StatusCode + " " + Printable(response.ReasonPhrase) };
                    string date = null;
                    if (response.Headers.NonValidated.TryGetValues("Date", out var values))
                        foreach (var v in values) { date = v; break; }
                    return new Answer { date = date };
                }
            }
            catch (HttpRequestException e) { return new Answer { error = "no answer from " + url + ": " + e.Message }; }
            catch (TaskCanceledException) { return new Answer { error = "no answer from " + url + " within " + waitMs + " ms" }; }
            catch (InvalidOperationException e) { return new Answer { error = e.Message }; }
        }

        // The three forms a client must accept (RFC 9110): IMF-fixdate, RFC 850 and asctime.
        static readonly string[] Formats =
        {
            "ddd, dd MMM yyyy HH':'mm':'ss 'GMT'",
            "dddd, dd-MMM-yy HH':'mm':'ss 'GMT'",
            "ddd MMM d HH':'mm':'ss yyyy",
        };

        /// <summary>Reads an HTTP date (always GMT) as UTC.</summary>
        public static bool TryParse(string raw, out DateTime utc)
        {
            utc = default;
            if (string.IsNullOrWhiteSpace(raw)) return false;
            var s = raw.Trim();
            // asctime pads single-digit days with a second blank.
            while (s.Contains("  ")) s = s.Replace("  ", " ");
            if (!DateTime.TryParseExact(s, Formats, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed)) return false;
            utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
            return true;
        }

        /// <summary>A server's text made safe for one log line: no control characters, at most 80 long.</summary>
        public static string Printable(string s)
        {
            if (s == null) return "";
            var sb = new StringBuilder();
            foreach (var ch in s)
            {
                if (sb.Length >= 80) { sb.Append("..."); break; }
                sb.Append(char.IsControl(ch) ? '?' : ch);
            }
            return sb.ToString();
        }
    }
}

namespace Nestwell.Game
{
    /// <summary>
    /// The time-server exchange of this game, run on a worker thread so no frame waits for the
    /// network; a small watcher on the persistent layer hands its answer to the main thread.
    /// </summary>
    sealed class NetTimeQuery : Behaviour
    {
        static readonly PerCore<NetTimeQuery> _running = new PerCore<NetTimeQuery>();
        /// <summary>The exchange under way, or null.</summary>
        public static NetTimeQuery Running => _running.Value;

        string _host;
        int _port;
        Task<DateTime> _query;
        Action _onDay;

        public static NetTimeQuery Start(string host, int port, DateTime notBeforeUtc)
        {
            var scenes = EngineCore.Require().Scenes;
            var q = new View("net time", scenes.persistent.root).AddComponent<NetTimeQuery>();
            q._host = host; q._port = port;
            int waitMs = NetTimeSettings.sntpWaitMs;
            q._query = Task.Run(() => Sntp.Query(host, port, notBeforeUtc, waitMs));
            _running.Value = q;
            return q;
        }

        public void Then(Action onDay) { if (onDay != null) _onDay += onDay; }

        protected override void Update()
        {
            if (!_query.IsCompleted) return;
            _running.Value = null;
            Utils.NetTimeAnswered(_host, _port, _query);
            if (Global.netDayOfYear > 0) _onDay?.Invoke();
            view.Destroy();
        }
    }
}

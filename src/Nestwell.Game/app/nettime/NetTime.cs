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
        /// The day of the year from the SNTP time server, or 0. Only players below level 10 ask
        /// (the home screen's web request covers the others); the exchange blocks the calling
        /// frame for at most about a second after name resolution.
        /// </summary>
        public static int GetNetDateTime()
        {
            if (Global.netDayOfYear > 0) return Global.netDayOfYear;
            if (Global.curLevel >= 10) return Global.netDayOfYear;
            string host = NetTimeSettings.NtpHost;
            int port = NetTimeSettings.NtpPort;
            try
            {
                var utc = Sntp.Query(host, port);
                var local = TimeZoneInfo.ConvertTimeFromUtc(utc, NetTimeSettings.timeZone);
                Log.Info("network time: " + local.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                Global.netDayOfYear = local.DayOfYear;
                return Global.netDayOfYear;
            }
            catch (SocketException e) { NetTimeFailed(host, port, e.SocketErrorCode + " (" + e.Message + ")"); }
            catch (TimeoutException e) { NetTimeFailed(host, port, e.Message); }
            catch (SntpException e) { NetTimeFailed(host, port, e.Message); }
            catch (ObjectDisposedException e) { NetTimeFailed(host, port, e.Message); }
            return 0;
        }

        static void NetTimeFailed(string host, int port, string why) =>
            Log.Error("获取网络时间错误222: " + host + ":" + port + ": " + why);

        /// <summary>
        /// The main bar's server-time routine: asks the web server in the background and, once the
        /// answer is in, sets <see cref="Global.netDayOfYear"/> from its "Date" header on the main
        /// thread and calls onDay. Start it with StartCoroutine; it never blocks a frame.
        /// </summary>
        public static IEnumerator GetServerTime(string url, Action onDay = null)
        {
            Log.Info("server time: asking " + url);
            var request = HttpDate.Fetch(url);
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
        public static DateTime ReadReply(byte[] b, int length, double roundTripMs)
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

            double t3 = MillisecondsSince1900(txSec, txFrac);
            // The request was sent at 0 and the reply arrived at roundTripMs on our stopwatch;
            // only their difference enters T4 + offset.
            double t4 = Math.Max(0, roundTripMs);
            double t2 = MillisecondsSince1900(rxSec, rxFrac);
            // A server that leaves T2 empty or inconsistent: take the time spent there as zero.
            if (rxSec == 0 && rxFrac == 0 || t3 - t2 < 0 || t3 - t2 > t4) t2 = t3;
            double serverNow = t4 + ClockOffset(0, t2, t3, t4);
            return Era0.AddTicks((long)Math.Round(serverNow * TimeSpan.TicksPerMillisecond));
        }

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
        public static DateTime Query(string host, int port)
        {
            var address = ResolveIPv4(host);
            using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
            {
                socket.ReceiveTimeout = NetTimeSettings.ReceiveTimeoutMs;
                socket.SendTimeout = NetTimeSettings.ReceiveTimeoutMs;
                // Connected: datagrams from any other address are dropped by the system.
                socket.Connect(new IPEndPoint(address, port));
                var buffer = new byte[512];
                var clock = Stopwatch.StartNew();
                socket.Send(Request());
                int n = socket.Receive(buffer);
                return ReadReply(buffer, n, clock.Elapsed.TotalMilliseconds);
            }
        }

        /// <summary>The host's first IPv4 address, waiting at most the resolve time-out.</summary>
        static IPAddress ResolveIPv4(string host)
        {
            if (IPAddress.TryParse(host, out var literal))
            {
                if (literal.AddressFamily != AddressFamily.InterNetwork) throw new SntpException("not an IPv4 address: " + host);
                return literal;
            }
            var lookup = Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork);
            if (!((IAsyncResult)lookup).AsyncWaitHandle.WaitOne(NetTimeSettings.ResolveTimeoutMs))
                throw new TimeoutException("name resolution of " + host + " took over " + NetTimeSettings.ResolveTimeoutMs + " ms");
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
        static HttpClient Client => _client ??= new HttpClient { Timeout = TimeSpan.FromSeconds(NetTimeSettings.HttpTimeoutSeconds) };

        /// <summary>GETs the address off the main thread; the task always completes with an answer.</summary>
        public static async Task<Answer> Fetch(string url)
        {
            if (!NetTimeSettings.IsWebAddress(url)) return new Answer { error = "not a web address: \"" + Printable(url) + "\"" };
            try
            {
                using (var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false))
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
            catch (TaskCanceledException) { return new Answer { error = "no answer from " + url + " within " + NetTimeSettings.HttpTimeoutSeconds + " s" }; }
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

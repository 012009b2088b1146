using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Where the game asks for today's date: the SNTP time server and the web server whose "Date"
    /// header the home screen reads. The build's defaults can be overridden per installation in the
    /// preference store ("ntp_host", "ntp_port", "date_url"); a stored value that is not a valid
    /// host, port or http(s) address is logged and means no network time from that source.
    /// </summary>
    public static class NetTimeSettings
    {
        public const string DefaultNtpHost = "pool.ntp.org";
        public const int DefaultNtpPort = 123;
        public const string DefaultDateUrl = "https://www.google.com";

        public const string NtpHostKey = "ntp_host";
        public const string NtpPortKey = "ntp_port";
        public const string DateUrlKey = "date_url";

        /// <summary>The SNTP reply must come within this (the exchange runs off the main thread).</summary>
        public const int ReceiveTimeoutMs = 1000;
        /// <summary>Name resolution gets the same bound.</summary>
        public const int ResolveTimeoutMs = 1000;
        /// <summary>The web request runs in the background; past this it counts as failed.</summary>
        public const int HttpTimeoutMs = 1000;

        /// <summary>The bound on each wait of the time-server exchange in this game (tests on a busy machine raise it).</summary>
        public static int sntpWaitMs { get => _sntpWait.Value; set => _sntpWait.Value = value; }
        static readonly PerCore<int> _sntpWait = new PerCore<int>(ReceiveTimeoutMs);
        /// <summary>The bound on the web request in this game (tests on a busy machine raise it).</summary>
        public static int httpWaitMs { get => _httpWait.Value; set => _httpWait.Value = value; }
        static readonly PerCore<int> _httpWait = new PerCore<int>(HttpTimeoutMs);

        /// <summary>The zone that turns the network's UTC into the player's calendar day (tests set it).</summary>
        public static TimeZoneInfo timeZone { get => _timeZone.Value; set => _timeZone.Value = value; }
        static readonly PerCore<TimeZoneInfo> _timeZone = new PerCore<TimeZoneInfo>(() => TimeZoneInfo.Local);

        /// <summary>A time server's answer before this is refused: the build's own date (tests set it).</summary>
        public static DateTime notBeforeUtc { get => _notBefore.Value; set => _notBefore.Value = value; }
        static readonly PerCore<DateTime> _notBefore = new PerCore<DateTime>(() => BuildDateUtc);

        /// <summary>The day this build was made, stamped into the assembly by the build.</summary>
        public static readonly DateTime BuildDateUtc = ReadBuildDate();

        static DateTime ReadBuildDate()
        {
            foreach (var a in typeof(NetTimeSettings).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
                if (a is System.Reflection.AssemblyMetadataAttribute m && m.Key == "BuildDate"
                    && DateTime.TryParseExact(m.Value, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
                        System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out var d))
                    return DateTime.SpecifyKind(d, DateTimeKind.Utc);
            return DateTime.MinValue;
        }

        /// <summary>The time server to ask: the setting when there is one, else the build's; null when the setting is not a host name.</summary>
        public static string NtpHost
        {
            get
            {
                var stored = Prefs.GetString(NtpHostKey, "");
                if (stored.Length == 0) return DefaultNtpHost;
                if (Uri.CheckHostName(stored) != UriHostNameType.Unknown) return stored;
                Log.Error("network time: setting " + NtpHostKey + " \"" + HttpDate.Printable(stored) + "\" is not a host name");
                return null;
            }
        }

        /// <summary>The port: the setting when there is one, else 123; 0 when the setting is not a port.</summary>
        public static int NtpPort
        {
            get
            {
                if (!Prefs.HasKey(NtpPortKey)) return DefaultNtpPort;
                int stored = Prefs.GetInt(NtpPortKey, 0);
                if (stored >= 1 && stored <= 65535) return stored;
                Log.Error("network time: setting " + NtpPortKey + " " + stored + " is not a port");
                return 0;
            }
        }

        /// <summary>The web address for the date header: the setting when there is one, else the build's; null when the setting is not an http(s) address.</summary>
        public static string DateUrl
        {
            get
            {
                var stored = Prefs.GetString(DateUrlKey, "");
                if (stored.Length == 0) return DefaultDateUrl;
                if (IsWebAddress(stored)) return stored;
                Log.Error("server time: setting " + DateUrlKey + " \"" + HttpDate.Printable(stored) + "\" is not a web address");
                return null;
            }
        }

        public static bool IsWebAddress(string url) =>
            !string.IsNullOrEmpty(url)
            && Uri.TryCreate(url, UriKind.Absolute, out var u)
            && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
    }
}

using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Where the game asks for today's date: the SNTP time server and the web server whose "Date"
    /// header the home screen reads. The build's defaults can be overridden per installation in the
    /// preference store ("ntp_host", "ntp_port", "date_url"); a stored value that is not a valid
    /// host, port or http(s) address is ignored.
    /// </summary>
    public static class NetTimeSettings
    {
        public const string DefaultNtpHost = "pool.ntp.org";
        public const int DefaultNtpPort = 123;
        public const string DefaultDateUrl = "https://www.google.com";

        public const string NtpHostKey = "ntp_host";
        public const string NtpPortKey = "ntp_port";
        public const string DateUrlKey = "date_url";

        /// <summary>The SNTP reply must come within this; the query runs on the main thread.</summary>
        public const int ReceiveTimeoutMs = 1000;
        /// <summary>Name resolution gets the same bound, so one query holds a frame at most ~2 s.</summary>
        public const int ResolveTimeoutMs = 1000;
        /// <summary>The web request runs in the background; past this it counts as failed.</summary>
        public const int HttpTimeoutSeconds = 10;

        /// <summary>The zone that turns the network's UTC into the player's calendar day (tests set it).</summary>
        public static TimeZoneInfo timeZone { get => _timeZone.Value; set => _timeZone.Value = value; }
        static readonly PerCore<TimeZoneInfo> _timeZone = new PerCore<TimeZoneInfo>(() => TimeZoneInfo.Local);

        public static string NtpHost
        {
            get
            {
                var stored = Prefs.GetString(NtpHostKey, "");
                return stored.Length > 0 && Uri.CheckHostName(stored) != UriHostNameType.Unknown ? stored : DefaultNtpHost;
            }
        }

        public static int NtpPort
        {
            get
            {
                int stored = Prefs.GetInt(NtpPortKey, 0);
                return stored >= 1 && stored <= 65535 ? stored : DefaultNtpPort;
            }
        }

        public static string DateUrl
        {
            get
            {
                var stored = Prefs.GetString(DateUrlKey, "");
                return IsWebAddress(stored) ? stored : DefaultDateUrl;
            }
        }

        public static bool IsWebAddress(string url) =>
            !string.IsNullOrEmpty(url)
            && Uri.TryCreate(url, UriKind.Absolute, out var u)
            && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
    }
}

using System;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Nestwell.Tests.NetTime
{
    /// <summary>
    /// A one-shot SNTP responder on 127.0.0.1: it waits (bounded) for one request, answers it with
    /// what the test asks for (or not at all), and stops by itself.
    /// </summary>
    sealed class LoopbackNtpServer : IDisposable
    {
        readonly UdpClient _udp;
        readonly Task _loop;
        /// <summary>Makes the reply to a request; null sends nothing.</summary>
        readonly Func<byte[], byte[]> _reply;
        public int requests;
        public byte[] lastRequest;

        public LoopbackNtpServer(Func<byte[], byte[]> reply, int waitMs = 3000)
        {
            _reply = reply;
            _udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            _udp.Client.ReceiveTimeout = waitMs;
            // A thread of its own: on a busy test run the pool may start a queued task only after the client gave up.
            _loop = Task.Factory.StartNew(ServeOne, TaskCreationOptions.LongRunning);
        }

        public int Port => ((IPEndPoint)_udp.Client.LocalEndPoint).Port;

        void ServeOne()
        {
            try
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                var request = _udp.Receive(ref from);
                Interlocked.Increment(ref requests);
                lastRequest = request;
                var answer = _reply(request);
                if (answer != null) _udp.Send(answer, answer.Length, from);
            }
            catch (SocketException) { }       // nobody asked within the wait
            catch (ObjectDisposedException) { }
        }

        /// <summary>Waits for the responder to finish (it always does, within its wait).</summary>
        public void Finish() => _loop.Wait(5000);

        public void Dispose()
        {
            _udp.Dispose();
            _loop.Wait(5000);
        }

        /// <summary>A well-formed server reply (mode 4, stratum 2) with receive and transmit stamps.</summary>
        public static byte[] Reply(DateTime receiveUtc, DateTime transmitUtc, byte leapVersionMode = 0x24, byte stratum = 2)
        {
            var b = new byte[48];
            b[0] = leapVersionMode; // leap 0, version 4, mode 4
            b[1] = stratum;
            WriteStamp(b, 32, receiveUtc);
            WriteStamp(b, 40, transmitUtc);
            return b;
        }

        /// <summary>Writes an era-0 NTP time stamp (seconds since 1900 and a 2^-32 fraction).</summary>
        public static void WriteStamp(byte[] b, int at, DateTime utc)
        {
            var since = utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            ulong seconds = (ulong)since.Ticks / TimeSpan.TicksPerSecond;
            ulong fraction = ((ulong)since.Ticks % TimeSpan.TicksPerSecond << 32) / TimeSpan.TicksPerSecond;
            WriteUInt32(b, at, (uint)seconds);
            WriteUInt32(b, at + 4, (uint)fraction);
        }

        public static void WriteUInt32(byte[] b, int at, uint v)
        {
            b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
        }
    }

    /// <summary>
    /// A one-shot HTTP server on 127.0.0.1: accepts one connection (bounded wait), reads the
    /// request head, optionally waits for the test's go-ahead, sends a canned response, closes.
    /// </summary>
    sealed class LoopbackHttpServer : IDisposable
    {
        readonly TcpListener _listener;
        readonly Task _loop;
        readonly string _response;
        readonly CancellationTokenSource _stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        /// <summary>Held until the test releases it, when the server should answer late.</summary>
        public readonly ManualResetEventSlim answer;
        public string request;

        public LoopbackHttpServer(string response, bool holdAnswer = false)
        {
            _response = response;
            answer = new ManualResetEventSlim(!holdAnswer);
            _listener = new TcpListener(IPAddress.Loopback, 0);
            _listener.Start();
            // A thread of its own: on a busy test run the pool may start a queued task only after the client gave up.
            _loop = Task.Factory.StartNew(ServeOne, TaskCreationOptions.LongRunning);
        }

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

        /// <summary>A complete response with the given status line and extra header lines.</summary>
        public static string Response(string status, params string[] headers)
        {
            var sb = new StringBuilder("HTTP/1.1 " + status + "\r\n");
            foreach (var h in headers) sb.Append(h).Append("\r\n");
            sb.Append("Content-Length: 0\r\nConnection: close\r\n\r\n");
            return sb.ToString();
        }

        async Task ServeOne()
        {
            try
            {
                using (var client = await _listener.AcceptTcpClientAsync(_stop.Token))
                using (var stream = client.GetStream())
                {
                    var head = new StringBuilder();
                    var buf = new byte[1024];
                    while (head.Length < 16384 && !head.ToString().Contains("\r\n\r\n"))
                    {
                        int n = await stream.ReadAsync(buf, 0, buf.Length, _stop.Token);
                        if (n == 0) break;
                        head.Append(Encoding.ASCII.GetString(buf, 0, n));
                    }
                    request = head.ToString();
                    answer.Wait(_stop.Token);
                    var bytes = Encoding.ASCII.GetBytes(_response);
                    await stream.WriteAsync(bytes, 0, bytes.Length, _stop.Token);
                }
            }
            catch (OperationCanceledException) { }
            catch (SocketException) { }
            catch (System.IO.IOException) { }
            catch (ObjectDisposedException) { }
            catch (InvalidOperationException) { } // stopped before anyone connected
        }

        public void Dispose()
        {
            _stop.Cancel();
            answer.Set();
            _listener.Stop();
            _loop.Wait(5000);
            _stop.Dispose();
        }
    }
}

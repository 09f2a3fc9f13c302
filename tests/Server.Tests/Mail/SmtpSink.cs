/*
 * Runs two kinds of mail server on the loopback address for tests of mail sending. SmtpSink hosts
 * the SmtpServer library from its constructor on: Accounts checks the login, Store parses each
 * message and adds it to a list, and a test reads copies of that list through Received. Server
 * sessions and the test run on different threads, so the list is used only under its lock.
 * SilentServer takes connections and sends nothing, for testing a client's timeouts. Both must be
 * disposed to end their background work.
 */
using System.Buffers;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Mail;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace TidalCatch.Server.Tests.Mail;

/// <summary>One message as the server stored it: the envelope and the parsed message.</summary>
internal sealed record ReceivedMail(string EnvelopeFrom, string[] EnvelopeTo, MimeMessage Message);

/// <summary>
/// A real SMTP server on 127.0.0.1 with a self-signed certificate made for the run: STARTTLS,
/// AUTH only after TLS, one account. Clients pin the certificate by its SHA-256 hash.
/// </summary>
internal sealed class SmtpSink : IDisposable
{
    public const string User = "cashout@tidalcatch.example";
    public const string Password = "right-horse-battery";

    /// <summary>
    /// Made on first use and then shared by the sinks in the process, so CertificateHash stays the
    /// same for a client that pins it.
    /// </summary>
    private static readonly Lazy<X509Certificate2> SharedCertificate = new(MakeCertificate);
    private readonly CancellationTokenSource _stop = new();
    private readonly SmtpServer.SmtpServer _server;
    private readonly Task _running;
    private readonly List<ReceivedMail> _received = new();

    public SmtpSink()
    {
        // Chosen before the options are built because the endpoint needs it, and a real number
        // rather than 0 because clients read Port to connect.
        Port = FreePort();
        // IsSecure(false) opens the connection in plain text; the certificate then lets the client
        // switch to TLS with STARTTLS, and until it does no login is accepted.
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(b => b
                .Endpoint(new IPEndPoint(IPAddress.Loopback, Port))
                .IsSecure(false)
                .Certificate(Certificate)
                .SupportedSslProtocols(SslProtocols.Tls12 | SslProtocols.Tls13)
                .AllowUnsecureAuthentication(false)
                .AuthenticationRequired())
            .Build();
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        services.Add(new Store(this));
        services.Add(new Accounts());
        _server = new SmtpServer.SmtpServer(options, services);
        // Not awaited, since the task runs until _stop is cancelled; it is kept so that Dispose
        // can wait for it.
        _running = _server.StartAsync(_stop.Token);
    }

    public int Port { get; }
    /// <summary>How long the sink keeps a client waiting for its answer after it has kept the message.</summary>
    public TimeSpan AnswerDelay { get; set; }
    public static X509Certificate2 Certificate => SharedCertificate.Value;
    public static string CertificateHash => Certificate.GetCertHashString(HashAlgorithmName.SHA256);

    public IReadOnlyList<ReceivedMail> Received
    {
        // Returns a copy, so a caller can loop over it while mail arrives. Read the property again
        // to see later messages.
        get { lock (_received) return _received.ToList(); }
    }

    /// <summary>Accepts only the certificate this sink serves.</summary>
    public static bool Pinned(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        certificate != null && string.Equals(certificate.GetCertHashString(HashAlgorithmName.SHA256), CertificateHash, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Binds port 0 so that the system picks a free port, notes the number and lets it go. Nothing
    /// reserves the port after that, so bind it straight away.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Names both localhost and the loopback address, so the certificate matches whichever of
        // them a client connects to.
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        // This identifier marks the certificate as one for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        // Through PKCS#12 so the private key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    private sealed class Store(SmtpSink sink) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction,
            ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            Keep(buffer, transaction);
            // The message is already kept at this point, so a client that gives up during the
            // delay still finds it in Received. CancellationToken.None lets the delay run its full
            // length even if the session is cancelled.
            if (sink.AnswerDelay > TimeSpan.Zero) await Task.Delay(sink.AnswerDelay, CancellationToken.None);
            return SmtpResponse.Ok;
        }

        private void Keep(ReadOnlySequence<byte> buffer, IMessageTransaction transaction)
        {
            // The buffer may come in several segments; ToArray joins them for the parser. Parsing
            // happens outside the lock, and a message that fails to parse is not added.
            using var stream = new MemoryStream(buffer.ToArray());
            var message = MimeMessage.Load(stream);
            var mail = new ReceivedMail(transaction.From.AsAddress(), transaction.To.Select(t => t.AsAddress()).ToArray(), message);
            lock (sink._received) sink._received.Add(mail);
        }
    }

    private sealed class Accounts : IUserAuthenticator
    {
        public Task<bool> AuthenticateAsync(ISessionContext context, string user, string password, CancellationToken cancellationToken) =>
            Task.FromResult(user == User && password == Password);
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Waits up to five seconds for the server to end, and ignores the exception a cancelled or
        // failed task raises. The token source is disposed only afterwards, as the server uses its
        // token until then.
        try { _running.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}

/// <summary>Accepts connections and never says a word: a mail server that hangs before its greeting.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _clients = new();
    private readonly Task _loop;

    public SilentServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(async () =>
        {
            try
            {
                // Has no exit of its own: stopping the listener makes the pending accept throw,
                // and the catch below ends the task quietly.
                while (true)
                {
                    var c = await _listener.AcceptTcpClientAsync();
                    // Keeps a reference so that the connection stays open until Dispose; a closed
                    // one would end the client's wait early.
                    lock (_clients) _clients.Add(c);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
    }

    public int Port { get; }

    public void Dispose()
    {
        // The listener stops first so that no more clients are accepted, then the open ones are
        // closed. The lock is needed because the loop may still be adding its last client.
        _listener.Stop();
        lock (_clients) foreach (var c in _clients) c.Dispose();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}

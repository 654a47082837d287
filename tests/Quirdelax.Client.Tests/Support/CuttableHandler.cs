/*
 * Stands between an HTTP client and the loopback server so that tests can break a long-lived
 * response midway. SendAsync records the request, forwards it and swaps the reply's body for a
 * CuttableStream, which it keeps in a list. CutAll cancels those streams, and a read waiting on
 * one then fails with an IOException. Requests and cuts may come from different threads, so both
 * lists are locked while they change.
 */
using System.Net;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// The network as the push stream meets it: forwards to the loopback server, records each request's address and
/// headers, and can cut every open response as a dropped connection would.
/// </summary>
public sealed class CuttableHandler() : DelegatingHandler(new HttpClientHandler())
{
    private readonly List<CuttableStream> open = [];

    /// <summary>
    /// Authorization and LastEventId are null when the request lacks that header.
    /// </summary>
    public sealed record Sent(Uri Address, string? Authorization, string? LastEventId);

    public List<Sent> Requests { get; } = [];

    /// <summary>The status the next requests get without reaching the server; null forwards them.</summary>
    public HttpStatusCode? Refuse { get; set; }

    /// <summary>
    /// Only responses already open are cut; a reconnect afterwards gets a fresh stream that works.
    /// </summary>
    public void CutAll()
    {
        lock (open)
        {
            foreach (var stream in open) stream.Cut();
            open.Clear();
        }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Recorded before the refusal check, so refused attempts are listed too. Single throws if
        // Last-Event-ID carries more than one value.
        lock (Requests)
            Requests.Add(new Sent(request.RequestUri!, request.Headers.Authorization?.ToString(),
                request.Headers.TryGetValues("Last-Event-ID", out var ids) ? ids.Single() : null));
        if (Refuse is { } status) return new HttpResponseMessage(status);
        var response = await base.SendAsync(request, cancellationToken);
        var stream = new CuttableStream(await response.Content.ReadAsStreamAsync(cancellationToken));
        lock (open) open.Add(stream);
        var content = new StreamContent(stream);
        // The new content starts without the old one's headers, so the content type would be lost
        // without this copy.
        foreach (var header in response.Content.Headers) content.Headers.TryAddWithoutValidation(header.Key, header.Value);
        response.Content = content;
        return response;
    }

    private sealed class CuttableStream(Stream inner) : Stream
    {
        /// <summary>
        /// Stays cancelled once cut, so later reads fail as well as the one in progress.
        /// </summary>
        private readonly CancellationTokenSource cut = new();

        public void Cut() => cut.Cancel();

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Ends the read on whichever comes first, the caller's cancellation or the cut.
            using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, cut.Token);
            try
            {
                return await inner.ReadAsync(buffer, either.Token);
            }
            catch (OperationCanceledException) when (cut.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
            {
                // Reached only when the cut alone ended the read. If the caller cancelled, the
                // OperationCanceledException passes through, so a deliberate stop doesn't look
                // like a lost connection.
                throw new IOException("The connection was cut");
            }
        }

        /// <summary>
        /// The array overloads go through the Memory one, so a cut reaches them too.
        /// </summary>
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer, offset, count, default).GetAwaiter().GetResult();

        protected override void Dispose(bool disposing)
        {
            // Closes the server's response stream along with the wrapper.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

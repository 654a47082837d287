using System.Net;
using System.Text;

namespace Quirdelax.Client.Tests.Support;

/// <summary>The HTTP boundary: records every request (method, address, body) and either forwards it or answers it itself.</summary>
public sealed class RecordingHandler : DelegatingHandler
{
    public sealed record Sent(string Method, Uri Address, string? Body);

    private readonly Func<HttpRequestMessage, Task<HttpResponseMessage>>? answer;

    /// <summary>Forwards to the network (the real server over loopback).</summary>
    public RecordingHandler() : base(new HttpClientHandler()) { }

    /// <summary>Answers every request with <paramref name="answer"/> (failure injection).</summary>
    public RecordingHandler(Func<HttpRequestMessage, Task<HttpResponseMessage>> answer) : base(new HttpClientHandler()) => this.answer = answer;

    public List<Sent> Requests { get; } = [];

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
        lock (Requests) Requests.Add(new Sent(request.Method.Method, request.RequestUri!, body));
        return answer is null ? await base.SendAsync(request, cancellationToken) : await answer(request);
    }

    public static HttpResponseMessage Reply(HttpStatusCode status, string body) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
}

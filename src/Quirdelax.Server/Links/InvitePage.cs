using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Quirdelax.Server.Links;

/// <summary>
/// What a browser shows for an invite link (the place short links lead): how to take the invite into the game.
/// In the reader's language when it is one of the game's; every piece of the address is encoded before it is shown.
/// </summary>
public static class InvitePage
{
    private sealed record Texts(string Title, string Lead, string Open, string Paste, string Command);

    private static readonly Dictionary<string, Texts> ByLanguage = new()
    {
        ["en"] = new("You are invited to Quirdelax", "A friend wants to play Quirdelax with you.", "Open in Quirdelax",
            "In the game, open New game and press Paste invite with this link copied:", "Or start the game with the link:"),
        ["es"] = new("Te invitaron a Quirdelax", "Un amigo quiere jugar Quirdelax contigo.", "Abrir en Quirdelax",
            "En el juego, abre Nueva partida y pulsa Pegar invitación con este enlace copiado:", "O inicia el juego con el enlace:"),
        ["pt"] = new("Você foi convidado para o Quirdelax", "Um amigo quer jogar Quirdelax com você.", "Abrir no Quirdelax",
            "No jogo, abra Novo jogo e toque em Colar convite com este link copiado:", "Ou inicie o jogo com o link:"),
    };

    /// <param name="root">The server's public address: the link shown is on it whatever Host the request named.</param>
    public static IResult Render(HttpRequest request, string root)
    {
        if (!request.Query.ContainsKey(GameLanguages.InviteFriendKey)) return Results.NotFound();
        var texts = ByLanguage[Language(request.Headers.AcceptLanguage.ToString())];
        var invite = $"{root}{request.Path}{request.QueryString}";
        var link = WebUtility.HtmlEncode(invite);
        // An installed game takes its own scheme from the browser; without one the two ways below remain.
        var gameLink = WebUtility.HtmlEncode(InviteScheme.ToGameLink(new Uri(invite)));
        var html = new StringBuilder()
            .Append("<!doctype html><html><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">")
            .Append("<title>").Append(WebUtility.HtmlEncode(texts.Title)).Append("</title>")
            .Append("<style>body{font-family:sans-serif;background:#EAF6F8;color:#243B4A;max-width:34em;margin:3em auto;padding:0 1em}")
            .Append("h1{color:#00C0FA}a.open{display:inline-block;background:#00C0FA;color:#fff;border-radius:12px;padding:.6em 1.2em;text-decoration:none;font-weight:bold}code{display:block;background:#fff;border-radius:12px;padding:.8em;word-break:break-all}</style></head><body>")
            .Append("<h1>").Append(WebUtility.HtmlEncode(texts.Title)).Append("</h1>")
            .Append("<p>").Append(WebUtility.HtmlEncode(texts.Lead)).Append("</p>")
            .Append("<p><a class=\"open\" href=\"").Append(gameLink).Append("\">").Append(WebUtility.HtmlEncode(texts.Open)).Append("</a></p>")
            .Append("<p>").Append(WebUtility.HtmlEncode(texts.Paste)).Append("</p><code>").Append(link).Append("</code>")
            .Append("<p>").Append(WebUtility.HtmlEncode(texts.Command)).Append("</p><code>quirdelax \"").Append(link).Append("\"</code>")
            .Append("</body></html>");
        return Results.Content(html.ToString(), "text/html; charset=utf-8");
    }

    /// <summary>The first of the reader's languages the page has, else English.</summary>
    private static string Language(string acceptLanguage)
    {
        foreach (var part in acceptLanguage.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var tag = part.Split(';')[0].Split('-')[0].ToLowerInvariant();
            if (ByLanguage.ContainsKey(tag)) return tag;
        }
        return "en";
    }
}

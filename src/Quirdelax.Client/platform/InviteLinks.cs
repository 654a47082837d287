namespace Quirdelax.Client.Platform;

/// <summary>The invite links: the deep link that names the inviting player, the request that shortens it, and how a received link's query reads.</summary>
public static class InviteLinks
{
    public const string ADD_FRIEND = GameLanguages.InviteFriendKey;

    // The product's store identities; the stores' apps open invite links with them.
    public const string AndroidPackageName = "com.quirdelax.game";
    public const string AppStoreId = "6450000000";
    public const string IosBundleId = "com.quirdelax.game";

    /// <summary>The host invite links live on: the game server's own address.</summary>
    private static string Root(string mainApiUrl) => new Uri(mainApiUrl).GetLeftPart(UriPartial.Authority);

    /// <summary>"https://host/?addFriend=ID": the link the invited player's game gets back.</summary>
    public static string DeepLink(string mainApiUrl, string playerId) => Root(mainApiUrl) + "/?" + ADD_FRIEND + "=" + playerId;

    /// <summary>The shortening request for an invite; the deep link stands in the prefix as it is, unescaped.</summary>
    public static DynamicLinkRequest Request(string mainApiUrl, string playerId)
    {
        var deep = DeepLink(mainApiUrl, playerId);
        var prefix = Root(mainApiUrl) + "/?link=" + deep + "&apn=" + AndroidPackageName + "&amv=125" + "&isi=" + AppStoreId
            + "&ibi=" + IosBundleId + "&imv=1.2.6";
        return new DynamicLinkRequest(deep, prefix, AndroidPackageName, IosBundleId, ShortPath: true);
    }

    /// <summary>
    /// The query of <paramref name="url"/> as keys and values, in order of first appearance; pieces split at "&amp;"
    /// and ";", a key given twice has its values joined with ",", and nothing is percent-decoded.
    /// </summary>
    public static OrderedDictionary<string, string> DecodeQueryParameters(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var result = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var query = QueryOf(url.OriginalString); // as written: Uri.Query would unescape some characters
        var grouped = new OrderedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var piece in query.TrimStart('?').Split(['&', ';'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split('=', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var value = parts.Length switch { 1 => "", 2 => parts[1], _ => string.Join("=", parts[1..]) };
            if (!grouped.TryGetValue(parts[0], out var values)) grouped.Add(parts[0], values = []);
            values.Add(value);
        }
        foreach (var (key, values) in grouped) result.Add(key, string.Join(",", values));
        return result;
    }

    private static string QueryOf(string text)
    {
        var start = text.IndexOf('?');
        if (start < 0) return "";
        var end = text.IndexOf('#', start);
        return end < 0 ? text[start..] : text[start..end];
    }
}

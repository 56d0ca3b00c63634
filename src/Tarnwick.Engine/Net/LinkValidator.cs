using System.Text.RegularExpressions;

namespace Tarnwick.Engine;

/// <summary>
/// Decides which links may be opened: web addresses (http, https) with a proper host and no
/// user name, and store links "market://details?id=" followed by an application id. Links
/// come from downloads and settings, so anything else is refused. What is handed on is the
/// parsed address with every character that may not stand unescaped percent-encoded, so the
/// handler never sees a quote, a bracket or a pipe.
/// </summary>
public static partial class LinkValidator
{
    public const string StorePrefix = "market://details?id=";
    public const int MaxLength = 2048;

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex ApplicationIdPattern();

    public static bool IsApplicationId(string id) => id.Length <= 255 && ApplicationIdPattern().IsMatch(id);

    /// <summary>Null when <paramref name="url"/> may be opened, else why not.</summary>
    public static string? Check(string? url) => Prepare(url, out _);

    /// <summary>
    /// Null when <paramref name="url"/> may be opened, with the form to hand to the system in
    /// <paramref name="handed"/> (escaped where needed); else why not, and <paramref name="handed"/> is empty.
    /// </summary>
    public static string? Prepare(string? url, out string handed)
    {
        handed = "";
        if (string.IsNullOrEmpty(url)) return "the link is empty";
        if (url.Length > MaxLength) return $"the link is longer than {MaxLength} characters";
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return "the link holds blanks or control characters";
        if (url.StartsWith(StorePrefix, StringComparison.Ordinal))
        {
            if (!IsApplicationId(url[StorePrefix.Length..])) return "the store link does not end in an application id";
            handed = url;
            return null;
        }
        // The address parser reads a backslash as a slash: the link would open somewhere else than it says.
        if (url.Contains('\\')) return "the link holds a backslash";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "the link is not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return $"links with the scheme '{uri.Scheme}' are not opened";
        if (uri.UserInfo.Length > 0) return "the link carries a user name";
        if (uri.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6) || uri.Host.Length == 0)
            return "the link has no proper host";
        var escaped = uri.AbsoluteUri;
        if (escaped.Length > MaxLength) return $"the escaped link is longer than {MaxLength} characters";
        foreach (var ch in escaped)
            if (!IsUrlCharacter(ch)) return "the link holds characters that cannot be escaped";
        handed = escaped;
        return null;
    }

    // What may stand unescaped in an address: unreserved and reserved characters, and '%' of an escape.
    private static bool IsUrlCharacter(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' ||
        "-._~:/?#[]@!$&'()*+,;=%".Contains(c);
}

using System.Text.RegularExpressions;

namespace Tarnwick.Engine;

/// <summary>
/// Decides which links may be opened: web addresses (http, https) with a proper host and no
/// user name, and store links "market://details?id=" followed by an application id. Links
/// come from downloads and settings, so anything else is refused.
/// </summary>
public static partial class LinkValidator
{
    public const string StorePrefix = "market://details?id=";
    public const int MaxLength = 2048;

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex ApplicationIdPattern();

    public static bool IsApplicationId(string id) => id.Length <= 255 && ApplicationIdPattern().IsMatch(id);

    /// <summary>Null when <paramref name="url"/> may be opened, else why not.</summary>
    public static string? Check(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "the link is empty";
        if (url.Length > MaxLength) return $"the link is longer than {MaxLength} characters";
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return "the link holds blanks or control characters";
        if (url.StartsWith(StorePrefix, StringComparison.Ordinal))
            return IsApplicationId(url[StorePrefix.Length..]) ? null : "the store link does not end in an application id";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "the link is not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return $"links with the scheme '{uri.Scheme}' are not opened";
        if (uri.UserInfo.Length > 0) return "the link carries a user name";
        if (uri.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6) || uri.Host.Length == 0)
            return "the link has no proper host";
        return null;
    }
}

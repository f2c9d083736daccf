using System.Net;

namespace Tessera.Game.Platform.Backend;

/// <summary>
/// The game server's address as the player sets it: empty for the service inside the game, else an absolute http
/// or https address. Plain http is taken only for this computer (a loopback host): anywhere else the install's
/// secret and tickets would cross the network readable by anyone on the way.
/// </summary>
public static class BackendAddress
{
    /// <summary>The preferences key of the setting.</summary>
    public const string PreferenceKey = "GameServerAddress";

    /// <summary>The longest address taken.</summary>
    public const int MaxLength = 300;

    /// <summary>
    /// Reads a typed or stored address. True with a null <paramref name="address"/> for an empty text (the service
    /// in the game); false with the reason, in words for the player, when it cannot be used.
    /// </summary>
    public static bool TryParse(string? text, out Uri? address, out string problem)
    {
        address = null;
        problem = "";
        var trimmed = (text ?? "").Trim();
        if (trimmed.Length == 0) return true;
        if (trimmed.Length > MaxLength) return Refuse($"An address is at most {MaxLength} characters.", out problem);
        if (trimmed.Any(char.IsControl)) return Refuse("An address holds no control characters.", out problem);
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            return Refuse("Type an address such as https://scores.example.org, or leave it empty.", out problem);
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            return Refuse("An address names only the server: no user name, query or fragment.", out problem);
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
            return Refuse("A server on another computer needs https://.", out problem);
        // The endpoints are resolved below the address's path, so it ends in a slash.
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        address = new UriBuilder(uri.Scheme, uri.Host, uri.Port, path).Uri;
        return true;
    }

    /// <summary>Whether the host is this computer: localhost or a loopback address.</summary>
    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private static bool Refuse(string why, out string problem)
    {
        problem = why;
        return false;
    }
}

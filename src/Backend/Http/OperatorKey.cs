using System.Security.Cryptography;
using System.Text;

namespace Tessera.Backend.Http;

/// <summary>
/// The operator key that opens the analytics summary, from configuration only: none configured means the summary
/// is refused to everyone. Only its hash is held; a presented key is compared in fixed time. Never logged.
/// </summary>
internal sealed class OperatorKey
{
    public const string Header = "X-Operator-Key";
    public const int MinLength = 32;

    private readonly byte[]? _hash;

    public OperatorKey(string? configured)
    {
        if (string.IsNullOrEmpty(configured)) return;
        if (configured.Length < MinLength || configured.Any(char.IsWhiteSpace))
            throw new BackendStartException(
                $"Backend:OperatorKey must be at least {MinLength} characters with no blanks (for example the output of `openssl rand -base64 32`).");
        _hash = Hash(configured);
    }

    /// <summary>Refuses the request unless it carries the configured key.</summary>
    public void Check(HttpRequest request, ILogger log)
    {
        if (_hash is null)
            throw new HttpRefusedException(StatusCodes.Status403Forbidden, "forbidden", "The summary is off.",
                "This server has no operator key configured (Backend:OperatorKey), so it shows no summary.");
        var presented = request.Headers[Header].ToString();
        if (presented.Length == 0)
            throw new HttpRefusedException(StatusCodes.Status401Unauthorized, "unauthenticated", "No operator key.",
                $"The summary needs the operator key in the {Header} header.");
        if (!CryptographicOperations.FixedTimeEquals(Hash(presented), _hash))
        {
            log.LogWarning("Refused an analytics summary to {Address}: the operator key does not match",
                request.HttpContext.Connection.RemoteIpAddress);
            throw new HttpRefusedException(StatusCodes.Status401Unauthorized, "unauthenticated", "Wrong operator key.",
                "The operator key does not match this server's.");
        }
    }

    private static byte[] Hash(string key) => SHA256.HashData(Encoding.UTF8.GetBytes(key));
}

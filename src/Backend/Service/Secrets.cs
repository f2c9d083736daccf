using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tessera.Backend.Service;

/// <summary>
/// Makes tickets and player identifiers, and hashes what the service must recognise but never keep: install
/// secrets and tickets. Both are long random values, so one SHA-256 is the right hash (a slow password hash buys
/// nothing against a guess that has 2^128 tries to make).
/// </summary>
public static class Secrets
{
    public const int MinSecretLength = 32;
    public const int MaxSecretLength = 128;
    public const int MaxDeviceIdLength = 128;

    /// <summary>The length of a ticket: 32 random bytes in base64url without padding.</summary>
    public const int TicketLength = 43;

    public static string NewTicket() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static byte[] Hash(string value) => SHA256.HashData(Encoding.UTF8.GetBytes(value));

    public static bool Matches(string value, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(Hash(value), storedHash);

    /// <summary>Whether a text can be a ticket this service made; anything else is refused before any lookup.</summary>
    public static bool LooksLikeTicket(string? ticket) =>
        ticket is { Length: TicketLength } && ticket.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public static bool IsValidDeviceId(string? deviceId) =>
        deviceId is { Length: > 0 and <= MaxDeviceIdLength } &&
        deviceId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':');

    public static bool IsValidSecret(string? secret) =>
        secret is { Length: >= MinSecretLength and <= MaxSecretLength } &&
        secret.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '+' or '/' or '=');
}

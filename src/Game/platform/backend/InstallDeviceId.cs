using System.Security.Cryptography;
using System.Text;

namespace Tessera.Game.Platform.Backend;

/// <summary>
/// The device identifier the service is sent: the platform's, tagged with a digest of this install's secret.
/// The platform's identifier is the same for every user and every reinstall on one machine, while the secret
/// belongs to one data folder; without the tag a second install could never log in (its secret is not the
/// account's). With it each install has its own account, and none can reach another's.
/// </summary>
public static class InstallDeviceId
{
    private const int TagLength = 16;

    public static string For(string deviceId, string secret)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        ArgumentNullException.ThrowIfNull(secret);
        // A digest, not the secret: the service (and its logs) must never learn the secret from the identifier.
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("tessera-install:" + secret));
        var tag = Convert.ToHexStringLower(digest)[..TagLength];
        return deviceId.Length == 0 ? tag : deviceId + "." + tag;
    }
}

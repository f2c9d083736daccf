namespace Tessera.Backend.Service;

/// <summary>A log-in: the install's device identifier and the random secret the install made for itself.</summary>
/// <param name="DeviceId">1 to 128 letters, digits and <c>-_.:</c>; the game sends a keyed hash of the machine id.</param>
/// <param name="Secret">32 to 128 characters of base64, base64url or hex, made at random once per install.</param>
public sealed record LoginRequest(string? DeviceId, string? Secret);

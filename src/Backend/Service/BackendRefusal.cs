namespace Tessera.Backend.Service;

/// <summary>Why the service refused a request; the HTTP layer maps each to one status.</summary>
public enum BackendRefusal
{
    /// <summary>The request itself is wrong: a missing field, a value out of range, a name that breaks the rules (400).</summary>
    Invalid,
    /// <summary>No valid ticket, an expired one, or a secret that does not match the device's account (401).</summary>
    Unauthenticated,
    /// <summary>The display name belongs to another player (409).</summary>
    NameTaken,
    /// <summary>The database cannot be used right now: busy, missing or failing (503).</summary>
    Unavailable,
}

namespace Tessera.Game.Platform;

/// <summary>Why a request to the game backend did not succeed.</summary>
public enum BackendErrorKind
{
    /// <summary>Refused before anything was sent: no login has succeeded in this run.</summary>
    NotLoggedIn,

    /// <summary>No answer: the service could not be reached, or did not answer in time.</summary>
    Unreachable,

    /// <summary>The service answered, but with a fault of its own or something that could not be read.</summary>
    ServiceFault,

    /// <summary>The service refused the request as wrong: a name that breaks the rules, a value out of range.</summary>
    Invalid,

    /// <summary>The service did not accept who the game said it was (an expired ticket, a secret that does not match).</summary>
    Unauthorized,

    /// <summary>The display name belongs to another player.</summary>
    NameTaken,

    /// <summary>Too many requests in a short time: the service asks the game to wait.</summary>
    TooFrequent,
}

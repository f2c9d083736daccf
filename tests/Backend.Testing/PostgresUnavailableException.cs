namespace Tessera.Backend.Testing;

/// <summary>The throw-away PostgreSQL cluster could not be made or started; the message says why and what to install.</summary>
public sealed class PostgresUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

using System.Text.Json;
using System.Text.Json.Serialization;
using Tessera.Backend.Service;

namespace Tessera.Backend.Http;

/// <summary>
/// The wire format: camelCase JSON, made at build time. Every constructor parameter must be present, so a body
/// missing a field (a statistic without its value) is refused rather than read as zero, and a number must be a
/// JSON number, not a text holding one.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, RespectRequiredConstructorParameters = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(LoginAnswer))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameAnswer))]
[JsonSerializable(typeof(StatisticsRequest))]
[JsonSerializable(typeof(StatisticsAnswer))]
[JsonSerializable(typeof(LeaderboardAnswer))]
[JsonSerializable(typeof(HealthAnswer))]
public sealed partial class BackendJsonContext : JsonSerializerContext;

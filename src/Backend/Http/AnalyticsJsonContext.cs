using System.Text.Json;
using System.Text.Json.Serialization;
using Tessera.Backend.Service;

namespace Tessera.Backend.Http;

/// <summary>
/// The analytics wire format: as <see cref="BackendJsonContext"/>, and a parameter named twice in one event is
/// refused rather than read as its last value.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, RespectRequiredConstructorParameters = true,
    NumberHandling = JsonNumberHandling.Strict, AllowDuplicateProperties = false,
    Converters = [typeof(EventValueJsonConverter)])]
[JsonSerializable(typeof(EventBatchRequest))]
[JsonSerializable(typeof(EventBatchAnswer))]
[JsonSerializable(typeof(EventSummaryAnswer))]
public sealed partial class AnalyticsJsonContext : JsonSerializerContext;

using System.Text.Json;
using System.Text.Json.Serialization;
using Tessera.Backend.Service;

namespace Tessera.Backend.Http;

/// <summary>
/// An analytics value on the wire is a bare JSON number or true/false; what it must be is the catalog's to say.
/// A number is kept as written: "12" is whole, "12.0" and "1e3" are not. Anything else is a malformed body.
/// </summary>
internal sealed class EventValueJsonConverter : JsonConverter<EventValue>
{
    public override EventValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.True => EventValue.Of(true),
            JsonTokenType.False => EventValue.Of(false),
            JsonTokenType.Number when reader.TryGetInt32(out var whole) => EventValue.Of(whole),
            JsonTokenType.Number when reader.TryGetDouble(out var number) => EventValue.Of(number),
            _ => throw new JsonException("An event parameter must be a number, true or false."),
        };

    public override void Write(Utf8JsonWriter writer, EventValue value, JsonSerializerOptions options)
    {
        switch (value.Kind)
        {
            case EventValueKind.Whole:
                writer.WriteNumberValue((int)value.Number);
                break;
            case EventValueKind.Number:
                writer.WriteNumberValue(value.Number);
                break;
            default:
                writer.WriteBooleanValue(value.Flag);
                break;
        }
    }
}

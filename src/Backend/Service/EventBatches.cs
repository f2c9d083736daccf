using System.Buffers;
using System.Text;
using System.Text.Json;
using Tessera.Backend.Store;

namespace Tessera.Backend.Service;

/// <summary>
/// Checks an event batch against <see cref="AnalyticsCatalog"/> and writes each event's parameters as the
/// JSON the store keeps: every parameter of the event present, none other, each of its type. The first fault
/// refuses the whole batch, with the event's place and what was wrong.
/// </summary>
internal static class EventBatches
{
    public static bool IsValidBatchId(string? id) =>
        id is { Length: > 0 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The batch's events as stored, or the reason it is refused.</summary>
    public static IReadOnlyList<StoredEvent> Check(EventBatchRequest request, int maxEvents)
    {
        if (!IsValidBatchId(request.BatchId))
            throw Invalid("batchId must be 1 to 64 letters, digits, '-' or '_'.");
        if (request.Events is not { Count: > 0 } events || events.Count > maxEvents)
            throw Invalid($"events must hold 1 to {maxEvents} events.");
        var stored = new StoredEvent[events.Count];
        var buffer = new ArrayBufferWriter<byte>(256);
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i] ?? throw Invalid($"Event {i} is missing.");
            if (e.Name is null || !AnalyticsCatalog.Events.TryGetValue(e.Name, out var known))
                throw Invalid($"Event {i} has a name the game does not send{(e.Name is null ? "" : $" (\"{Printable(e.Name)}\")")}.");
            stored[i] = new StoredEvent(e.Name, Parameters(i, e, known, buffer));
        }
        return stored;
    }

    private static string Parameters(int index, AnalyticsEvent e, IReadOnlyList<(string Name, EventParameterType Type)> known,
        ArrayBufferWriter<byte> buffer)
    {
        var sent = e.Parameters ?? new Dictionary<string, EventValue>();
        foreach (var name in sent.Keys)
        {
            if (!known.Any(p => p.Name == name))
                throw Invalid($"Event {index} (\"{e.Name}\") has no parameter \"{Printable(name)}\".");
        }
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (name, type) in known)
            {
                if (!sent.TryGetValue(name, out var value))
                    throw Invalid($"Event {index} (\"{e.Name}\") lacks its parameter \"{name}\".");
                Write(json, index, e.Name!, name, type, value);
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Write(Utf8JsonWriter json, int index, string eventName, string name, EventParameterType type, EventValue value)
    {
        switch (type)
        {
            case EventParameterType.Int when value.Kind == EventValueKind.Whole && value.Number is >= 0 and <= int.MaxValue
                                             && Math.Floor(value.Number) == value.Number:
                json.WriteNumber(name, (int)value.Number);
                return;
            case EventParameterType.Float when value.Kind != EventValueKind.Flag && double.IsFinite(value.Number) && value.Number >= 0:
                json.WriteNumber(name, value.Number);
                return;
            case EventParameterType.Bool when value.Kind == EventValueKind.Flag:
                json.WriteBoolean(name, value.Flag);
                return;
        }
        var wanted = type switch
        {
            EventParameterType.Int => "a whole number from 0 to 2147483647",
            EventParameterType.Float => "a number from 0 up",
            _ => "true or false",
        };
        throw Invalid($"Event {index} (\"{eventName}\"): \"{name}\" must be {wanted}.");
    }

    // A name that is not the game's is quoted back to help the sender, cut short and without control characters.
    private static string Printable(string text)
    {
        var cut = text.Length > 40 ? text[..40] + "…" : text;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    private static BackendRefusedException Invalid(string detail) => new(BackendRefusal.Invalid, detail);
}

/*
 * Turns a request body into a typed object in three steps: check the headers, copy the stream into
 * a bounded buffer, then deserialize it with the caller's type metadata. Refusals leave as
 * HttpRefusedException, which Problems.For can turn into a response.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http.Features;

namespace Tessera.Backend.Http;

/// <summary>
/// Reads a request's JSON body within the size limit: anything but JSON is refused (415), anything larger (413),
/// anything that is not the expected object (400), each before the service sees it.
/// </summary>
internal static class JsonBody
{
    public static async Task<T> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type, int maxBytes,
        CancellationToken cancellation) where T : class
    {
        if (!request.HasJsonContentType())
            throw new HttpRefusedException(StatusCodes.Status415UnsupportedMediaType, "not-json",
                "The body must be JSON.", "Send the body as application/json.");
        // ContentLength is null when the client declares no length, as with a chunked body; the
        // comparison is then false and the counted read below enforces the limit.
        if (request.ContentLength > maxBytes) throw TooLarge(maxBytes);

        var sizeFeature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The server makes this limit read-only once reading has begun, and setting it then would
        // throw.
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = maxBytes;

        // The spare byte tells a full body from an oversized one: with maxBytes 1024, a body of
        // 1024 bytes passes, while byte 1025 ends the loop and is refused with the rest unread.
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        try
        {
            int read;
            while (length < buffer.Length &&
                   (read = await request.Body.ReadAsync(buffer.AsMemory(length), cancellation).ConfigureAwait(false)) > 0)
            {
                length += read;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw TooLarge(maxBytes);
        }
        if (length > maxBytes) throw TooLarge(maxBytes);

        try
        {
            // Only the JSON literal null deserializes to null here; an empty body throws
            // JsonException instead, and both end as 400.
            return JsonSerializer.Deserialize(buffer.AsSpan(0, length), type)
                ?? throw WrongShape("The body must be a JSON object.");
        }
        catch (JsonException e)
        {
            var where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}";
            throw WrongShape($"The body is not a JSON object of the expected shape{where}.");
        }
    }

    private static HttpRefusedException TooLarge(int maxBytes) =>
        new(StatusCodes.Status413PayloadTooLarge, "too-large", "The body is too large.",
            $"A request body may hold at most {maxBytes} bytes.");

    private static HttpRefusedException WrongShape(string detail) =>
        new(StatusCodes.Status400BadRequest, "malformed", "The body cannot be read.", detail);
}

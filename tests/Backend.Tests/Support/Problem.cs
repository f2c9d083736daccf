using System.Net;
using System.Text.Json;

namespace Backend.Tests.Support;

/// <summary>A refusal as it arrives: status, media type and the problem's four fields.</summary>
public sealed record Problem(HttpStatusCode Status, string? MediaType, string? Type, string? Title, int? StatusField, string? Detail)
{
    public static async Task<Problem> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;
        string? Field(string name) => root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        int? status = root.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetInt32() : null;
        return new Problem(response.StatusCode, response.Content.Headers.ContentType?.MediaType, Field("type"), Field("title"), status, Field("detail"));
    }

    /// <summary>Checks the one shape every refusal has, and gives the detail back for more checks.</summary>
    public string ShouldBe(HttpStatusCode status)
    {
        Assert.Equal(status, Status);
        Assert.Equal("application/problem+json", MediaType);
        Assert.StartsWith("urn:tessera:problem:", Type);
        Assert.False(string.IsNullOrWhiteSpace(Title));
        Assert.Equal((int)status, StatusField);
        Assert.False(string.IsNullOrWhiteSpace(Detail));
        return Detail!;
    }
}

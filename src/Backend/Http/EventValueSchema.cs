using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;
using Tessera.Backend.Service;

namespace Tessera.Backend.Http;

/// <summary>The OpenAPI document shows an analytics value as it is written, a bare number or true/false, not as the struct that holds it.</summary>
internal static class EventValueSchema
{
    public static Task Apply(OpenApiSchema schema, OpenApiSchemaTransformerContext context, CancellationToken cancellation)
    {
        if (context.JsonTypeInfo.Type != typeof(EventValue)) return Task.CompletedTask;
        schema.Type = JsonSchemaType.Number | JsonSchemaType.Boolean;
        schema.Properties?.Clear();
        schema.Pattern = null;
        schema.Format = null;
        schema.Description = "A parameter's value: a number (whole for levels and counts) or true/false.";
        return Task.CompletedTask;
    }
}

/*
 * Builds the problem details for refusals and delivers them by two routes. Endpoint code gets an
 * IResult from Result or a For overload, which the framework runs later, while WriteAsync writes
 * to the response at once. Both routes go through Make, so a refusal has the same fields either
 * way.
 */
using Microsoft.AspNetCore.Mvc;
using Tessera.Backend.Service;

namespace Tessera.Backend.Http;

/// <summary>The one shape of every refusal: <c>application/problem+json</c> with type, title, status and detail.</summary>
internal static class Problems
{
    /// <summary>Problem types are this prefix and a short name (for example <c>urn:tessera:problem:name-taken</c>).</summary>
    public const string TypePrefix = "urn:tessera:problem:";

    public static ProblemDetails Make(int status, string slug, string title, string detail) => new()
    {
        Type = TypePrefix + slug,
        Title = title,
        Status = status,
        Detail = detail,
    };

    /// <summary>
    /// The last arm takes Unavailable and also any reason without an arm of its own, so a new
    /// BackendRefusal value is answered with 503 until it is mapped here.
    /// </summary>
    public static IResult For(BackendRefusedException refusal) => refusal.Reason switch
    {
        BackendRefusal.Invalid => Result(StatusCodes.Status400BadRequest, "invalid-request", "The request is not valid.", refusal.Detail),
        BackendRefusal.Unauthenticated => Result(StatusCodes.Status401Unauthorized, "unauthenticated", "Not logged in.", refusal.Detail),
        BackendRefusal.NameTaken => Result(StatusCodes.Status409Conflict, "name-taken", "The display name is taken.", refusal.Detail),
        _ => Result(StatusCodes.Status503ServiceUnavailable, "unavailable", "The service cannot store or read players now.", refusal.Detail),
    };

    /// <summary>
    /// Message is the detail, because HttpRefusedException passes its detail to the base
    /// constructor.
    /// </summary>
    public static IResult For(HttpRefusedException refusal) =>
        Result(refusal.Status, refusal.Slug, refusal.Title, refusal.Message);

    public static IResult Result(int status, string slug, string title, string detail)
    {
        var problem = Make(status, slug, title, detail);
        return Results.Problem(problem);
    }

    /// <summary>Writes a problem straight to a response, for the middleware that answers outside any endpoint.</summary>
    public static async Task WriteAsync(HttpContext context, int status, string slug, string title, string detail)
    {
        // The problem details service does not copy the status from the problem to the response,
        // so it is set here, before the body starts and the headers are sent.
        context.Response.StatusCode = status;
        var problems = context.RequestServices.GetRequiredService<IProblemDetailsService>();
        await problems.WriteAsync(new ProblemDetailsContext
        {
            HttpContext = context,
            ProblemDetails = Make(status, slug, title, detail),
        });
    }
}

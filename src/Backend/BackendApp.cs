/*
 * Assembles the web application in one pass: settings are read and checked, the store is opened,
 * services are registered, then the middleware and routes are added. Everything that can stop the
 * start, such as bad limits or an unusable database, is raised before the application is built.
 * The store opened here is shared by the whole process through the container. The middleware order
 * matters, since each stage relies on what earlier ones put on the request. The returned
 * application is not yet running; the caller starts it.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Tessera.Backend.Http;
using Tessera.Backend.Service;
using Tessera.Backend.Store;

namespace Tessera.Backend;

/// <summary>Builds the game backend's web application: the store, the service, limits, problem answers, the /v1 API.</summary>
public static class BackendApp
{
    /// <summary>
    /// The application, configured from appsettings.json beside the program, then the usual overrides (environment
    /// variables, command-line arguments); <paramref name="configure"/> may change the builder before anything is made
    /// (tests put in their own database, server or clock). Throws <see cref="BackendStartException"/> when the
    /// database cannot be used.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // appsettings.json sits beside the program, wherever it is started from.
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Runs before the configuration is read, so settings added by the callback count in the
        // checks below, and services it registers are in place before the defaults.
        configure?.Invoke(builder);

        var section = builder.Configuration.GetSection("Backend");
        var server = section.Get<BackendServerOptions>() ?? new BackendServerOptions();
        var rules = section.Get<BackendOptions>() ?? new BackendOptions();
        if (server.MaxBodyBytes < 256) throw new BackendStartException("Backend:MaxBodyBytes must be at least 256.");
        // Keeps the batch limit from falling below the general one: with the defaults, 32768
        // against 4096.
        if (server.MaxEventBatchBytes < server.MaxBodyBytes)
            throw new BackendStartException("Backend:MaxEventBatchBytes must be at least Backend:MaxBodyBytes.");
        // Must be built before the setting is blanked on the next statement, since it takes the
        // key's text.
        var operatorKey = new OperatorKey(server.OperatorKey);
        // The options are handed to every endpoint; from here on only the key's hash is held.
        server.OperatorKey = "";

        // Null when no proxy is configured; the forwarded-headers middleware is then left out
        // altogether.
        var forwarded = server.TrustedProxies.Length > 0 ? TrustedProxies.Options(server.TrustedProxies) : null;
        var (store, database) = BackendStore.Open(server);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // The server-wide limit is the general one; the event route passes its own, larger
            // limit to its body reader.
            kestrel.Limits.MaxRequestBodySize = server.MaxBodyBytes;
            kestrel.AddServerHeader = false;
        });
        var services = builder.Services;
        services.AddSingleton(server);
        services.AddSingleton(operatorKey);
        // Registered through a factory because the container disposes what its factories return,
        // but not instances handed to it ready-made. The store is therefore closed with the
        // application if it is disposable.
        services.AddSingleton(_ => store);
        // Only some stores can count log-ins across servers. The same test is passed to the rate
        // limiter's set-up below, so the two must stay in step.
        if (store is ISharedLoginLimit shared) services.AddSingleton(shared);
        // TryAdd leaves a clock registered by the callback in place.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(sp => new BackendService(sp.GetRequiredService<IPlayerStore>(), rules,
            sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<ILogger<BackendService>>()));
        services.AddProblemDetails();
        services.ConfigureHttpJsonOptions(json =>
        {
            // Resolvers are asked in order and the first that knows a type wins, so the generated
            // contexts come ahead of the default one and their stricter settings apply.
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, BackendJsonContext.Default);
            json.SerializerOptions.TypeInfoResolverChain.Insert(1, AnalyticsJsonContext.Default);
        });
        // The core of authentication only: tickets need no cookies, so no data-protection keys are made.
        services.AddWebEncoders();
        services.AddAuthenticationCore(options => options.DefaultScheme = TicketAuthenticationHandler.SchemeName);
        new AuthenticationBuilder(services)
            .AddScheme<AuthenticationSchemeOptions, TicketAuthenticationHandler>(TicketAuthenticationHandler.SchemeName, null);
        services.AddAuthorization();
        services.AddRateLimiter(options => RateLimits.Configure(options, server.RateLimits, sharedLogins: store is ISharedLoginLimit));
        services.AddOpenApi(options => options.AddSchemaTransformer(EventValueSchema.Apply));

        var app = builder.Build();
        // Added first so that it wraps every later stage. A refusals-as-exceptions route handles
        // its own; what arrives here is an unreadable request or a real failure.
        app.UseExceptionHandler(errors => errors.Run(async context =>
        {
            var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            if (error is BadHttpRequestException bad)
            {
                // The exception carries its own status, such as 413 for a body over the limit, so
                // that is kept while the text stays general.
                await Problems.WriteAsync(context, bad.StatusCode, "bad-request", "The request cannot be read.",
                    "The request is malformed or too large.");
                return;
            }
            await Problems.WriteAsync(context, StatusCodes.Status500InternalServerError, "internal",
                "The service failed.", "The service failed on this request; it has been logged.");
        }));
        // Acts only on error statuses whose response has no body yet, so problem answers already
        // written by a route pass through untouched. A status without its own case, say 403, gets
        // the slug status-403.
        app.UseStatusCodePages(async pages =>
        {
            var context = pages.HttpContext;
            var status = context.Response.StatusCode;
            var (slug, detail) = status switch
            {
                404 => ("not-found", "There is no such resource; the API lives under /v1."),
                405 => ("method-not-allowed", "This resource does not take that method."),
                415 => ("not-json", "Send the body as application/json."),
                _ => ("status-" + status, "The request cannot be served as sent."),
            };
            await Problems.WriteAsync(context, status, slug, "The request was refused.", detail);
        });
        // Comes before the rate limiter so that the limiter sees the client's address instead of
        // the proxy's.
        if (forwarded is not null) app.UseForwardedHeaders(forwarded);
        // Routing goes first so later stages know the chosen endpoint. Authentication precedes the
        // limiter so that it can see who is calling, and authorization follows it so that requests
        // about to be refused still pass through the limiter.
        app.UseRouting();
        app.UseAuthentication();
        app.UseRateLimiter();
        app.UseAuthorization();
        BackendEndpoints.Map(app, server.MaxBodyBytes);
        app.MapOpenApi();

        // Waits for the start because the bound addresses are only settled then, for instance when
        // the port was left to the system.
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            app.Logger.LogInformation("Tessera backend listening on {Addresses} with database {Database}",
                addresses is { Count: > 0 } ? string.Join(", ", addresses) : "(in-memory test server)", database);
        });
        return app;
    }
}

/*
 * Turns HTTP requests into calls on GameService and AccountService and their results into
 * responses. A single POST route carries the player actions and picks one by the form's "method"
 * field; part upgrades have a POST route of their own, and records, quests, economy figures and
 * mailed links are read by GET. The form is parsed under the configured limits before anything is
 * dispatched, and the bearer token is handed on unchecked, so judging it is left to the services.
 * An ApiRefusal thrown here or deeper is not caught in these handlers: the middleware from
 * RequestLogging.Use turns it into its status code.
 */
using Ironclash.Server.Protocol;
using Ironclash.Server.Services;
using Ironclash.Server.Settings;

namespace Ironclash.Server.Hosting;

/// <summary>Maps the game's paths onto the services; the economy returns its statuses, other refusals travel as an <see cref="ApiRefusal"/>.</summary>
public static class ApiEndpoints
{
    private const string Json = "application/json";

    public static void Map(WebApplication app)
    {
        // Resolved once while mapping and captured by the handlers below, which fits only because
        // the host registers all three as singletons; a scoped service would have to be taken per
        // request.
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var game = app.Services.GetRequiredService<GameService>();
        var accounts = app.Services.GetRequiredService<AccountService>();

        app.MapPost("/api/players/", async (HttpContext context) =>
        {
            // Parsing comes first, so a malformed or oversized body is refused before any service
            // runs. Reading "method" through Text also marks it as used, which EnsureAllUsed
            // counts on.
            var form = await ReadFormAsync(context, settings.Limits);
            var bearer = Bearer(context);
            var client = ClientAddress.Of(context);
            switch (form.Text("method"))
            {
                // Has only looks and does not mark "pass" as used. This guarded case must stay
                // above the plain one: with "pass" present an account is registered, without it a
                // device.
                case "register" when form.Has("pass"):
                    return Results.Bytes(await accounts.RegisterAsync(form, client), Json);
                case "register":
                    await game.RegisterDeviceAsync(form);
                    return Results.Ok();
                case "sendemailverification":
                    var (resent, retryAfter) = await accounts.SendVerificationAsync(form, client);
                    // mailed too soon or too often: the reply says when a resend would be taken
                    if (resent == StatusCodes.Status429TooManyRequests && retryAfter > 0)
                        context.Response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    return Results.StatusCode(resent);
                case "login":
                    return Results.Bytes(await accounts.LoginAsync(form, client), Json);
                case "resetpassword":
                    return Results.StatusCode(await accounts.ResetPasswordAsync(form, client));
                case "logout":
                    return Results.StatusCode(await accounts.LogoutAsync(form, bearer));
                case "checkemailvalidity":
                    var status = await accounts.CheckEmailValidityAsync(form);
                    // Success alone carries a JSON body; other outcomes are a bare status code.
                    return status == StatusCodes.Status200OK ? Results.Bytes(PlayerRecords.Message("Success"), Json) : Results.StatusCode(status);
                case "language":
                    return Results.StatusCode(await game.SetLanguageAsync(form, bearer));
                case "upgradestats":
                    return Results.StatusCode(await game.UpgradeStatAsync(form, bearer, RequestKey.From(context.Request, form)));
                case "upgradelevel":
                    return Results.StatusCode(await game.UpgradeLevelAsync(form, bearer, RequestKey.From(context.Request, form), TankHeader.From(context.Request)));
                case "questcoins":
                    return Results.StatusCode(await game.QuestCoinsAsync(form, bearer, RequestKey.From(context.Request, form)));
                case "progresscoins":
                    return Results.StatusCode(await game.ProgressCoinsAsync(form, bearer, RequestKey.From(context.Request, form)));
                case "buycoins":
                    return Results.StatusCode(await game.BuyCoinsAsync(form, bearer, RequestKey.From(context.Request, form)));
                default:
                    throw ApiRefusal.BadRequest("unknown method");
            }
        });

        app.MapPost("/api/upgrades/", async (HttpContext context) =>
        {
            var form = await ReadFormAsync(context, settings.Limits);
            // The comparison is exact and case-sensitive; a body with no "action" field is already
            // refused with 400 by Text.
            if (form.Text("action") != "setupgrades")
                throw ApiRefusal.BadRequest("unknown action");
            return Results.StatusCode(await game.SetUpgradeAsync(form, Bearer(context), RequestKey.From(context.Request, form)));
        });

        app.MapGet("/api/players/{identity}", async (string identity, HttpContext context) =>
            Results.Bytes(await game.PlayerRecordAsync(identity, Bearer(context)), Json));

        app.MapGet("/api/upgrades/{identity}", async (string identity, HttpContext context) =>
            Results.Bytes(await game.PartsRecordAsync(identity, Bearer(context)), Json));

        app.MapGet("/api/quests/", () => Results.Bytes(game.QuestList(), Json));

        // what the game shows and claims, so a server configured away from the defaults is claimed from correctly
        var economy = System.Text.Encoding.UTF8.GetBytes(settings.Economy.ToEconomy().ToJson());
        // Serialized once at mapping, so requests share the same bytes and later changes to the
        // settings would not show.
        app.MapGet(Ironclash.Rules.Economy.Path, () => Results.Bytes(economy, Json));

        // The game sends this survey ping and ignores the reply; there is nothing to record.
        app.MapGet("/api/surveys/", (HttpContext context) =>
            context.Request.Query["action"] == "sendsurveys" ? Results.Ok() : throw ApiRefusal.BadRequest("unknown survey action"));

        // Answers without touching the database, unlike /ready, so it shows only that the process
        // is serving requests.
        app.MapGet("/health", () => Results.Text("ok"));

        // A missing token reaches the service as an empty string, not null. False gives one 404
        // page whatever the reason, so the visitor is not told which applied.
        app.MapGet(AccountService.ConfirmPath, async (HttpContext context) =>
            await accounts.ConfirmAsync(context.Request.Query["token"].ToString())
                ? Page("Your e-mail address is confirmed. You can return to the game.")
                : Page("This link is invalid, used or expired.", StatusCodes.Status404NotFound));

        app.MapGet(AccountService.ResetPath, async (HttpContext context) =>
            await accounts.ApplyResetAsync(context.Request.Query["token"].ToString())
                ? Page("Your new password is active. You can log in in the game.")
                : Page("This link is invalid, used or expired.", StatusCodes.Status404NotFound));
    }

    private static Task<FormBody> ReadFormAsync(HttpContext context, LimitSettings limits) =>
        FormBody.ReadAsync(context.Request, limits.MaxRequestBodyBytes, limits.MaxFieldLength);

    private static string? Bearer(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        // The scheme matches in any letter case and 7 is the length of "Bearer " with its space:
        // "bearer abc" yields "abc", while a missing header or another scheme yields null.
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header[7..].Trim() : null;
    }

    /// <summary>
    /// The text goes into the HTML unencoded; callers pass fixed sentences, and anything taken from
    /// a request would need encoding first.
    /// </summary>
    private static IResult Page(string text, int status = StatusCodes.Status200OK) =>
        Results.Content($"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Ironclash</title></head><body><p>{text}</p></body></html>",
            "text/html; charset=utf-8", statusCode: status);
}

using System.Text.RegularExpressions;

namespace QuillMoor.Cloud;

/// <summary>
/// Where a web sign-in (Apple) returns: the provider posts (or redirects with) the state and the ID
/// token here, and the player's browser is sent on to the game's deep link, which carries both to
/// the game. The target is fixed by a setting, so the endpoint cannot be made to redirect elsewhere.
/// </summary>
public sealed partial class SignInRedirectEndpoint(CloudOptions options)
{
    [GeneratedRegex("^[A-Za-z0-9_-]{8,128}$")]
    private static partial Regex statePattern();

    public void Map(IEndpointRouteBuilder app) => app.MapMethods("/__/auth/handler", ["GET", "POST"], (Delegate)handle);

    async Task<IResult> handle(HttpContext context)
    {
        string state, idToken;
        if (context.Request.HasFormContentType)
        {
            if (context.Request.ContentLength > options.MaxBodyBytes) return Results.StatusCode(413);
            var form = await context.Request.ReadFormAsync(context.RequestAborted);
            state = form["state"].ToString();
            idToken = form["id_token"].ToString();
        }
        else
        {
            state = context.Request.Query["state"].ToString();
            idToken = context.Request.Query["id_token"].ToString();
        }
        if (!statePattern().IsMatch(state) || idToken.Length is 0 or > 8192)
            return Results.Text("The sign-in did not return what the game needs. Please close this page and try again.", statusCode: 400);
        return Results.Redirect($"{options.AppDeepLink}?state={Uri.EscapeDataString(state)}&id_token={Uri.EscapeDataString(idToken)}");
    }
}

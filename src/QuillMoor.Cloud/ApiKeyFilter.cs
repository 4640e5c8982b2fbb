namespace QuillMoor.Cloud;

/// <summary>Account, token and configuration calls carry the web API key as ?key=; an empty setting accepts any.</summary>
public static class ApiKeyFilter
{
    public static RouteGroupBuilder RequireApiKey(this RouteGroupBuilder group, CloudOptions options) =>
        group.AddEndpointFilter((context, next) =>
            options.ApiKey.Length == 0 || context.HttpContext.Request.Query["key"].ToString() == options.ApiKey
                ? next(context)
                : ValueTask.FromResult<object?>(ProtocolErrors.Account("API key not valid. Please pass a valid API key.")));
}

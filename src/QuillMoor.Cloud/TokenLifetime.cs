using Microsoft.IdentityModel.Tokens;

namespace QuillMoor.Cloud;

/// <summary>A token's not-before and expiry held against the server's clock rather than the machine's.</summary>
public static class TokenLifetime
{
    public static LifetimeValidator On(TimeProvider clock, TimeSpan skew) => (notBefore, expires, _, _) =>
    {
        var now = clock.GetUtcNow().UtcDateTime;
        return expires is { } end && now < end + skew && (notBefore is not { } start || now + skew >= start);
    };
}

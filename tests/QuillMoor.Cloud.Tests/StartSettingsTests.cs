namespace QuillMoor.Cloud.Tests;

/// <summary>A server given a setting it cannot work with says which one and stops, rather than starting wrong.</summary>
public sealed class StartSettingsTests
{
    [Fact]
    public void A_bad_setting_stops_the_start_with_an_error_naming_it()
    {
        var refused = new (string[] Settings, string Named)[]
        {
            (["--Cloud:Database=mysql"], "Cloud:Database"),
            (["--Cloud:Database=postgres"], "Cloud:PostgresConnection"),
            (["--Cloud:Database=postgres", "--Cloud:PostgresConnection=Hots=x;Nothing"], "Cloud:PostgresConnection"),
            (["--Cloud:MaxBodyBytes=-5"], "Cloud:MaxBodyBytes"),
            (["--Cloud:MaxBodyBytes=lots"], "MaxBodyBytes"),
            (["--Cloud:IdTokenSeconds=0"], "Cloud:IdTokenSeconds"),
            (["--Cloud:SignUpBurst=0"], "Cloud:SignUpBurst"),
            (["--Cloud:RefreshTokenDays=0"], "Cloud:RefreshTokenDays"),
            (["--Cloud:MaxNodesPerWrite=0"], "Cloud:MaxNodesPerWrite"),
            (["--Cloud:AppDeepLink=not a link"], "Cloud:AppDeepLink"),
            (["--Cloud:StorageFolders:0=IDs/x"], "Cloud:StorageFolders"),
            (["--Cloud:Providers:google.com:Metadata=http://accounts.example/.well-known/openid-configuration"], "Cloud:Providers:google.com:Metadata"),
            // A misspelt name would otherwise leave the default in place without a word.
            (["--Cloud:Databse=postgres"], "Databse"),
        };
        foreach (var (settings, named) in refused)
        {
            var (exitCode, errors) = CloudServerProcess.RunRefused(settings);
            Assert.True(exitCode == 2 && errors.Contains(named, StringComparison.Ordinal), $"{string.Join(' ', settings)}: exit {exitCode}, {errors}");
        }
    }
}

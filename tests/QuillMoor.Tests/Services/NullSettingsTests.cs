/*
 * Checks that settings JSON whose texts are null loads into objects without null strings that
 * count as not configured. Each case writes its JSON into a temporary directory, reads it back
 * through a ResourceLoader and the settings class's own Load, then inspects the result. The
 * directory belongs to one test instance and is deleted with it.
 */
using QuillMoor.Engine;
using QuillMoor.Services;

namespace QuillMoor.Tests.Services;

/// <summary>Service settings files whose texts are null read as naming nothing: the start goes on, offline for that service.</summary>
public sealed class NullSettingsTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qm-null-settings-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The resource name may hold a directory part, so the parent is created first;
    /// File.WriteAllText would throw without it.
    /// </summary>
    ResourceLoader with(string resource, string json)
    {
        var path = Path.Combine(dir.FullName, resource + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return new ResourceLoader(dir.FullName);
    }

    /// <summary>
    /// Reflection finds the public string properties, so one added later is checked without a
    /// change here.
    /// </summary>
    static void assertNoNullTexts(object settings)
    {
        foreach (var property in settings.GetType().GetProperties().Where(p => p.PropertyType == typeof(string)))
            Assert.True(property.GetValue(settings) != null, $"{settings.GetType().Name}.{property.Name} is null");
    }

    [Theory]
    [InlineData("{\"Release\":{\"SyncStartUrl\":null,\"SyncApiUrl\":\"http://127.0.0.1:1/a\",\"TimeApiUrl\":\"http://127.0.0.1:1/b\",\"ApiKey\":null}}")]
    [InlineData("{\"Release\":null,\"Staging\":null}")]
    [InlineData("{\"Release\":{\"SyncStartUrl\":null,\"SyncApiUrl\":null,\"TimeApiUrl\":null,\"ApiKey\":null}}")]
    public void Study_time_settings_with_null_texts_leave_the_service_off(string json)
    {
        var settings = StudyCastSettings.Load(with(StudyCastSettings.RESOURCE, json));
        // One case nulls both sections and the others have no Staging at all, so neither mode may
        // rely on its section being there.
        foreach (var releaseMode in new[] { true, false })
        {
            var endpoints = settings.For(releaseMode);
            assertNoNullTexts(endpoints);
            Assert.False(endpoints.IsConfigured);
        }
    }

    [Theory]
    [InlineData("{\"ApiKey\":null,\"AuthEndpoint\":\"http://127.0.0.1:1/auth\",\"DatabaseUrl\":\"http://127.0.0.1:1\"}")]
    [InlineData("{\"ApiKey\":null,\"ProjectId\":null,\"Bucket\":null,\"GoogleProviderId\":null,\"GoogleClientId\":null,\"AppleClientId\":null,\"AppleRedirectUri\":null}")]
    public void Cloud_settings_with_null_texts_play_offline_or_on_the_given_server(string json)
    {
        var settings = CloudSettings.Load(with(CloudSettings.RESOURCE, json));
        assertNoNullTexts(settings);
        Assert.False(settings.IsConfigured);
        // A server address is enough by itself: ApiKey was null in the file, yet the result counts
        // as configured.
        var onServer = settings.WithServer("http://127.0.0.1:1");
        assertNoNullTexts(onServer);
        Assert.True(onServer.IsConfigured);
    }
}

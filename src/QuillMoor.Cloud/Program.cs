/*
 * Builds and runs the server until shutdown, returning 0, or prints each settings problem and
 * returns 2 without starting.
 */
using QuillMoor.Cloud;

WebApplication app;
try
{
    app = await CloudApp.Build(args, TimeProvider.System);
}
catch (BadSettingsException e)
{
    foreach (var problem in e.Problems) Console.Error.WriteLine("QuillMoor.Cloud: " + problem);
    return 2;
}
await app.StartAsync();
foreach (var address in CloudApp.Addresses(app)) Console.WriteLine(CloudApp.Describe(app, address));
await app.WaitForShutdownAsync();
return 0;

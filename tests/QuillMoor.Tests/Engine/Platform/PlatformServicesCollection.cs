namespace QuillMoor.Tests.Engine.Platform;

/// <summary>Tests that swap PlatformServices or start and stop SDL subsystems run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlatformServicesCollection
{
    public const string Name = "PlatformServices";
}

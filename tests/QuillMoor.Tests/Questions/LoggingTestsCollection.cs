namespace QuillMoor.Tests.Questions;

/// <summary>
/// Tests that log errors on purpose run apart from the parallel ones, so that a log capture
/// elsewhere never counts their lines.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoggingTestsCollection
{
    public const string Name = "Tests that log errors";
}

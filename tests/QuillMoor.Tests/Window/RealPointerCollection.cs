namespace QuillMoor.Tests.Window;

/// <summary>Tests that move the one real pointer of the display run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class RealPointerCollection
{
    public const string Name = "real pointer";
}

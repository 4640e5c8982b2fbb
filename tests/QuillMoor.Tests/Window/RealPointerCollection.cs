namespace QuillMoor.Tests.Window;

/// <summary>
/// Tests that move the one real pointer of the display run one at a time, and after the rest of
/// the suite: the real app keeps real time, and a machine busy with other tests made it lag
/// behind the scripted pointer.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealPointerCollection
{
    public const string Name = "real pointer";
}

namespace QuillMoor.Fuzz;

/// <summary>Makes broken variants of one seed file, as the bytes a file would hold.</summary>
public interface IMutator
{
    byte[] Mutate();
}

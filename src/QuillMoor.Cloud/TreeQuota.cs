namespace QuillMoor.Cloud;

/// <summary>How much one user's tree holds: its leaves, and the UTF-8 bytes of their paths and values.</summary>
public readonly record struct TreeSize(long Nodes, long Bytes);

/// <summary>The most one user's tree may hold, so that one account cannot fill the store or hold its writer for long.</summary>
public sealed record TreeQuota(long MaxNodes, long MaxBytes)
{
    public bool Allows(TreeSize size) => size.Nodes <= MaxNodes && size.Bytes <= MaxBytes;
}

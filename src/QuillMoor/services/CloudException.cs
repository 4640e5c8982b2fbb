namespace QuillMoor.Services;

/// <summary>A backend call that failed: the protocol's error message (e.g. "FEDERATED_USER_ID_ALREADY_LINKED"), or what went wrong on the way.</summary>
public sealed class CloudException(string message, int status = 0, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int Status { get; } = status;
}

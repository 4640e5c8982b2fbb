namespace QuillMoor.ContentChecker;

/// <summary>Errors make the content unusable; gaps are work still to do or readings for a person to confirm.</summary>
public enum Severity { Error, Gap }

public sealed record Finding(Severity Severity, string Where, string Message)
{
    public override string ToString() => $"{(Severity == Severity.Error ? "error" : "gap")}: {Where}: {Message}";
}

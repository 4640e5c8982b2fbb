namespace QuillMoor.Engine;

/// <summary>A function that builds an object tree; each Instantiate builds a fresh one.</summary>
public sealed class Template<T>(Func<T> build) where T : SceneObject
{
    public T Instantiate(SceneObject? parent = null)
    {
        var obj = build();
        if (parent != null) obj.SetParent(parent, keepWorldPlacement: false);
        return obj;
    }
}

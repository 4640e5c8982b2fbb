namespace QuillMoor.Engine;

/// <summary>
/// Skia's objects hold their pixels and paths outside the managed heap, and one the game lets go
/// without disposing gives them back only when a full garbage collection finds it. The game's own
/// heap is small and seldom needs one, so resident memory climbs with every letter played. A
/// screen asks for a collection at a pause in play; it runs in the background, off the frame.
/// </summary>
public static class NativeGarbage
{
    public static void CollectAtPause() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
}

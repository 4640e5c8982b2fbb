namespace QuillMoor.ContentChecker;

/// <summary>One picture to build: its resource folder and name, its scene column, and the sentence it shows (if any).</summary>
public sealed record PictureRow(string Folder, string Name, string Scene, string Sentence, string Where);

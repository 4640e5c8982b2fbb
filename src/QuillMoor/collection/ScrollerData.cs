using QuillMoor.Progress;

namespace QuillMoor.Collection;

/// <summary>An item of the card list: a grade's caption, a row of its cards, or the list's end.</summary>
public abstract record ScrollerData;

public sealed record HeaderScrollerData(Grade grade) : ScrollerData;

public sealed record RowScrollerData(Grade grade, string kanjiLetters) : ScrollerData;

public sealed record FooterScrollerData : ScrollerData;

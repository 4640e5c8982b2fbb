namespace QuillMoor.ContentChecker;

/// <summary>
/// Whether a group's reading is one its kanji can have in a word: a dictionary on reading (in
/// hiragana) or the stem of a kun reading, changed as compounds change them — voiced at the start,
/// ending in っ for a final つ/く/ち/き, semi-voiced after ん or っ, or a vowel turned into the な row
/// after ん (反応 はんのう, 天皇 てんのう).
/// </summary>
public static class ReadingRules
{
    const string sokuonEndings = "つくちき";
    const string uRow = "うくぐすつぬぶむる";
    const string iRow = "いきぎしちにびみり";
    const string geminating = "うくつる";
    const string vowels = "あいうえお";
    const string naRow = "なにぬねの";

    /// <summary>The readings of a kanji as they stand in words, before sound changes.</summary>
    public static IEnumerable<string> BaseReadings(KanjiFacts.DictionaryReadings readings)
    {
        foreach (var on in readings.On) yield return Kana.KatakanaToHiragana(on);
        foreach (var kun in readings.Kun)
        {
            var plain = kun.Trim('-');
            var dot = plain.IndexOf('.');
            yield return dot < 0 ? plain : plain[..dot];
        }
    }

    /// <summary>
    /// Nouns made from verbs, which drop their okurigana in compounds: 物語 ものがたり, 入口 いりぐち,
    /// 建物 たてもの, and the doubled stem of 切手 きって.
    /// </summary>
    public static IEnumerable<string> NounForms(KanjiFacts.DictionaryReadings readings)
    {
        foreach (var kun in readings.Kun)
        {
            var plain = kun.Trim('-');
            var dot = plain.IndexOf('.');
            if (dot < 0) continue;
            var verb = plain.Remove(dot, 1);
            if (verb.EndsWith('る') && verb.Length - 1 > dot) yield return verb[..^1];
            if (uRow.IndexOf(verb[^1]) is var u and >= 0) yield return verb[..^1] + iRow[u];
            if (verb.Length == dot + 1 && geminating.Contains(verb[^1])) yield return verb[..dot] + "っ";
        }
    }

    /// <summary>True when the reading is a base reading or a noun form of the kanji, or one of their compound forms.</summary>
    /// <param name="preceding">The kana sounded just before the group (empty at the start).</param>
    /// <param name="in_compound">Whether the group touches another group; only there do verbs lose their okurigana.</param>
    public static bool IsPlausible(string reading, KanjiFacts.DictionaryReadings readings, string preceding, bool in_compound) =>
        IsPlausible(reading, BaseReadings(readings), preceding) || (in_compound && IsPlausible(reading, NounForms(readings), preceding));

    /// <summary>True when <paramref name="reading"/> is one of <paramref name="base_readings"/> or one of its compound forms.</summary>
    public static bool IsPlausible(string reading, IEnumerable<string> base_readings, string preceding)
    {
        if (reading.Length == 0) return false;
        var afterNasal = preceding.EndsWith('ん');
        var afterNasalOrStop = afterNasal || preceding.EndsWith('っ');
        foreach (var candidate in base_readings.Where(r => r.Length > 0))
            foreach (var start in startForms(candidate, afterNasal, afterNasalOrStop))
                if (reading == start || (reading.Length == start.Length && reading[^1] == 'っ' && sokuonEndings.Contains(start[^1]) && reading[..^1] == start[..^1]))
                    return true;
        return false;
    }

    static IEnumerable<string> startForms(string candidate, bool afterNasal, bool afterNasalOrStop)
    {
        yield return candidate;
        if (Kana.Voiced(candidate[0]) is { } voiced) yield return voiced + candidate[1..];
        if (afterNasalOrStop && Kana.SemiVoiced(candidate[0]) is { } semi) yield return semi + candidate[1..];
        if (afterNasal && vowels.IndexOf(candidate[0]) is var v and >= 0) yield return naRow[v] + candidate[1..];
    }
}

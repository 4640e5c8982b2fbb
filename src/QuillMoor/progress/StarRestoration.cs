using System.Globalization;
using System.Text;
using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>
/// Gives back stars lost with a device: a code (entered as the player name) names a list of kanji,
/// each optionally followed by one digit, the stars to add (5 without a digit). Each code works
/// once per player.
/// </summary>
public sealed class StarRestoration(SettingManager settings)
{
    const int starsWithoutDigit = 5;

    /// <summary>
    /// Applies the code when the freshly fetched table has it; returns whether any kanji got stars
    /// (the caller then shows "KANJI_RESTORED"). Pairs with an empty code or list are ignored.
    /// </summary>
    public bool Run(string code, IEnumerable<(string Code, string Kanjis)> table)
    {
        if (settings.GetHasRestorationExecuted(code)) return false;
        var kanjis = table.Where(p => p.Code.Length > 0 && p.Kanjis.Length > 0 && p.Code == code).Select(p => p.Kanjis).FirstOrDefault();
        if (kanjis == null) return false;

        var restored = false;
        foreach (var (kanji, stars) in parse(kanjis))
        {
            for (var added = 0; added < stars && !settings.IsKanjiMastered(kanji); added++)
            {
                settings.IncrementNumKanjiStars(kanji);
                settings.AddTotalStars(1);
                settings.OnTotalStarsChanged?.Invoke();
                restored = true;
            }
        }
        settings.SetHasRestorationExecuted(code, true);
        return restored;
    }

    /// <summary>Kanji with their star counts; anything else in the list is logged and skipped.</summary>
    internal static List<(string Kanji, int Stars)> parse(string list)
    {
        var result = new List<(string Kanji, int Stars)>();
        var digitTaken = true;
        var e = StringInfo.GetTextElementEnumerator(list);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            if (element.Length == 1 && char.IsAsciiDigit(element[0]) && !digitTaken)
            {
                result[^1] = (result[^1].Kanji, element[0] - '0');
                digitTaken = true;
            }
            else if (isKanji(element))
            {
                result.Add((element, starsWithoutDigit));
                digitTaken = false;
            }
            else
            {
                Log.Warning($"Restoration list: skipped \"{element}\" in {list}");
            }
        }
        return result;
    }

    static bool isKanji(string element)
    {
        var rune = Rune.GetRuneAt(element, 0);
        return rune.Utf16SequenceLength == element.Length &&
               (rune.Value is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0x20000 and <= 0x2FFFF or 0x3005);
    }
}

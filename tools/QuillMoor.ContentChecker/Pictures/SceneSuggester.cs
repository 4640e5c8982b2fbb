namespace QuillMoor.ContentChecker;

/// <summary>
/// Proposes a scene for a sentence from the words it uses (scene_words.tsv): the backdrop of the
/// most specific place named, the things named in sentence order with the asked kanji's word
/// first, and a count where a number and a counter stand next to a thing ("七つの星" is seven
/// stars). A sentence that names nobody gets a girl to do what it says. A proposal is a start: the
/// row's author reads the sentence and writes the scene and its note.
/// </summary>
public sealed class SceneSuggester
{
    // Backdrops named earlier win: a night sky over a park is a night picture.
    static readonly string[] backdropOrder =
        ["space", "night", "evening", "underwater", "sea", "river", "mountain", "snow", "rain", "station", "stage", "library", "shop", "kitchen", "classroom", "room", "field", "park", "town", "sky"];

    // Things that belong indoors: a sentence naming no place shows them in a room, food in a kitchen.
    static readonly HashSet<string> roomThings = new(StringComparer.Ordinal)
    {
        "television", "alarm-clock", "books", "open-book", "blue-book", "notebook", "pencil", "memo", "scissors", "page-facing-up",
        "teddy-bear", "package", "wrapped-gift", "bed", "bathtub", "chair", "window", "door", "telephone", "radio", "camera",
        "video-game", "puzzle-piece", "newspaper", "envelope", "crayon", "artist-palette", "framed-picture", "straight-ruler",
        "triangular-ruler", "abacus", "musical-keyboard", "violin", "thread", "hammer", "light-bulb", "candle", "mirror", "key",
        "coin", "money-bag", "purse", "hundred-points", "name-badge", "tear-off-calendar", "soap", "toothbrush", "sponge", "broom",
        "backpack", "coat", "t-shirt", "scarf", "gloves", "battery", "robot", "world-map", "globe-showing-asia-australia",
        "globe-showing-europe-africa", "globe-showing-americas", "test-tube", "microscope", "magnifying-glass-tilted-right",
    };

    static readonly HashSet<string> kitchenThings = new(StringComparer.Ordinal)
    {
        "glass-of-milk", "cooked-rice", "bread", "steaming-bowl", "pot-of-food", "bento-box", "teacup-without-handle", "fork-and-knife-with-plate",
        "birthday-cake", "shortcake", "cookie", "candy", "curry-rice", "rice-ball", "egg", "cut-of-meat", "spoon", "chopsticks", "sushi",
        "beverage-box", "soft-ice-cream", "dango", "rice-cracker", "red-apple", "tangerine", "banana", "grapes", "strawberry",
        "watermelon", "tomato", "lemon", "peach", "melon", "pear", "carrot", "potato", "onion", "cucumber", "eggplant", "leafy-green",
    };

    readonly Dictionary<string, List<string>> words;
    readonly int longestWord;
    readonly MotifCatalog catalog;

    public SceneSuggester(string words_table_text, MotifCatalog catalog)
    {
        this.catalog = catalog;
        words = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var raw in words_table_text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var columns = line.Split('\t');
            if (columns.Length != 2) continue;
            if (!words.TryGetValue(columns[0], out var targets)) words[columns[0]] = targets = new List<string>();
            targets.Add(columns[1]);
        }
        longestWord = words.Keys.Max(k => k.Length);
    }

    public static SceneSuggester Load(ContentPaths paths) => new(File.ReadAllText(paths.SceneWordsFile), MotifCatalog.Load(paths));

    /// <summary>A scene for a sentence given in plain text, with the kanji it asks.</summary>
    public SceneText Suggest(string plain_sentence, string asked_kanji)
    {
        var found = new List<(int Position, string Word, string Target)>();
        for (var i = 0; i < plain_sentence.Length;)
        {
            var length = Math.Min(longestWord, plain_sentence.Length - i);
            for (; length > 0; length--)
                if (words.ContainsKey(plain_sentence.Substring(i, length))) break;
            if (length == 0)
            {
                i++;
                continue;
            }
            var word = plain_sentence.Substring(i, length);
            foreach (var target in words[word]) found.Add((i, word, target));
            i += length;
        }

        var backdrops = found.Where(f => f.Target.StartsWith('@')).Select(f => f.Target[1..]).ToHashSet();

        var things = found.Where(f => !f.Target.StartsWith('@'))
            .OrderBy(f => f.Word.Contains(asked_kanji, StringComparison.Ordinal) ? 0 : 1).ThenBy(f => f.Position)
            .ToList();
        var motifs = new List<SceneMotif>();
        foreach (var thing in things)
        {
            if (motifs.Count == 4) break;
            if (motifs.Any(m => m.Name == thing.Target)) continue;
            motifs.Add(new SceneMotif(thing.Target, countNear(plain_sentence, thing.Position, thing.Word.Length)));
        }
        var backdrop = backdropOrder.FirstOrDefault(backdrops.Contains)
            ?? (motifs.Count > 0 && kitchenThings.Contains(motifs[0].Name) ? "kitchen" : motifs.Count > 0 && roomThings.Contains(motifs[0].Name) ? "room" : "park");
        if (!motifs.Any(m => MotifCatalog.IsPerson(catalog.ClassOf(m.Name))) && !motifs.Any(m => !MotifCatalog.FliesFree(catalog.ClassOf(m.Name)) && m.Count > 1))
            motifs.Add(new SceneMotif("girl-standing", 1));
        return new SceneText(backdrop, motifs);
    }

    static readonly string numerals = "一二三四五六七八九十";
    static readonly string counters = "つ人匹本こ個羽頭台枚冊本輪";

    /// <summary>The number counted right before ("三びきの犬" style "三匹の") or right after ("犬を三匹") a word, else 1.</summary>
    static int countNear(string text, int position, int length)
    {
        // "三人": a numeral right before the word.
        if (position >= 1 && numeralBefore(text, position) > 0) return numeralBefore(text, position);
        // "七つの星": numeral, counter, の, word.
        if (position >= 3 && text[position - 1] == 'の' && counters.Contains(text[position - 2]))
        {
            var n = numeralBefore(text, position - 2);
            if (n > 0) return n;
        }
        // "りんごを三つ": word, particle, numeral, counter.
        var after = position + length;
        if (after + 2 < text.Length && "をがは".Contains(text[after]))
        {
            var n = numerals.IndexOf(text[after + 1]) + 1;
            if (n > 0 && counters.Contains(text[after + 2])) return Math.Min(n, SceneText.MaxCount);
        }
        return 1;
    }

    static int numeralBefore(string text, int end)
    {
        var n = end > 0 ? numerals.IndexOf(text[end - 1]) + 1 : 0;
        return Math.Min(n, SceneText.MaxCount);
    }
}

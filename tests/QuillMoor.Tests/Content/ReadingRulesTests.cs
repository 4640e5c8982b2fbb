using QuillMoor.ContentChecker;

namespace QuillMoor.Tests.Content;

public class ReadingRulesTests
{
    [Theory]
    [InlineData("学", "がく", "", true)]
    [InlineData("語", "がたり", "もの", true)]  // a noun from a verb: 物語
    [InlineData("建", "たて", "", true)]        // 建物
    [InlineData("学", "まなび", "", true)]
    [InlineData("学", "がっ", "", true)]        // final く becomes っ
    [InlineData("学", "まな", "", true)]        // kun stem, okurigana outside
    [InlineData("学", "まなぶ", "", false)]     // okurigana inside the group
    [InlineData("川", "がわ", "お", true)]       // voicing in a compound
    [InlineData("校", "ぎょう", "", true)]
    [InlineData("魚", "ざかな", "", true)]      // suffix form without its "-"
    [InlineData("食", "た", "", true)]
    [InlineData("海", "ぱい", "いっ", false)]  // か row has no semi-voiced form
    [InlineData("館", "かん", "", true)]
    [InlineData("泳", "えい", "", true)]
    [InlineData("泳", "えっ", "", false)]      // い is not a stop that turns into っ
    [InlineData("海", "うな", "", false)]       // a real reading the dictionary lacks: left for a person
    public void ReadingsArePlausibleByTheDictionaryAndCompoundSoundChanges(string kanji, string reading, string preceding, bool expected) =>
        Assert.Equal(expected, ReadingRules.IsPlausible(reading, ContentFixture.Facts().ReadingsOf(kanji)!, preceding, in_compound: true));

    [Theory]
    [InlineData("(建,たて)(物,もの)", true)]
    [InlineData("(物,もの)(語,がたり)を", true)]
    [InlineData("(建,たて)ます", false)]        // okurigana belong outside the group
    [InlineData("(食,たべ)る", false)]
    [InlineData("(食,た)べる", true)]
    [InlineData("(切,きっ)(手,て)", true)]
    [InlineData("(切,きっ)た", false)]
    public void VerbsLoseTheirOkuriganaOnlyInCompounds(string sentence, bool expected)
    {
        // The group under test is the one that is not 物.
        var parsed = MarkedSentence.Parse(sentence);
        var index = parsed.Groups.FindIndex(g => g.Kanji != "物");
        var group = parsed.Groups[index];
        var readings = ContentFixture.Facts().ReadingsOf(group.Kanji)!;
        Assert.Equal(expected, ReadingRules.IsPlausible(group.Reading, readings, parsed.SoundBefore[index], parsed.IsInCompound(index)));
    }

    [Theory]
    [InlineData("ほん", "ぽん", "さん", true)]
    [InlineData("ほん", "ぽん", "いっ", true)]
    [InlineData("ほん", "ぽん", "に", false)]
    [InlineData("ほん", "ぽん", "", false)]
    [InlineData("ほん", "ぼん", "に", true)]
    [InlineData("おう", "のう", "はん", true)]   // 反応: a vowel after ん takes the な row
    [InlineData("おう", "のう", "は", false)]
    public void SemiVoicingAndTheNaRowNeedTheSoundBefore(string base_reading, string reading, string preceding, bool expected) =>
        Assert.Equal(expected, ReadingRules.IsPlausible(reading, [base_reading], preceding));
}

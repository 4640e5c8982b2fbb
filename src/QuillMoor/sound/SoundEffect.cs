namespace QuillMoor.Sound;

/// <summary>The short clips of the game; each plays "Sounds/" + its name.</summary>
public enum SoundEffect
{
    None = 0,
    Selected = 1,
    Switched = 2,
    Swoosh = 3,
    Missed = 4,
    Twinkle = 5,
    Correct = 6,
    CorrectShort = 7,
    CorrectMiddle = 8,
    Click1 = 9,
    Click2 = 10,
    Click3 = 11,
    Click4 = 12,
    Click5 = 13,
    Draw1 = 14,
    Draw2 = 15,
}

namespace QuillMoor.Progress;

/// <summary>The stars given for playing today; more for consecutive days, at most ten.</summary>
public readonly record struct DailyBonus(int ContinuousPlayDays, int Stars)
{
    public const int MaxStars = 10;

    public static DailyBonus ForDays(int continuousPlayDays) => new(continuousPlayDays, Math.Min(continuousPlayDays, MaxStars));

    public string Message(MenuStringManager menu) =>
        ContinuousPlayDays == 1
            ? menu.GetString("DAILY_BONUS_MESSAGE_SINGLE")
            : ContinuousPlayDays + menu.GetString("DAILY_BONUS_MESSAGE_CONTINUOUS");

    public string StarLine() => "x" + Stars;
}

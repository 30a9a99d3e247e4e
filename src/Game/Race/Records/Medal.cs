using System.Globalization;

namespace HazardSprint.Game.Race.Records;

/// <summary>The medal a time earns on a course.</summary>
public enum Medal
{
    /// <summary>Slower than the bronze time (or no time at all).</summary>
    None = 0,

    /// <summary>Within the bronze time.</summary>
    Bronze = 1,

    /// <summary>Within the silver time.</summary>
    Silver = 2,

    /// <summary>Within the gold time.</summary>
    Gold = 3,
}

/// <summary>
/// The medal times of a course, from its par time: the time the reference player sets there. Gold is within 5% of
/// par, silver within 15%, bronze within 30%. A course with no par time gives no medals.
/// </summary>
public readonly record struct MedalTimes(double Gold, double Silver, double Bronze)
{
    /// <summary>How much slower than par each medal allows.</summary>
    public const double GoldMargin = 1.05, SilverMargin = 1.15, BronzeMargin = 1.30;

    /// <summary>The medal times for a course of par time <paramref name="par"/> seconds; none for a par that is not a positive time.</summary>
    public static MedalTimes? FromPar(double par) =>
        double.IsFinite(par) && par > 0 ? new MedalTimes(Round(par * GoldMargin), Round(par * SilverMargin), Round(par * BronzeMargin)) : null;

    /// <summary>The medal <paramref name="seconds"/> earns (none for a time below zero: no finish).</summary>
    public Medal For(double seconds)
    {
        if (seconds < 0 || !double.IsFinite(seconds)) return Medal.None;
        // Judged as shown: a time that reads the same as a medal time earns it.
        double shown = RaceTime.Hundredths(seconds) / 100.0;
        return shown <= Gold + 1e-9 ? Medal.Gold : shown <= Silver + 1e-9 ? Medal.Silver : shown <= Bronze + 1e-9 ? Medal.Bronze : Medal.None;
    }

    /// <summary>"Gold 0:31.50  Silver 0:34.50  Bronze 0:39.00", the line the result screen shows.</summary>
    public string Describe() => "Gold " + RaceTime.Format(Gold) + "  Silver " + RaceTime.Format(Silver) + "  Bronze " + RaceTime.Format(Bronze);

    // Medal times are whole hundredths, as the screen shows them, so a time shown equal to one earns it.
    private static double Round(double seconds) => Math.Round(seconds * 100, MidpointRounding.AwayFromZero) / 100;
}

/// <summary>How race times are written for the player.</summary>
public static class RaceTime
{
    /// <summary>"1:05.27": minutes, seconds and hundredths (hundredths cut, not rounded, so a shown time is never ahead of the real one); "-:--.--" for no time.</summary>
    public static string Format(double seconds)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Format(seconds, text)]);
    }

    /// <summary>The longest text <see cref="Format(double, Span{char})"/> writes.</summary>
    public const int MaxLength = 24;

    /// <summary>Writes what <see cref="Format(double)"/> returns into <paramref name="text"/> (at least <see cref="MaxLength"/> long) and returns its length; allocates nothing.</summary>
    public static int Format(double seconds, Span<char> text)
    {
        if (seconds < 0 || !double.IsFinite(seconds))
        {
            "-:--.--".CopyTo(text);
            return 7;
        }

        long hundredths = Hundredths(seconds);
        long minutes = hundredths / 6000;
        long rest = hundredths % 6000;
        minutes.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
        text[length++] = ':';
        text[length++] = (char)('0' + rest / 1000);
        text[length++] = (char)('0' + rest / 100 % 10);
        text[length++] = '.';
        text[length++] = (char)('0' + rest / 10 % 10);
        text[length++] = (char)('0' + rest % 10);
        return length;
    }

    /// <summary>Whole hundredths of <paramref name="seconds"/>, cut as the screens show them.</summary>
    public static long Hundredths(double seconds) => (long)Math.Floor(seconds * 100 + 1e-6);

    /// <summary>The medal's name as the screens show it ("" for none).</summary>
    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => "Gold",
        Medal.Silver => "Silver",
        Medal.Bronze => "Bronze",
        _ => "",
    };
}

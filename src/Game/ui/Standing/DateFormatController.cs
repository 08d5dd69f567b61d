using System.Globalization;

namespace VeskCo.Osk.UI.Views;

/// <summary>The weekly board's label: the ISO-8601 week (Monday to Sunday) holding a date, as "06 - 12 Jan".</summary>
public sealed class DateFormatController
{
    public const string Separator = " - ";

    /// <summary>The week's first and last day; the first as its day alone when both share a month.</summary>
    public static string GetWeekDetails(DateTime date, string firstDayFormat, string lastDayFormat, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        // The ISO year is the year of the date's Thursday side, not always the calendar year (29 Dec to 3 Jan).
        var start = FirstDateOfWeek(ISOWeek.GetYear(date), GetIso8601WeekOfYear(date));
        var end = start.AddDays(6);
        string first = start.ToString(start.Month == end.Month && start.Year == end.Year ? "dd" : firstDayFormat, culture);
        return first + Separator + end.ToString(lastDayFormat, culture);
    }

    public static int GetIso8601WeekOfYear(DateTime date)
    {
        var day = CultureInfo.InvariantCulture.Calendar.GetDayOfWeek(date);
        if (day is >= DayOfWeek.Monday and <= DayOfWeek.Wednesday)
            date = date.AddDays(3);
        return CultureInfo.InvariantCulture.Calendar.GetWeekOfYear(date, CalendarWeekRule.FirstFourDayWeek, DayOfWeek.Monday);
    }

    /// <summary>The Monday of that ISO week of that ISO week-numbering year.</summary>
    public static DateTime FirstDateOfWeek(int year, int weekOfYear)
    {
        var january = new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
        int offset = DayOfWeek.Monday - january.DayOfWeek;
        var firstMonday = january.AddDays(offset);
        int first = CultureInfo.InvariantCulture.Calendar.GetWeekOfYear(january, CalendarWeekRule.FirstFourDayWeek, DayOfWeek.Monday);
        // 1 January in the last week of the year before: that Monday already starts week 1.
        if ((first <= 1 || first >= 52) && offset >= -3)
            weekOfYear -= 1;
        return firstMonday.AddDays(weekOfYear * 7);
    }
}

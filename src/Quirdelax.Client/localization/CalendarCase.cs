namespace Quirdelax.Client.Localization;

/// <summary>Where a date lies relative to today, for calendar-style texts.</summary>
public enum CalendarCase
{
    SameDay, NextDay, NextWeek, LastDay, LastWeek, SameElse,
}

using System.Globalization;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The game's one way to the analytics service. Each call sends one event at once; a
/// parameterised event carries exactly one entry of the shared map, which is emptied afterwards.
/// </summary>
public static class AnalyticsEventManager
{
    /// <summary>Reports <paramref name="Event"/> with no parameters.</summary>
    public static void OnEvent(string Event) => AnalyticsService.Shared?.LogEvent(Event);

    /// <summary>Reports <paramref name="Event"/> with one integer parameter.</summary>
    public static void OnEvent(string Event, string parameterName, int value)
    {
        // Boxed only for a service that takes it: with none, a report costs the frame nothing.
        if (AnalyticsService.Shared is not null)
        {
            Send(Event, parameterName, value);
        }
    }

    /// <summary>
    /// Reports <paramref name="Event"/> with one string parameter, <paramref name="format"/> filled in
    /// with the invariant culture; the text is made only when a service takes it.
    /// </summary>
    public static void OnEvent<T0, T1>(string Event, string parameterName, string format, T0 arg0, T1 arg1)
    {
        if (AnalyticsService.Shared is not null)
        {
            Send(Event, parameterName, string.Format(CultureInfo.InvariantCulture, format, arg0, arg1));
        }
    }

    /// <summary>Reports <paramref name="Event"/> with one string parameter.</summary>
    public static void OnEvent(string Event, string parameterName, string value) => Send(Event, parameterName, value);

    private static void Send(string name, string parameterName, object value)
    {
        // One map per engine, emptied after each report.
        var parameters = ArenaSession.Cache<string, object>("event parameters");
        parameters[parameterName] = value;
        try
        {
            AnalyticsService.Shared?.LogEvent(name, parameters);
        }
        finally
        {
            parameters.Clear();
        }
    }
}
